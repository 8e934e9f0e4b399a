namespace Engine.Drawing;

public enum MeshTopology
{
    /// <summary>Index triples, each a filled triangle.</summary>
    Triangles,

    /// <summary>The indices in order, joined by a line of the renderer's thickness.</summary>
    LineStrip,
}
