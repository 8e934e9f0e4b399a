using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// One drawing command in local units: a rectangle (centre and size), a circle (centre and radius), a polygon
/// (points in order) or a line (two points in <see cref="Points"/>), filled or outlined with a thickness.
/// </summary>
public sealed record Shape(
    ShapeKind Kind,
    Color Color,
    bool Filled,
    float Thickness,
    Vector2 Center,
    Vector2 Size,
    float Radius,
    IReadOnlyList<Vector2> Points)
{
    public static Shape Rectangle(Vector2 center, Vector2 size, Color color, bool filled = true, float thickness = 0f) =>
        new(ShapeKind.Rectangle, color, filled, thickness, center, size, 0f, []);

    public static Shape Circle(Vector2 center, float radius, Color color, bool filled = true, float thickness = 0f) =>
        new(ShapeKind.Circle, color, filled, thickness, center, new Vector2(radius * 2f), radius, []);

    public static Shape Polygon(IReadOnlyList<Vector2> points, Color color, bool filled = true, float thickness = 0f) =>
        new(ShapeKind.Polygon, color, filled, thickness, Centroid(points), Vector2.Zero, 0f, points);

    public static Shape Line(Vector2 from, Vector2 to, Color color, float thickness) =>
        new(ShapeKind.Line, color, false, thickness, (from + to) / 2f, Vector2.Zero, 0f, [from, to]);

    private static Vector2 Centroid(IReadOnlyList<Vector2> points)
    {
        if (points.Count == 0)
        {
            return Vector2.Zero;
        }

        var sum = Vector2.Zero;
        foreach (var point in points)
        {
            sum += point;
        }

        return sum / points.Count;
    }
}
