using Engine.Core;
using Engine.Physics;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// An area of the airship that scales a crewmate's light radius while the crewmate's collider touches
/// <see cref="Hitbox"/>; the airship's radius rule reads it, it has no behaviour of its own.
/// </summary>
/// <remarks>It lives with the ship, not with the light, because the ship's radius rule is game code, which cannot
/// reach the interface's types.</remarks>
public sealed class LightAffector : Behaviour
{
    public float Multiplier { get; set; } = 1f;

    private Collider2D? _hitbox;

    /// <summary>The zone's collider component; its physics collider is the hitbox unless one was set.</summary>
    public ColliderComponent? Area { get; set; }

    public Collider2D? Hitbox
    {
        get => _hitbox ?? Area?.Collider;
        set => _hitbox = value;
    }
}
