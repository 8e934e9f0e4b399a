using Engine.Core;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The physics queries of the current <see cref="World"/>: each call goes to
/// <see cref="PhysicsWorld.Of"/>(<see cref="World.Current"/>). Game code uses this; engine code that holds a
/// world uses its <see cref="PhysicsWorld"/> directly.
/// </summary>
public static class Physics2D
{
    /// <summary>The physics space of the current world.</summary>
    public static PhysicsWorld Current => PhysicsWorld.Of(World.Current);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircle"/>
    public static int OverlapCircle(NVector2 center, float radius, Span<Collider2D> results, QueryFilter filter) =>
        Current.OverlapCircle(center, radius, results, filter);

    /// <inheritdoc cref="PhysicsWorld.OverlapBox"/>
    public static int OverlapBox(NVector2 center, NVector2 size, float angle, Span<Collider2D> results,
        QueryFilter filter) =>
        Current.OverlapBox(center, size, angle, results, filter);

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint"/>
    public static int OverlapPoint(NVector2 point, Span<Collider2D> results, QueryFilter filter) =>
        Current.OverlapPoint(point, results, filter);

    /// <inheritdoc cref="PhysicsWorld.OverlapCollider"/>
    public static int OverlapCollider(Collider2D collider, Span<Collider2D> results, QueryFilter filter) =>
        collider.Body.World.OverlapCollider(collider, results, filter);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(NVector2 origin, NVector2 direction, float distance, QueryFilter filter,
        out CastHit hit) =>
        Current.Raycast(origin, direction, distance, filter, out hit);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(NVector2 origin, NVector2 direction, float distance, Span<CastHit> results,
        QueryFilter filter) =>
        Current.RaycastAll(origin, direction, distance, results, filter);

    /// <inheritdoc cref="PhysicsWorld.Cast"/>
    public static int Cast(Collider2D collider, NVector2 direction, float distance, Span<CastHit> results,
        QueryFilter filter) =>
        collider.Body.World.Cast(collider, direction, distance, results, filter);

    /// <inheritdoc cref="PhysicsWorld.IsTouching"/>
    public static bool IsTouching(Collider2D a, Collider2D b) => a.Body.World.IsTouching(a, b);
}
