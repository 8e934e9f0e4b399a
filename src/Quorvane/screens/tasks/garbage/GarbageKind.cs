/*
 * Holds the fixed tables of loose objects for the chute, each entry pairing a drawing made around
 * the object's own origin with a single body radius. The arrays are built once, when the type is
 * first used, so code that reads them shares the same records and shape lists.
 */
using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Garbage;

/// <summary>A kind of loose object the chute may hold: its drawing and the radius of its body.</summary>
public sealed record GarbageKind(string Name, IReadOnlyList<Shape> Shapes, float Radius)
{
    /// <summary>
    /// The radius stands for a round body under drawings that are not round, so the two only
    /// roughly agree. The box is 0.42 by 0.36, which puts its corners about 0.28 from the centre
    /// against a radius of 0.25. Resize a drawing and its radius together.
    /// </summary>
    public static readonly GarbageKind[] Garbage =
    [
        new("Bag", [Shape.Polygon(TaskScreenArt.Lumpy(8, 0.3f, 0.2f, 3), new Color(0.25f, 0.25f, 0.28f)), Shape.Rectangle(new Vector2(0f, 0.3f), new Vector2(0.12f, 0.1f), new Color(0.9f, 0.8f, 0.2f))], 0.28f),
        new("Can", [Shape.Rectangle(Vector2.Zero, new Vector2(0.26f, 0.4f), new Color(0.75f, 0.2f, 0.2f)), Shape.Rectangle(new Vector2(0f, 0.05f), new Vector2(0.26f, 0.1f), new Color(0.9f, 0.9f, 0.9f))], 0.22f),
        new("Box", [Shape.Rectangle(Vector2.Zero, new Vector2(0.42f, 0.36f), new Color(0.7f, 0.55f, 0.35f)), Shape.Line(new Vector2(-0.21f, 0f), new Vector2(0.21f, 0f), new Color(0.5f, 0.38f, 0.22f), 0.04f)], 0.25f),
        new("Bottle", [Shape.Rectangle(Vector2.Zero, new Vector2(0.2f, 0.42f), new Color(0.3f, 0.7f, 0.4f, 0.9f)), Shape.Rectangle(new Vector2(0f, 0.27f), new Vector2(0.1f, 0.12f), new Color(0.3f, 0.7f, 0.4f, 0.9f))], 0.22f),
        new("Paper", [Shape.Polygon(TaskScreenArt.Lumpy(7, 0.22f, 0.35f, 9), new Color(0.92f, 0.92f, 0.88f))], 0.2f),
    ];

    /// <summary>
    /// The three kinds share one outline and one radius and differ only in name and colour.
    /// </summary>
    public static readonly GarbageKind[] Leaves =
    [
        new("LeafGreen", [Leaf(new Color(0.3f, 0.7f, 0.25f))], 0.22f),
        new("LeafYellow", [Leaf(new Color(0.85f, 0.75f, 0.2f))], 0.22f),
        new("LeafBrown", [Leaf(new Color(0.6f, 0.38f, 0.18f))], 0.22f),
    ];

    /// <summary>The objects that only a later step of the task finds in the pile.</summary>
    public static readonly GarbageKind[] Specials =
    [
        new("Boot", [Shape.Rectangle(new Vector2(0f, 0.08f), new Vector2(0.22f, 0.4f), new Color(0.35f, 0.22f, 0.12f)), Shape.Rectangle(new Vector2(0.1f, -0.16f), new Vector2(0.42f, 0.16f), new Color(0.35f, 0.22f, 0.12f))], 0.27f),
        new("Gear", [Shape.Polygon(TaskScreenArt.Regular(10, 0.26f), new Color(0.6f, 0.62f, 0.66f)), Shape.Circle(Vector2.Zero, 0.08f, new Color(0.2f, 0.2f, 0.22f))], 0.26f),
    ];

    /// <summary>
    /// Six points run clockwise from the tip at y 0.26 to the stem at y -0.26.
    /// </summary>
    private static Shape Leaf(Color color) =>
        Shape.Polygon([new Vector2(0f, 0.26f), new Vector2(0.14f, 0.08f), new Vector2(0.1f, -0.14f), new Vector2(0f, -0.26f), new Vector2(-0.1f, -0.14f), new Vector2(-0.14f, 0.08f)], color);
}
