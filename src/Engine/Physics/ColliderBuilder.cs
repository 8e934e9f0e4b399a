/*
 * Builds the fixtures behind each collider: a shape description in body space is checked, turned
 * into Aether shapes on the body's Aether body, and wrapped in a Collider2D. PhysicsBody's Add
 * methods call in here after checking the body and layer, then set owner, trigger flag and layer
 * and list the collider. The checks here run before the first fixture is created, so input they
 * reject leaves the body unchanged. Shapes get density 0 and so add no mass.
 */
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

internal static class ColliderBuilder
{
    /// <summary>
    /// Squared, so it compares without a square root: points within 1e-6 units count as one.
    /// </summary>
    private const float SamePointDistanceSquared = 1e-12f;

    public static Collider2D Box(PhysicsBody body, NVector2 size, NVector2 offset, float angle)
    {
        // The negated comparison also catches NaN, for which every ordering test is false; a plain
        // "<= 0" would let it through.
        if (!(size.X > 0f && size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            throw new ArgumentException("A box needs a finite size above zero on both axes.", nameof(size));
        }

        ThrowIfNotFinite(offset, nameof(offset));
        if (!float.IsFinite(angle))
        {
            throw new ArgumentException("A box's angle must be finite.", nameof(angle));
        }

        var half = size * 0.5f;
        // The box turns about its own centre and the offset is added afterwards, unturned. Size
        // (2, 1), offset (3, 0) and a quarter turn send corner (-1, -0.5) to (0.5, -1), then to
        // (3.5, -1).
        var turn = Matrix3x2.CreateRotation(angle);
        NVector2[] corners =
        [
            offset + NVector2.TransformNormal(new NVector2(-half.X, -half.Y), turn),
            offset + NVector2.TransformNormal(new NVector2(half.X, -half.Y), turn),
            offset + NVector2.TransformNormal(new NVector2(half.X, half.Y), turn),
            offset + NVector2.TransformNormal(new NVector2(-half.X, half.Y), turn),
        ];

        var fixture = body.AetherBody.CreateFixture(new PolygonShape(ToVertices(corners), 0f));
        return new Collider2D(body, ColliderShape.Box, [fixture], corners, offset, size, angle, 0f, false);
    }

    public static Collider2D Circle(PhysicsBody body, float radius, NVector2 offset)
    {
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentException("A circle needs a finite radius above zero.", nameof(radius));
        }

        ThrowIfNotFinite(offset, nameof(offset));
        var shape = new CircleShape(radius, 0f) { Position = offset.ToAether() };
        var fixture = body.AetherBody.CreateFixture(shape);
        return new Collider2D(body, ColliderShape.Circle, [fixture], [], offset, NVector2.Zero, 0f, radius, false);
    }

    public static Collider2D Polygon(PhysicsBody body, ReadOnlySpan<NVector2> points)
    {
        // A caller may repeat the first point at the end: a square given as five points is kept as
        // four.
        var kept = Distinct(points, closed: true);
        if (kept.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three distinct points.", nameof(points));
        }

        var outline = ToVertices(kept);
        // The area's sign depends on the winding, so only its magnitude is tested; points on one
        // line give about zero.
        if (MathF.Abs(outline.GetSignedArea()) < 1e-9f)
        {
            throw new ArgumentException("A polygon needs an area.", nameof(points));
        }

        if (!outline.IsSimple())
        {
            throw new ArgumentException("A polygon's edges must not cross.", nameof(points));
        }

        // Convex partitioning relies on this winding. Only the Aether copy is reordered; the
        // collider receives the points in the caller's order.
        outline.ForceCounterClockWise();
        // A small convex outline becomes one fixture. A concave one, such as an L, or one with too
        // many corners is split; invalid pieces are discarded, so the list can come back empty.
        var pieces = outline.Count <= Settings.MaxPolygonVertices && outline.IsConvex()
            ? [outline]
            : Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        if (pieces.Count == 0)
        {
            throw new ArgumentException("The polygon could not be split into convex pieces.", nameof(points));
        }

        var fixtures = new Fixture[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            fixtures[i] = body.AetherBody.CreateFixture(new PolygonShape(pieces[i], 0f));
        }

        return new Collider2D(body, ColliderShape.Polygon, fixtures, kept, NVector2.Zero, NVector2.Zero, 0f, 0f, false);
    }

    public static Collider2D Edge(PhysicsBody body, ReadOnlySpan<NVector2> points, bool loop)
    {
        var kept = Distinct(points, loop);
        if (kept.Length < 2 || (loop && kept.Length < 3))
        {
            throw new ArgumentException(
                loop ? "A closed line needs at least three distinct points." : "A line needs at least two distinct points.",
                nameof(points));
        }

        var n = kept.Length;
        // Four points make three segments when open and four in a loop, where the last joins point
        // 3 to point 0.
        var segments = loop ? n : n - 1;
        var fixtures = new Fixture[segments];
        for (var k = 0; k < segments; k++)
        {
            var shape = new EdgeShape(kept[k].ToAether(), kept[(k + 1) % n].ToAether());

            // Neighbouring points let a body slide across the joint between two segments instead of
            // catching on the corner of the next one.
            if (k > 0 || loop)
            {
                shape.HasVertex0 = true;
                // Adding n keeps the index from going negative: in a loop of four, segment 0 looks
                // back to point 3.
                shape.Vertex0 = kept[(k - 1 + n) % n].ToAether();
            }

            if (k < segments - 1 || loop)
            {
                shape.HasVertex3 = true;
                // In a loop of four, segment 3 looks ahead to point (3 + 2) % 4 = 1. An open
                // line's last segment has no point ahead.
                shape.Vertex3 = kept[(k + 2) % n].ToAether();
            }

            fixtures[k] = body.AetherBody.CreateFixture(shape);
        }

        return new Collider2D(body, ColliderShape.Edge, fixtures, kept, NVector2.Zero, NVector2.Zero, 0f, 0f, loop);
    }

    /// <summary>
    /// Drops points that repeat the last kept one; equal points further apart in the list stay.
    /// Empty input gives an empty array, which the callers' count checks reject.
    /// </summary>
    private static NVector2[] Distinct(ReadOnlySpan<NVector2> points, bool closed)
    {
        var kept = new List<NVector2>(points.Length);
        foreach (var point in points)
        {
            // Must come before the distance test: a NaN distance fails the comparison, so a bad
            // point would be dropped silently as a duplicate.
            ThrowIfNotFinite(point, nameof(points));
            if (kept.Count == 0 || NVector2.DistanceSquared(kept[^1], point) > SamePointDistanceSquared)
            {
                kept.Add(point);
            }
        }

        if (closed && kept.Count > 1 && NVector2.DistanceSquared(kept[0], kept[^1]) <= SamePointDistanceSquared)
        {
            kept.RemoveAt(kept.Count - 1);
        }

        return [.. kept];
    }

    private static Vertices ToVertices(ReadOnlySpan<NVector2> points)
    {
        var vertices = new Vertices(points.Length);
        foreach (var point in points)
        {
            vertices.Add(point.ToAether());
        }

        return vertices;
    }

    private static void ThrowIfNotFinite(NVector2 point, string name)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            throw new ArgumentException("Points must be finite.", name);
        }
    }
}
