/*
 * Keeps a mutable list of shapes and computes their joint bounds afresh on each call, so edits to
 * the list show in the next frame's camera culling.
 */
using System.Numerics;

namespace Engine.Drawing;

/// <summary>Draws shapes in the transform's local space, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class ShapeRenderer : Renderer
{
    public List<Shape> Shapes { get; } = [];

    /// <summary>Replaces the shapes with one.</summary>
    public void SetShape(Shape shape)
    {
        Shapes.Clear();
        Shapes.Add(shape);
    }

    /// <summary>Every shape's extent, outlines and lines widened by their thickness (a hairline by a little).</summary>
    public override bool TryGetLocalBounds(out Rect bounds)
    {
        // Starts inverted, so the first point replaces both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var shapes = Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            // Negative thickness counts as zero; a thickness of 0.1 pads each side by 0.12.
            var pad = new Vector2(MathF.Max(shape.Thickness, 0f) + 0.02f);
            switch (shape.Kind)
            {
                case ShapeKind.Rectangle:
                    min = Vector2.Min(min, shape.Center - (shape.Size / 2f) - pad);
                    max = Vector2.Max(max, shape.Center + (shape.Size / 2f) + pad);
                    break;
                case ShapeKind.Circle:
                    min = Vector2.Min(min, shape.Center - new Vector2(shape.Radius) - pad);
                    max = Vector2.Max(max, shape.Center + new Vector2(shape.Radius) + pad);
                    break;
                // Polygons and lines are bounded by their points; an empty list leaves the corners
                // untouched.
                default:
                    var points = shape.Points;
                    for (var p = 0; p < points.Count; p++)
                    {
                        min = Vector2.Min(min, points[p] - pad);
                        max = Vector2.Max(max, points[p] + pad);
                    }

                    break;
            }
        }

        // Corners still inverted mean nothing was measured, so the result is false and the
        // renderer is not culled by view.
        bounds = min.X <= max.X ? Rect.FromMinMax(min, max) : default;
        return min.X <= max.X;
    }
}
