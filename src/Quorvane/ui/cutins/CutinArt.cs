using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Cutins;

/// <summary>Sprite helpers of the cut-ins: shapes drawn about the sprite's centre rather than its corner.</summary>
public static class CutinArt
{
    /// <summary>A sprite of <paramref name="size"/> whose shapes are given about its centre, which is also its pivot.</summary>
    public static ProceduralSprite Centred(string name, Vector2 size, params Shape[] shapes)
    {
        var offset = size / 2f;
        var moved = new Shape[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            moved[i] = shape with { Center = shape.Center + offset, Points = [.. shape.Points.Select(p => p + offset)] };
        }

        return new ProceduralSprite(name, size, moved);
    }

    /// <summary>A plain square of one unit in <paramref name="color"/>, sized by the renderer's draw size.</summary>
    public static ProceduralSprite Square(string name, Color color) => Centred(name, Vector2.One, Shape.Rectangle(Vector2.Zero, Vector2.One, color));
}
