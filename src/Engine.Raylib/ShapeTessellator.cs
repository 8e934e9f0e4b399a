/*
 * Turns a shape into corner points, three per triangle, appended to a list that the caller
 * supplies and that is not cleared here. Tessellate settles the thickness and picks a path by
 * kind: rectangles, rings, lines and outlines are built from quads, full discs from wedges around
 * the centre, and filled polygons from index triples. Those triples come from ear clipping and are
 * kept in the one piece of shared state, a cache keyed by the point list, so a polygon drawn
 * repeatedly is clipped once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Drawing;

namespace Engine.Raylib;

/// <summary>
/// Turns shapes into triangle lists in their own local units. Outlines of rectangles and circles lie inside the
/// shape; polygon outlines and lines are centred on their edges. A thickness of 0 or less means the given hairline.
/// </summary>
internal static class ShapeTessellator
{
    /// <summary>
    /// Keys are compared by reference, not by contents, and held weakly, so an entry goes once its
    /// list is collected. A list altered after its first fill would still get its old indices.
    /// </summary>
    private static readonly ConditionalWeakTable<IReadOnlyList<Vector2>, int[]> Triangulations = [];

    /// <param name="shape">The shape.</param>
    /// <param name="hairline">The thickness used for a zero thickness (one pixel, in local units).</param>
    /// <param name="pixelsPerUnit">How many pixels one local unit covers, to choose how round circles are.</param>
    /// <param name="output">Receives three points per triangle.</param>
    public static void Tessellate(Shape shape, float hairline, float pixelsPerUnit, List<Vector2> output)
    {
        var thickness = shape.Thickness > 0f ? shape.Thickness : hairline;
        switch (shape.Kind)
        {
            case ShapeKind.Rectangle:
                Rectangle(shape.Center, shape.Size, shape.Filled, thickness, output);
                break;
            case ShapeKind.Circle:
                Circle(shape.Center, shape.Radius, shape.Filled, thickness, pixelsPerUnit, output);
                break;
            case ShapeKind.Polygon:
                if (shape.Filled)
                {
                    FilledPolygon(shape.Points, output);
                }
                else
                {
                    for (var i = 0; i < shape.Points.Count; i++)
                    {
                        // The modulo joins the last point back to the first. Each edge is extended
                        // so that neighbours overlap at the corners instead of leaving notches.
                        Segment(shape.Points[i], shape.Points[(i + 1) % shape.Points.Count], thickness, extend: true, output);
                    }
                }

                break;
            case ShapeKind.Line:
                if (shape.Points.Count >= 2)
                {
                    Segment(shape.Points[0], shape.Points[1], thickness, extend: false, output);
                }

                break;
        }
    }

    /// <summary>Triangles (index triples) covering a simple polygon of either winding, by ear clipping.</summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        var count = points.Count;
        if (count < 3)
        {
            return [];
        }

        // The sum is twice the signed area: the square (0,0), (1,0), (1,1), (0,1) gives 2, and the
        // same points in reverse give -2.
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        var remaining = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            // A negative area reverses the order, because IsEar accepts only corners with a
            // positive cross product.
            remaining.Add(area >= 0f ? i : count - 1 - i);
        }

        var triangles = new List<int>((count - 2) * 3);
        // Bounds the loop, since an outline without ears would otherwise keep index advancing
        // forever.
        var guard = count * count;
        var index = 0;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var n = remaining.Count;
            var prev = remaining[(index + n - 1) % n];
            var current = remaining[index % n];
            var next = remaining[(index + 1) % n];
            if (IsEar(points, remaining, prev, current, next))
            {
                triangles.Add(prev);
                triangles.Add(current);
                triangles.Add(next);
                remaining.RemoveAt(index % n);
                // Steps back to the previous corner, whose angle the cut has just changed. For a
                // square, the first pass cuts (3, 0, 1) and leaves 1, 2, 3 as the last triangle.
                index = Math.Max(0, (index % n) - 1);
            }
            else
            {
                index++;
            }
        }

        if (remaining.Count == 3)
        {
            triangles.AddRange(remaining);
        }
        else if (remaining.Count > 3)
        {
            // A self-crossing outline has no ears left: fan out what remains rather than draw nothing.
            for (var i = 1; i < remaining.Count - 1; i++)
            {
                triangles.Add(remaining[0]);
                triangles.Add(remaining[i]);
                triangles.Add(remaining[i + 1]);
            }
        }

        return [.. triangles];
    }

    /// <summary>How many segments make a circle of this many pixels across look round.</summary>
    public static int CircleSegments(float pixelRadius) => Math.Clamp((int)MathF.Ceiling(MathF.Tau * pixelRadius / 4f), 12, 128);

    private static void Rectangle(Vector2 center, Vector2 size, bool filled, float thickness, List<Vector2> output)
    {
        var min = center - (size / 2f);
        var max = center + (size / 2f);
        // When the two borders meet or overlap, no hole is left, so a 10 by 4 rectangle with
        // thickness 2 is drawn solid.
        if (filled || thickness * 2f >= Math.Min(size.X, size.Y))
        {
            Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), output);
            return;
        }

        // The first two strips span the full width and the side strips only fill the height
        // between them, so no area is covered twice, which would show with translucent colours.
        var t = thickness;
        Quad(min, new Vector2(max.X, min.Y), new Vector2(max.X, min.Y + t), new Vector2(min.X, min.Y + t), output);
        Quad(new Vector2(min.X, max.Y - t), new Vector2(max.X, max.Y - t), max, new Vector2(min.X, max.Y), output);
        Quad(new Vector2(min.X, min.Y + t), new Vector2(min.X + t, min.Y + t), new Vector2(min.X + t, max.Y - t), new Vector2(min.X, max.Y - t), output);
        Quad(new Vector2(max.X - t, min.Y + t), new Vector2(max.X, min.Y + t), new Vector2(max.X, max.Y - t), new Vector2(max.X - t, max.Y - t), output);
    }

    private static void Circle(Vector2 center, float radius, bool filled, float thickness, float pixelsPerUnit, List<Vector2> output)
    {
        if (radius <= 0f)
        {
            return;
        }

        // Aims at about four pixels of circumference per segment: a radius of 50 pixels gives 79,
        // while one of 5 would give 8 and is raised to 12.
        var segments = CircleSegments(radius * pixelsPerUnit);
        // An inner radius of 0, from a fill or a thickness that reaches the centre, selects wedges
        // instead of ring quads.
        var inner = filled ? 0f : Math.Max(0f, radius - thickness);
        var step = MathF.Tau / segments;
        for (var i = 0; i < segments; i++)
        {
            var d0 = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step));
            var d1 = new Vector2(MathF.Cos((i + 1) * step), MathF.Sin((i + 1) * step));
            if (inner <= 0f)
            {
                output.Add(center);
                output.Add(center + (d0 * radius));
                output.Add(center + (d1 * radius));
            }
            else
            {
                Quad(center + (d0 * inner), center + (d0 * radius), center + (d1 * radius), center + (d1 * inner), output);
            }
        }
    }

    private static void FilledPolygon(IReadOnlyList<Vector2> points, List<Vector2> output)
    {
        // Only indices are cached; positions are read from the list on each call.
        var triangles = Triangulations.GetValue(points, Triangulate);
        foreach (var i in triangles)
        {
            output.Add(points[i]);
        }
    }

    private static void Segment(Vector2 from, Vector2 to, float thickness, bool extend, List<Vector2> output)
    {
        var direction = to - from;
        var length = direction.Length();
        // Coinciding ends have no direction, and dividing by the zero length would put NaN into
        // the output.
        if (length <= 0f)
        {
            return;
        }

        direction /= length;
        var normal = new Vector2(-direction.Y, direction.X) * (thickness / 2f);
        // From (0,0) to (10,0) with thickness 2, the quad covers x from 0 to 10, or -1 to 11 when
        // extended, and y from -1 to 1.
        if (extend)
        {
            from -= direction * (thickness / 2f);
            to += direction * (thickness / 2f);
        }

        Quad(from - normal, to - normal, to + normal, from + normal, output);
    }

    /// <summary>
    /// Splits along the a to c diagonal, so the corners must follow one another around the edge;
    /// swapping two would make the triangles overlap.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, List<Vector2> output)
    {
        output.Add(a);
        output.Add(b);
        output.Add(c);
        output.Add(a);
        output.Add(c);
        output.Add(d);
    }

    private static bool IsEar(IReadOnlyList<Vector2> points, List<int> remaining, int prev, int current, int next)
    {
        var a = points[prev];
        var b = points[current];
        var c = points[next];
        // Rejects reflex and straight corners, and guarantees the positive winding that InTriangle
        // relies on.
        if (Cross(b - a, c - b) <= 0f)
        {
            return false;
        }

        foreach (var other in remaining)
        {
            if (other != prev && other != current && other != next && InTriangle(points[other], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Points on an edge count as inside, so a vertex touching the candidate triangle also blocks
    /// the cut.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
