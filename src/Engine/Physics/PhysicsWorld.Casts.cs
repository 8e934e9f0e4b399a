using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays asked to go forever stop here instead; no map is this large.</summary>
    public const float MaxCastDistance = 100_000f;

    // Aether's time of impact stops three slops short of the summed radii. Padding each shape by half of
    // that makes it stop where the real surfaces meet (polygons, which have no radius here, stop one slop
    // short instead).
    internal static readonly float SweepPadding = 1.5f * Settings.LinearSlop;

    private readonly RayCastReportFixtureDelegate _onRayHit;
    private readonly TOIInput _impact = new();
    private CastHit[] _hits = new CastHit[32];
    private int _hitCount;
    private int _hitCapacity;
    private QueryFilter _rayFilter;
    private float _rayLength;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) for
    /// <paramref name="distance"/> world units and gives the nearest hit. A ray that starts inside a shape
    /// does not hit that shape; lines are hit from either side.
    /// </summary>
    public bool Raycast(NVector2 origin, NVector2 direction, float distance, QueryFilter filter, out CastHit hit)
    {
        var count = RunRay(origin, direction, distance, filter, 1);
        hit = count > 0 ? _hits[0] : default;
        ReleaseHits(count);
        return count > 0;
    }

    /// <summary>Like <see cref="Raycast(NVector2, NVector2, float, QueryFilter, out CastHit)"/>, but writes
    /// every hit (one per collider) into <paramref name="results"/>, nearest first, and returns how many.
    /// When there are more hits than room, the nearest ones are kept.</summary>
    public int RaycastAll(NVector2 origin, NVector2 direction, float distance, Span<CastHit> results,
        QueryFilter filter)
    {
        var count = RunRay(origin, direction, distance, filter, results.Length);
        _hits.AsSpan(0, count).CopyTo(results);
        ReleaseHits(count);
        return count;
    }

    /// <summary>
    /// Sweeps <paramref name="collider"/>'s shape from where it stands along <paramref name="direction"/> for
    /// <paramref name="distance"/> world units, without turning, and writes the colliders it would hit into
    /// <paramref name="results"/>, nearest first (one per collider, the nearest kept when there is no room).
    /// Returns how many. This is a continuous test: walls thinner than the shape or than the distance are
    /// found. Colliders the shape already touches or overlaps at its start are hit at distance 0. Colliders
    /// on the caster's own body are skipped; an inactive caster hits nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The collider belongs to another space.</exception>
    public int Cast(Collider2D collider, NVector2 direction, float distance, Span<CastHit> results, QueryFilter filter)
    {
        ThrowIfForeign(collider);
        if (results.IsEmpty || !collider.IsActive || !TryDirection(direction, ref distance, out var unit))
        {
            return 0;
        }

        var delta = unit * distance;
        var bounds = collider.Bounds;
        var lower = NVector2.Min(bounds.Min, bounds.Min + delta).ToAether();
        var upper = NVector2.Max(bounds.Max, bounds.Max + delta).ToAether();
        var box = new AABB(lower, upper);
        GatherCandidates(ref box);
        var stamp = NextStamp();
        BeginHits(results.Length);

        var casterXf = collider.Body.AetherBody.GetTransform();
        var angle = collider.Body.AetherBody.Rotation;
        var moving = new Sweep
        {
            LocalCenter = AVector2.Zero,
            C0 = casterXf.p,
            C = casterXf.p + delta.ToAether(),
            A0 = angle,
            A = angle,
            Alpha0 = 0f,
        };

        for (var i = 0; i < _candidates.Count; i++)
        {
            if (FirstSighting(i, stamp) is not { } target || ReferenceEquals(target.Body, collider.Body) || !Passes(target, filter))
            {
                continue;
            }

            if (TryImpact(collider, ref moving, target, out var t, out var part, out var targetPart))
            {
                InsertHit(ImpactHit(collider.Parts[part], casterXf, delta, unit, t, target, targetPart, distance));
            }
        }

        _hits.AsSpan(0, _hitCount).CopyTo(results);
        var found = _hitCount;
        ReleaseHits(found);
        return found;
    }

    private bool TryImpact(Collider2D caster, ref Sweep moving, Collider2D target, out float time, out int casterPart,
        out int targetPart)
    {
        var xf = target.Body.AetherBody.GetTransform();
        var still = new Sweep
        {
            LocalCenter = AVector2.Zero,
            C0 = xf.p,
            C = xf.p,
            A0 = target.Body.AetherBody.Rotation,
            A = target.Body.AetherBody.Rotation,
            Alpha0 = 0f,
        };

        time = float.MaxValue;
        casterPart = -1;
        targetPart = -1;
        for (var a = 0; a < caster.Parts.Length; a++)
        {
            for (var b = 0; b < target.Parts.Length; b++)
            {
                _impact.ProxyA = caster.PaddedParts[a];
                _impact.ProxyB = target.PaddedParts[b];
                _impact.SweepA = moving;
                _impact.SweepB = still;
                _impact.TMax = 1f;
                var input = _impact;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);

                // A failed search gave up before it could prove the path clear, so it counts as a hit: a
                // false wall is safer than walking through a real one.
                if (output.State != TOIOutputState.Seperated && output.T < time)
                {
                    time = output.T;
                    casterPart = a;
                    targetPart = b;
                }
            }
        }

        return casterPart >= 0;
    }

    private static CastHit ImpactHit(DistanceProxy part, Transform casterXf, NVector2 delta, NVector2 unit, float t,
        Collider2D target, int targetPart, float distance)
    {
        var at = new Transform(casterXf.p + (delta * t).ToAether(), casterXf.q);
        var input = new DistanceInput
        {
            ProxyA = part,
            ProxyB = target.Parts[targetPart],
            TransformA = at,
            TransformB = target.Body.AetherBody.GetTransform(),
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        var apart = (output.PointA - output.PointB).ToNumerics();
        var length = apart.Length();
        var normal = length > 1e-6f ? apart / length : -unit;
        var point = output.PointB.ToNumerics() + normal * target.OwnRadius;
        return new CastHit(target, point, normal, t * distance, t);
    }

    private int RunRay(NVector2 origin, NVector2 direction, float distance, QueryFilter filter, int capacity)
    {
        if (capacity <= 0 || !IsFinite(origin) || !TryDirection(direction, ref distance, out var unit))
        {
            return 0;
        }

        BeginHits(capacity);
        _rayFilter = filter;
        _rayLength = distance;
        _world.RayCast(_onRayHit, origin.ToAether(), (origin + unit * distance).ToAether());
        return _hitCount;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var collider = (Collider2D)fixture.Tag;
        if (!Passes(collider, _rayFilter))
        {
            return -1f;
        }

        InsertHit(new CastHit(collider, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction));

        // Once the buffer is full nothing beyond its farthest hit can get in, so the ray is cut there.
        return _hitCount == _hitCapacity ? _hits[_hitCount - 1].Fraction : 1f;
    }

    private static bool TryDirection(NVector2 direction, ref float distance, out NVector2 unit)
    {
        unit = default;
        if (float.IsPositiveInfinity(distance))
        {
            distance = MaxCastDistance;
        }

        var lengthSquared = direction.LengthSquared();
        if (!(distance > 0f) || !float.IsFinite(distance) || !(lengthSquared > 0f) || !float.IsFinite(lengthSquared))
        {
            return false;
        }

        unit = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    private void BeginHits(int capacity)
    {
        if (_hits.Length < capacity)
        {
            _hits = new CastHit[Math.Max(capacity, _hits.Length * 2)];
        }

        _hitCount = 0;
        _hitCapacity = capacity;
    }

    /// <summary>Keeps the hits sorted nearest first, one per collider, at most the capacity.</summary>
    private void InsertHit(CastHit hit)
    {
        for (var i = 0; i < _hitCount; i++)
        {
            if (!ReferenceEquals(_hits[i].Collider, hit.Collider))
            {
                continue;
            }

            if (hit.Fraction >= _hits[i].Fraction)
            {
                return;
            }

            Array.Copy(_hits, i + 1, _hits, i, _hitCount - i - 1);
            _hitCount--;
            break;
        }

        if (_hitCount == _hitCapacity)
        {
            if (hit.Fraction >= _hits[_hitCount - 1].Fraction)
            {
                return;
            }

            _hitCount--;
        }

        var j = _hitCount;
        while (j > 0 && _hits[j - 1].Fraction > hit.Fraction)
        {
            _hits[j] = _hits[j - 1];
            j--;
        }

        _hits[j] = hit;
        _hitCount++;
    }

    // The scratch hits hold colliders; let go of them so a destroyed collider is not kept alive by a query.
    private void ReleaseHits(int count) => Array.Clear(_hits, 0, count);
}
