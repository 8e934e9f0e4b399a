/*
 * Supplies a box of the current size, 1 by 1 until set, to the body it is created on.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A box collider component.</summary>
public sealed class BoxCollider2D : ColliderComponent
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Stored before Rebuild because Create reads the field, and a finished collider's
            // shape is fixed.
            _size = value;
            Rebuild();
        }
    }

    protected override Collider2D Create(PhysicsBody body, Vector2 offset, int layer, bool isTrigger) =>
        body.AddBox(_size, offset, 0f, layer, isTrigger);
}
