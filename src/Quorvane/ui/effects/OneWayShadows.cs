using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Players;

namespace Quorvane.Ui.Effects;

/// <summary>
/// A wall whose colliders block the light only for lights outside <see cref="RoomCollider"/>, and, with
/// <see cref="IgnoreImpostor"/>, never for an impostor's.
/// </summary>
public sealed class OneWayShadows : Behaviour
{
    /// <summary>The room a light must stand in to see through the wall.</summary>
    public Collider2D? RoomCollider { get; set; }

    /// <summary>
    /// The room as a scene collider, read when <see cref="RoomCollider"/> is unset: a map's room makes its shape only
    /// when it wakes, after the wall was built.
    /// </summary>
    public ColliderComponent? RoomArea { get; set; }

    public bool IgnoreImpostor { get; set; }

    /// <summary>Whether the wall lets <paramref name="lightSource"/> through.</summary>
    public bool IsIgnored(LightSource lightSource)
    {
        if (IgnoreImpostor && PlayerControl.LocalPlayer?.Data is { IsImpostor: true })
        {
            return true;
        }

        var position = lightSource.Transform.Position;
        var room = RoomCollider ?? RoomArea?.Collider;
        return room != null && room.OverlapPoint(new System.Numerics.Vector2(position.X, position.Y));
    }

    protected override void OnEnable() => LightSource.Register(this);

    protected override void OnDisable() => LightSource.Unregister(this);
}
