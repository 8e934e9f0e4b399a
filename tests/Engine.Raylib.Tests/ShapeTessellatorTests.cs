/*
 * Checks that shapes become flat lists of triangles, three points each, covering the right area.
 * The tests compare the summed triangle area with one worked out independently, then check that
 * points or triangle centres stay within the shape. The helpers at the end supply the area sums,
 * the star outline and the point-in-polygon test.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.Raylib.Tests;

public sealed class ShapeTessellatorTests
{
    /// <summary>
    /// Both windings and several concave outlines are included, since a simple fan from one corner
    /// would spill outside a notch.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons() => new()
    {
        { "square, anticlockwise", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "square, clockwise", [new(0, 2), new(2, 2), new(2, 0), new(0, 0)] },
        { "L shape", [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "arrow with a notch", [new(0, 0), new(2, 1), new(4, 0), new(2, 4)] },
        { "star", Star(5, 2f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void FilledPolygonsAreCoveredExactlyOnce(string what, Vector2[] points)
    {
        var triangles = new List<Vector2>();
        ShapeTessellator.Tessellate(Shape.Polygon(points, Color.White), 0.01f, 100f, triangles);

        // A simple polygon of n points splits into n - 2 triangles: the L shape's 6 points give 4
        // triangles, or 12 list entries.
        Assert.Equal((points.Length - 2) * 3, triangles.Count);
        // A gap would make the sum too small and an overlap too large.
        Assert.Equal(MathF.Abs(SignedArea(points)), TriangleArea(triangles), 3);

        // Every triangle lies inside the outline: its centre is inside the polygon.
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var centre = (triangles[i] + triangles[i + 1] + triangles[i + 2]) / 3f;
            Assert.True(Inside(points, centre), $"{what}: a triangle lies outside the outline at {centre}.");
        }
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.5f)]
    [InlineData(false, 0f)]
    [InlineData(false, 1.5f)]
    public void RectangleOutlinesLieInsideTheRectangle(bool filled, float thickness)
    {
        const float Hairline = 0.02f;
        var triangles = new List<Vector2>();
        ShapeTessellator.Tessellate(Shape.Rectangle(new Vector2(1f, 1f), new Vector2(3f, 2f), Color.White, filled, thickness), Hairline, 100f, triangles);

        // An outline as thick as half the short side fills the rectangle.
        var t = Math.Min(thickness > 0f ? thickness : Hairline, 1f);
        // The outline is the 3 x 2 rectangle less its hole. Thickness 0.5 leaves a 2 x 1 hole and
        // an area of 4; 1.5 is cut to 1, so the hole has no height and the area is 6.
        var area = filled ? 6f : 6f - ((3f - (2f * t)) * (2f - (2f * t)));
        Assert.Equal(area, TriangleArea(triangles), 3);
        // Centred on (1, 1), the rectangle spans -0.5 to 2.5 in X and 0 to 2 in Y.
        Assert.All(triangles, p => Assert.True(p.X >= -0.5f - 1e-4f && p.X <= 2.5f + 1e-4f && p.Y >= -1e-4f && p.Y <= 2f + 1e-4f));
    }

    [Fact]
    public void CircleOutlinesAreRingsInsideTheRadiusAndCirclesGetRounderWhenLarger()
    {
        var ring = new List<Vector2>();
        ShapeTessellator.Tessellate(Shape.Circle(Vector2.Zero, 1f, Color.White, filled: false, thickness: 0.25f), 0.01f, 200f, ring);

        var expected = MathF.PI * ((1f * 1f) - (0.75f * 0.75f));
        // Only one decimal is compared, because straight segments cover slightly less than the
        // true ring of about 1.374.
        Assert.Equal(expected, TriangleArea(ring), 1);
        Assert.All(ring, p => Assert.InRange(p.Length(), 0.75f - 1e-4f, 1f + 1e-4f));
        Assert.True(ShapeTessellator.CircleSegments(200f) > ShapeTessellator.CircleSegments(5f));
        // The segment count is bounded at both ends, so tiny circles keep a shape and huge ones
        // stay affordable.
        Assert.Equal(12, ShapeTessellator.CircleSegments(0.5f));
        Assert.Equal(128, ShapeTessellator.CircleSegments(10000f));
    }

    [Fact]
    public void LinesAreQuadsOfTheirThicknessAndZeroLengthDrawsNothing()
    {
        var quad = new List<Vector2>();
        ShapeTessellator.Tessellate(Shape.Line(new Vector2(0f, 0f), new Vector2(3f, 4f), Color.White, 0.5f), 0.01f, 100f, quad);
        // The line from (0, 0) to (3, 4) is 5 long, so its quad covers 2.5.
        Assert.Equal(5f * 0.5f, TriangleArea(quad), 4);

        // Both degenerate shapes write to the same list, so one check at the end covers them.
        var none = new List<Vector2>();
        ShapeTessellator.Tessellate(Shape.Line(Vector2.One, Vector2.One, Color.White, 0.5f), 0.01f, 100f, none);
        ShapeTessellator.Tessellate(Shape.Polygon([Vector2.Zero, Vector2.One], Color.White), 0.01f, 100f, none);
        Assert.Empty(none);
    }

    /// <summary>
    /// Points alternate between the outer and inner radius, half a tip's angle apart: 36 degrees
    /// for five tips.
    /// </summary>
    private static Vector2[] Star(int tips, float outer, float inner)
    {
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = MathF.PI * i / tips;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return points;
    }

    /// <summary>
    /// Shoelace formula: positive for anticlockwise points with Y up, negative for clockwise. The
    /// modulo joins the last point to the first.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area / 2f;
    }

    /// <summary>
    /// The absolute value is taken per triangle, so opposite windings cannot cancel out and
    /// overlaps count twice.
    /// </summary>
    private static float TriangleArea(List<Vector2> triangles)
    {
        var total = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            total += MathF.Abs(SignedArea([triangles[i], triangles[i + 1], triangles[i + 2]]));
        }

        return total;
    }

    /// <summary>
    /// Even-odd test: each edge crossed by a ray towards greater X flips the result. Horizontal
    /// edges fail the first comparison, so the division never meets a zero height.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < ((polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y)) + polygon[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
