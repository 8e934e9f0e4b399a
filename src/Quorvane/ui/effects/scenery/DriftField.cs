using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// Things drifting in a band of ±<see cref="Length"/> along the drift and ±<see cref="Width"/> across it, drawn as
/// one mesh rewritten in place every frame; one that passes the far end comes back in at the near end.
/// </summary>
public abstract class DriftField : Behaviour
{
    private float _tanLen = 1f;

    public Vector2 Direction { get; private set; } = new(1f, 0f);

    public Vector2 NormDir { get; private set; } = new(1f, 0f);

    public Vector2 Tangent { get; private set; } = new(0f, 1f);

    public float Length { get; set; } = 25f;

    public float Width { get; set; } = 25f;

    public FloatRange Rates { get; set; } = new(0.25f, 1f);

    public MeshRenderer? Mesh { get; private set; }

    /// <summary>The corners of the mesh's quads, four to an item, which each field rewrites in place.</summary>
    protected Vector3[] Verts { get; private set; } = [];

    /// <summary>Sets the drift; each field says what a zero one means.</summary>
    public abstract void SetDirection(Vector2 dir);

    /// <summary>The distance of a point along the drift from the band's centre; 0 for a band without a drift.</summary>
    public float OrthoDistance(float x, float y) => _tanLen == 0f ? 0f : ((Tangent.Y * x) - (Tangent.X * y)) / _tanLen;

    protected override void Update()
    {
        if (Mesh == null)
        {
            return;
        }

        Drift(Time.DeltaTime * Direction);
        Mesh.MarkChanged();
    }

    /// <summary>Moves every item along <paramref name="step"/> (the frame's drift, before each item's rate) and rewrites its corners.</summary>
    protected abstract void Drift(Vector2 step);

    /// <summary>Takes the object's mesh and makes room for <paramref name="quads"/> quads; the field fills the uvs and triangles it is given.</summary>
    protected (Vector2[] Uvs, int[] Triangles) StartMesh(int quads)
    {
        Mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Verts = new Vector3[quads * 4];
        return (new Vector2[quads * 4], new int[quads * 6]);
    }

    /// <summary>Hands the filled corners, uvs and triangles to the mesh.</summary>
    protected void FinishMesh(Vector2[] uvs, int[] triangles)
    {
        Mesh!.Vertices = Verts;
        Mesh.Uvs = uvs;
        Mesh.Triangles = triangles;
    }

    protected void SetBand(Vector2 direction, Vector2 normDir, Vector2 tangent)
    {
        Direction = direction;
        NormDir = normDir;
        Tangent = tangent;
        _tanLen = tangent.Length();
    }

    /// <summary>A place anywhere in the band.</summary>
    protected Vector2 NewPosition()
    {
        var u = FloatRange.Next(-1f, 1f);
        var v = FloatRange.Next(-1f, 1f);
        return (v * Width * Tangent) + (u * Length * NormDir);
    }

    /// <summary>A place at the band's near end.</summary>
    protected Vector2 ReentryPosition()
    {
        var v = FloatRange.Next(-1f, 1f);
        return (v * Width * Tangent) - (0.99f * Length * NormDir);
    }
}
