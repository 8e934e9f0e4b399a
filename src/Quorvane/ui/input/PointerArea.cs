using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>
/// A box that pointers hit, in its object's local space (so it scales and turns with it). Hit tests are plain
/// geometry, outside the physics world.
/// </summary>
public sealed class PointerArea : Behaviour
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool Contains(Vector2 worldPoint)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}
