using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Quorvane.Core.Util;

/// <summary>
/// Yes-or-no physics tests between two points on named layers: can a player reach a console, is a kill
/// target in the open, does a sensor see someone. Results go into one set of buffers per world, so the tests
/// that run every fixed step allocate nothing; each query sees at most its <see cref="BufferSize"/> nearest
/// results.
/// </summary>
/// <remarks>Main thread only, and not reentrant: the buffers are shared by every query of a world.</remarks>
public static class PhysicsHelpers
{
    public const int BufferSize = 20;

    private static readonly WorldLocal<QueryState> State = new(static () => new QueryState());

    /// <summary>The colliders found by the last shape-overlap query of the current world.</summary>
    internal static Collider2D[] ColliderHits => State.Value.ColliderHits;

    /// <summary>The hits of the last ray or sweep query of the current world, nearest first.</summary>
    internal static CastHit[] CastHits => State.Value.CastHits;

    /// <summary>True when at least one collider of the mask (triggers included) overlaps the circle.</summary>
    public static bool CircleContains(Vector2 source, float radius, int layerMask)
    {
        var state = State.Value;
        state.Filter = new QueryFilter(layerMask);
        return Physics2D.OverlapCircle(source, radius, state.ColliderHits, state.Filter) > 0;
    }

    /// <summary>True when a ray from <paramref name="source"/> to <paramref name="target"/> hits a collider of
    /// the mask; trigger colliders count only with <paramref name="useTriggers"/>.</summary>
    public static bool AnythingBetween(Vector2 source, Vector2 target, int layerMask, bool useTriggers) =>
        CastRay(State.Value, source, target, layerMask, useTriggers) > 0;

    /// <summary>Like the ray test, but sweeps <paramref name="castObject"/> from where it stands along
    /// <paramref name="target"/> − <paramref name="source"/>, so walls that a thin ray would slip past beside
    /// the shape are found too.</summary>
    public static bool AnythingBetween(Collider2D castObject, Vector2 source, Vector2 target, int layerMask,
        bool useTriggers)
    {
        var state = State.Value;
        state.Filter = new QueryFilter(layerMask, useTriggers);
        state.Temp = target - source;
        var length = state.Temp.Length();
        return Physics2D.Cast(castObject, state.Temp, length, state.CastHits, state.Filter) > 0;
    }

    /// <summary>
    /// The ray test decided by the nearest hit alone: true when it is neither <paramref name="itemToIgnore"/>
    /// nor a collider of <paramref name="objectToIgnore"/>. A nearest hit on an ignored item gives false,
    /// whatever lies behind it.
    /// </summary>
    public static bool AnythingBetween(Vector2 source, Vector2 target, int layerMask, bool useTriggers,
        Collider2D? itemToIgnore, object? objectToIgnore)
    {
        var state = State.Value;
        if (CastRay(state, source, target, layerMask, useTriggers) == 0)
        {
            return false;
        }

        var nearest = state.CastHits[0].Collider;
        return !ReferenceEquals(nearest, itemToIgnore) && !BelongsTo(nearest, objectToIgnore);
    }

    /// <summary>True when a ray from <paramref name="source"/> along the unit vector <paramref name="dirNorm"/>
    /// for <paramref name="mag"/> hits a collider of the mask that is not a trigger.</summary>
    public static bool AnyNonTriggersBetween(Vector2 source, Vector2 dirNorm, float mag, int layerMask)
    {
        var state = State.Value;
        state.Filter = new QueryFilter(layerMask);
        var count = Physics2D.RaycastAll(source, dirNorm, mag, state.CastHits, state.Filter);
        for (var i = 0; i < count; i++)
        {
            if (!state.CastHits[i].Collider.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when a ray from <paramref name="source"/> to <paramref name="target"/> hits a trigger
    /// collider of the mask.</summary>
    public static bool AnyEdgeTriggerBetween(Vector2 source, Vector2 target, int layerMask)
    {
        var state = State.Value;
        var count = CastRay(state, source, target, layerMask, useTriggers: true);
        for (var i = 0; i < count; i++)
        {
            if (state.CastHits[i].Collider.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }

    private static int CastRay(QueryState state, Vector2 source, Vector2 target, int layerMask, bool useTriggers)
    {
        state.Filter = new QueryFilter(layerMask, useTriggers);
        state.Temp = target - source;
        var length = state.Temp.Length();
        return Physics2D.RaycastAll(source, state.Temp, length, state.CastHits, state.Filter);
    }

    // A collider component's collider belongs to that component's object, named by its transform or the object itself;
    // a collider added straight to a body belongs to its own owner or to the body's.
    private static bool BelongsTo(Collider2D collider, object? owner)
    {
        if (owner == null)
        {
            return false;
        }

        if (ReferenceEquals(collider.Owner, owner) || ReferenceEquals(collider.Body.Owner, owner))
        {
            return true;
        }

        return collider.Owner is Component component
            && (ReferenceEquals(component.Transform, owner) || ReferenceEquals(component.GameObject, owner));
    }

    private sealed class QueryState
    {
        public readonly Collider2D[] ColliderHits = new Collider2D[BufferSize];
        public readonly CastHit[] CastHits = new CastHit[BufferSize];
        public Vector2 Temp;
        public QueryFilter Filter;
    }
}
