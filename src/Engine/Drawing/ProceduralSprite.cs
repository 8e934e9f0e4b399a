using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A sprite described once by shapes, reusable by any number of renderers; a backend may bake it into a texture
/// (keyed by the instance) at <see cref="PixelsPerUnit"/>. Shape coordinates are in world units with (0, 0) at the
/// sprite's bottom-left corner; the <see cref="Pivot"/> (a fraction of <see cref="Size"/>) sits on the transform.
/// </summary>
public sealed class ProceduralSprite
{
    private static readonly Vector2[] OwnTextureUvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    public ProceduralSprite(string name, Vector2 size, IReadOnlyList<Shape> shapes, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Size = size;
        Shapes = shapes;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    public IReadOnlyList<Shape> Shapes { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// The texture coordinates of the sprite's corners in the texture it is cut from: 0 to 1 for a sprite baked on its
    /// own, a part of that for one cut from a sheet. Shaders that sweep a sprite map them back to 0..1.
    /// </summary>
    public IReadOnlyList<Vector2> Uvs { get; init; } = OwnTextureUvs;

    /// <summary>The sprite's area in its own local space (the pivot at the origin).</summary>
    public Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);
}
