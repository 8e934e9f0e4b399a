using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// Draws a mesh that game code rewrites in place: vertices in local space, triangles as index triples, optional
/// per-vertex colours and texture coordinates. Call <see cref="MarkChanged"/> after editing the arrays in place,
/// so a backend that caches the mesh uploads it again.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The part of "_LightRadius" over which <see cref="MeshShader.LightEdge"/> fades out.</summary>
    public const float LightEdgeFraction = 0.2f;

    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            MarkChanged();
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>One colour per vertex, or empty for white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    /// <summary>One texture coordinate per vertex, or empty when untextured (the texture is the "_MainTex" property).</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value;
            MarkChanged();
        }
    }

    public MeshShader Shader { get; set; } = MeshShader.Plain;

    /// <summary>Triangles, or one line strip through <see cref="Triangles"/> taken as a list of vertex indices.</summary>
    public MeshTopology Topology { get; set; } = MeshTopology.Triangles;

    /// <summary>The width of a line strip in local units.</summary>
    public float LineThickness { get; set; } = 0.02f;

    /// <summary>Increases whenever the mesh changes.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// The vertices' extent, a line strip's widened by its thickness; a mesh that draws a character grid from its
    /// pixel textures also covers the unit square it lays the grid over.
    /// </summary>
    public override bool TryGetLocalBounds(out Rect bounds)
    {
        var vertices = Vertices;
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = new System.Numerics.Vector2(vertices[i].X, vertices[i].Y);
            min = System.Numerics.Vector2.Min(min, v);
            max = System.Numerics.Vector2.Max(max, v);
        }

        if (Properties.PixelTextures.Count > 0)
        {
            min = System.Numerics.Vector2.Min(min, new System.Numerics.Vector2(-0.5f));
            max = System.Numerics.Vector2.Max(max, new System.Numerics.Vector2(0.5f));
        }

        if (min.X > max.X)
        {
            bounds = default;
            return false;
        }

        var pad = new System.Numerics.Vector2((Topology == MeshTopology.LineStrip ? LineThickness : 0f) + 0.01f);
        bounds = Rect.FromMinMax(min - pad, max + pad);
        return true;
    }
}
