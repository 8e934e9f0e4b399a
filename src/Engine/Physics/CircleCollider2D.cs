/*
 * Supplies a circle of the current radius, 0.5 until set, to the body it is created on.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A circle collider component.</summary>
public sealed class CircleCollider2D : ColliderComponent
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Stored before Rebuild, since Create takes the radius from this field rather than a
            // parameter.
            _radius = value;
            Rebuild();
        }
    }

    protected override Collider2D Create(PhysicsBody body, Vector2 offset, int layer, bool isTrigger) =>
        body.AddCircle(_radius, offset, layer, isTrigger);
}
