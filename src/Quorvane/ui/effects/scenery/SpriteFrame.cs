using System.Numerics;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>One picture of a flip-book: its outline's vertices (local units), their texture coordinates and its triangles.</summary>
public sealed record SpriteFrame(Vector2[] Vertices, Vector2[] Uvs, int[] Triangles)
{
    /// <summary>A plain square of side <paramref name="size"/> showing the texture cell from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public static SpriteFrame Square(float size, Vector2 uvMin, Vector2 uvMax)
    {
        var h = size / 2f;
        return new SpriteFrame(
            [new(-h, h), new(h, h), new(-h, -h), new(h, -h)],
            [uvMin, new(uvMax.X, uvMin.Y), new(uvMin.X, uvMax.Y), uvMax],
            [0, 1, 2, 2, 1, 3]);
    }
}
