using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Art;

/// <summary>
/// The chat service's mark, drawn from shapes: a pad-like face with two eyes on a disc of the service's colour. The
/// account tab's link button and the lobby's share button both carry it, so a player knows them for the same service.
/// </summary>
public static class ChatServiceGlyph
{
    /// <summary>The disc's colour, which a picture of the buttons looks for.</summary>
    public static readonly Color DiscColor = Color.FromBytes(0x58, 0x65, 0xF2);

    public static readonly Color FaceColor = Color.White;

    /// <summary>Adds the disc and the face, centred on <paramref name="center"/>, to <paramref name="shapes"/>.</summary>
    public static void Draw(ShapeRenderer shapes, Vector2 center, float radius)
    {
        shapes.Shapes.Add(Shape.Circle(center, radius, DiscColor));
        AddFace(shapes, center, radius);
    }

    /// <summary>Only the face, for a disc whose colour a rollover owns.</summary>
    public static void AddFace(ShapeRenderer shapes, Vector2 center, float radius)
    {
        var width = radius * 1.15f;
        var height = radius * 0.7f;
        var ends = height / 2f;

        // A bar with round ends, and two short legs below like a pad's grips.
        shapes.Shapes.Add(Shape.Rectangle(center, new Vector2(width - height, height), FaceColor));
        shapes.Shapes.Add(Shape.Circle(center + new Vector2(-(width - height) / 2f, 0f), ends, FaceColor));
        shapes.Shapes.Add(Shape.Circle(center + new Vector2((width - height) / 2f, 0f), ends, FaceColor));
        shapes.Shapes.Add(Shape.Circle(center + new Vector2(-width * 0.36f, -height * 0.45f), ends * 0.6f, FaceColor));
        shapes.Shapes.Add(Shape.Circle(center + new Vector2(width * 0.36f, -height * 0.45f), ends * 0.6f, FaceColor));
        shapes.Shapes.Add(Shape.Circle(center + new Vector2(-width * 0.2f, height * 0.02f), radius * 0.11f, DiscColor));
        shapes.Shapes.Add(Shape.Circle(center + new Vector2(width * 0.2f, height * 0.02f), radius * 0.11f, DiscColor));
    }
}
