using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for the scenes the physics tests query.</summary>
internal static class PhysicsScene
{
    public static Collider2D StaticBox(this PhysicsWorld world, Vector2 center, Vector2 size, int layer = Layers.Ship,
        bool isTrigger = false, float angle = 0f) =>
        world.CreateBody(PhysicsBodyType.Static, center, angle).AddBox(size, layer: layer, isTrigger: isTrigger);

    public static Collider2D StaticCircle(this PhysicsWorld world, Vector2 center, float radius, int layer = Layers.Ship,
        bool isTrigger = false) =>
        world.CreateBody(PhysicsBodyType.Static, center).AddCircle(radius, layer: layer, isTrigger: isTrigger);

    public static Collider2D StaticEdge(this PhysicsWorld world, int layer, params Vector2[] points) =>
        world.CreateBody(PhysicsBodyType.Static).AddEdge(points, layer: layer);

    /// <summary>An L: the unit square's upper-right quarter is cut away from a 2 by 2 square at the origin.</summary>
    public static Collider2D StaticEll(this PhysicsWorld world, int layer = Layers.Ship) =>
        world.CreateBody(PhysicsBodyType.Static).AddPolygon(
            [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], layer: layer);
}
