using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Game.Ship;

/// <summary>
/// The colliders that cast the vision light's shadows, built from a map's wall data: every hull wall again as the
/// same chain on the layer "Shadow" (the walking walls on "Ship" are not among the light's layers), furniture on
/// "Objects", which the light's layers include, and nothing for "ShortObjects", which the light passes over.
/// </summary>
public static class ShipShadows
{
    /// <summary>
    /// Adds the shadow chains of <paramref name="map"/> under <paramref name="parent"/>, one child object per chain,
    /// which owns its collider. With <paramref name="furniture"/> the furniture gets its chains on "Objects" too,
    /// for a ship whose walking colliders do not already put it there.
    /// </summary>
    public static void Build(ShipMapData map, GameObject parent, bool furniture)
    {
        var physics = PhysicsWorld.Of(parent.World);
        foreach (var wall in map.Colliders)
        {
            var layer = wall.Layer switch
            {
                ColliderLayer.Ship => Layers.Shadow,
                ColliderLayer.Objects when furniture => Layers.Objects,
                _ => -1,
            };
            if (layer < 0)
            {
                continue;
            }

            var owner = new GameObject(parent.World, wall.Name ?? "Shadow");
            owner.Transform.SetParent(parent.Transform, worldPositionStays: false);
            owner.Layer = layer;
            var points = new Vector2[wall.Points.Count];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new Vector2(wall.Points[i].X, wall.Points[i].Y);
            }

            var body = physics.CreateBody(PhysicsBodyType.Static, owner: owner);
            body.AddEdge(points, loop: wall.Closed, layer: layer, owner: owner);
            owner.AddComponent<BodyLifetime>().Body = body;
        }
    }

    /// <summary>Takes the chain out of the physics space with its object, so a scene load leaves no walls behind.</summary>
    private sealed class BodyLifetime : Component
    {
        public PhysicsBody? Body { get; set; }

        protected override void OnDestroy() => Body?.Destroy();
    }
}
