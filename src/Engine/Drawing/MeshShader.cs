namespace Engine.Drawing;

/// <summary>The shading a <see cref="MeshRenderer"/> asks of the backend beyond its colours and texture.</summary>
public enum MeshShader
{
    /// <summary>Vertex colours, tint and the "_MainTex" texture only.</summary>
    Plain,

    /// <summary>
    /// A soft rim at a distance: each vertex's texture coordinate is its offset from a centre in world units, and
    /// the alpha falls from full to zero over the last <see cref="MeshRenderer.LightEdgeFraction"/> of the float
    /// property "_LightRadius" and stays zero beyond it. Untextured.
    /// </summary>
    LightEdge,

    /// <summary>
    /// A wheel of slices: the second texture coordinate times the int property "_NumSlices" is each vertex's slice;
    /// slices are filled in the colour "_Color" and their side edges (vertices away from the centre whose first
    /// coordinate is 0) in "_EdgeColor", and the slice named by the int "_SelectedSlice" is drawn lighter.
    /// </summary>
    RadialSlices,

    /// <summary>
    /// A picture tube switching on and off over the mesh's bounds: the colour "_Color2" covers the mesh except a
    /// horizontal band through its middle, whose half-height grows with the float "_Center" (no band at 0.1 below 0
    /// and less, the whole height at 0.4), with a bright line along the band's edges while it is thin.
    /// </summary>
    PictureTube,
}
