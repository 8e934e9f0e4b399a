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

    public bool IgnoreImpostor { get; set; }

    /// <summary>Whether the wall lets <paramref name="lightSource"/> through.</summary>
    public bool IsIgnored(LightSource lightSource)
    {
        if (IgnoreImpostor && PlayerControl.LocalPlayer?.Data is { IsImpostor: true })
        {
            return true;
        }

        var position = lightSource.Transform.Position;
        return RoomCollider != null && RoomCollider.OverlapPoint(new System.Numerics.Vector2(position.X, position.Y));
    }

    protected override void OnEnable() => LightSource.Register(this);

    protected override void OnDisable() => LightSource.Unregister(this);
}
