using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // GJK reports touching shapes a rounding error apart; Aether's own overlap test allows the same slack.
    private static readonly float OverlapSlack = 10f * Settings.Epsilon;

    private readonly DistanceProxy _pointQuery = new(new CircleShape(0f, 0f), 0);
    private DistanceProxy _boxQuery;
    private NVector2 _boxQuerySize = new(float.NaN);

    /// <summary>Writes into <paramref name="results"/> the colliders that overlap the circle (touching
    /// counts), and returns how many. Stops when the buffer is full; the order is the broad phase's.</summary>
    public int OverlapCircle(NVector2 center, float radius, Span<Collider2D> results, QueryFilter filter)
    {
        if (results.IsEmpty || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center))
        {
            return 0;
        }

        // A circle overlaps a shape exactly when its centre lies within its radius of it.
        var at = new Transform(center.ToAether(), 0f);
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        return OverlapQuery(_pointQuery, ref at, radius, ref box, results, filter);
    }

    /// <summary>Like <see cref="OverlapCircle"/> for a rectangle of <paramref name="size"/> centred on
    /// <paramref name="center"/>, turned by <paramref name="angle"/> radians.</summary>
    public int OverlapBox(NVector2 center, NVector2 size, float angle, Span<Collider2D> results, QueryFilter filter)
    {
        if (results.IsEmpty || !(size.X > 0f && size.Y > 0f) || !IsFinite(center) || !IsFinite(size) ||
            !float.IsFinite(angle))
        {
            return 0;
        }

        if (size != _boxQuerySize)
        {
            // Proxies copy their corners when made; keeping the last size makes repeated queries of one
            // box free.
            var half = size * 0.5f;
            _boxQuery = new DistanceProxy(new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y), 0f) { Radius = 0f }, 0);
            _boxQuerySize = size;
        }

        var at = new Transform(center.ToAether(), angle);
        var (sin, cos) = MathF.SinCos(angle);
        var hx = MathF.Abs(size.X * 0.5f * cos) + MathF.Abs(size.Y * 0.5f * sin);
        var hy = MathF.Abs(size.X * 0.5f * sin) + MathF.Abs(size.Y * 0.5f * cos);
        var box = new AABB(new AVector2(center.X - hx, center.Y - hy), new AVector2(center.X + hx, center.Y + hy));
        return OverlapQuery(_boxQuery, ref at, 0f, ref box, results, filter);
    }

    /// <summary>Writes into <paramref name="results"/> the colliders whose inside holds the point, and returns
    /// how many. Lines have no inside and are never found.</summary>
    public int OverlapPoint(NVector2 point, Span<Collider2D> results, QueryFilter filter)
    {
        if (results.IsEmpty || !IsFinite(point))
        {
            return 0;
        }

        var p = point.ToAether();
        var box = new AABB(p, p);
        GatherCandidates(ref box);
        var stamp = NextStamp();
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (FirstSighting(i, stamp) is { } collider && Passes(collider, filter) && collider.OverlapPoint(point))
            {
                results[count++] = collider;
            }
        }

        return count;
    }

    /// <summary>Writes into <paramref name="results"/> the other colliders that overlap
    /// <paramref name="collider"/> where it stands (touching counts), and returns how many. The collider
    /// itself is never reported; an inactive collider overlaps nothing.</summary>
    /// <exception cref="ArgumentException">The collider belongs to another space.</exception>
    public int OverlapCollider(Collider2D collider, Span<Collider2D> results, QueryFilter filter)
    {
        ThrowIfForeign(collider);
        if (results.IsEmpty || !collider.IsActive)
        {
            return 0;
        }

        var bounds = collider.Bounds;
        var box = new AABB(bounds.Min.ToAether(), bounds.Max.ToAether());
        GatherCandidates(ref box);
        var stamp = NextStamp();
        collider.QueryStamp = stamp;
        var xf = collider.Body.AetherBody.GetTransform();
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (FirstSighting(i, stamp) is { } other && Passes(other, filter) && Separation(collider, ref xf, other) <= OverlapSlack)
            {
                results[count++] = other;
            }
        }

        return count;
    }

    /// <summary>
    /// Whether two colliders overlap or lie within contact distance of each other, where they stand now.
    /// Contact distance is the thin skin Aether keeps around polygons and lines (0.01 units each), so a body
    /// resting against a wall touches it. Triggers touch like any collider; the layer collision table is not
    /// consulted. False when either is inactive, both are the same collider, or they live in different spaces.
    /// </summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        if (ReferenceEquals(a, b) || !a.IsActive || !b.IsActive || !ReferenceEquals(a.Body.World, b.Body.World))
        {
            return false;
        }

        var xf = a.Body.AetherBody.GetTransform();
        return Separation(a, ref xf, b) <= Skin(a) + Skin(b) + OverlapSlack;
    }

    private int OverlapQuery(DistanceProxy query, ref Transform at, float reach, ref AABB box,
        Span<Collider2D> results, QueryFilter filter)
    {
        GatherCandidates(ref box);
        var stamp = NextStamp();
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (FirstSighting(i, stamp) is { } collider && Passes(collider, filter) && Separation(ref query, ref at, collider) <= reach + OverlapSlack)
            {
                results[count++] = collider;
            }
        }

        return count;
    }

    /// <summary>The smallest gap between the query shape and any piece of the collider; zero when they
    /// overlap.</summary>
    private static float Separation(ref DistanceProxy query, ref Transform queryXf, Collider2D collider)
    {
        var xf = collider.Body.AetherBody.GetTransform();
        var best = float.MaxValue;
        foreach (var part in collider.Parts)
        {
            var input = new DistanceInput
            {
                ProxyA = query,
                ProxyB = part,
                TransformA = queryXf,
                TransformB = xf,
                UseRadii = true,
            };
            Distance.ComputeDistance(out var output, out _, input);
            if (output.Distance < best)
            {
                best = output.Distance;
                if (best <= 0f)
                {
                    break;
                }
            }
        }

        return best;
    }

    private static float Separation(Collider2D a, ref Transform xfA, Collider2D b)
    {
        var best = float.MaxValue;
        for (var i = 0; i < a.Parts.Length && best > 0f; i++)
        {
            best = MathF.Min(best, Separation(ref a.Parts[i], ref xfA, b));
        }

        return best;
    }

    private static float Skin(Collider2D collider) =>
        collider.Shape == ColliderShape.Circle ? 0f : Settings.PolygonRadius;

    private static bool IsFinite(NVector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
