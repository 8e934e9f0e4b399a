/*
 * Runs a map-bound chamber operation when the local player presses the button, then blocks further
 * presses for a cooldown. CanUse requires an idle chamber, a living and movable player, a clear
 * line to Target, an expired cooldown and enough reach, in that order. Use repeats the check,
 * starts the cooldown and invokes OnUse, while Update counts the cooldown down.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>A button at a chamber door; what it does to its chamber is bound by the map.</summary>
public sealed class DeconControl : Behaviour, IUsable
{
    public const float CooldownDuration = 6f;

    public DeconSystem? System { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public SpriteRenderer? Image { get; set; }

    public AudioClip? UseSound { get; set; } = MapPieceSounds.DeconButton;

    /// <summary>The chamber operation the map binds to this button.</summary>
    public Action? OnUse { get; set; }

    public float Cooldown { get; set; }

    /// <summary>
    /// Runs from 1 just after a press down to 0 when ready; with 3 s left it is 0.5.
    /// </summary>
    public float PercentCool => Cooldown / CooldownDuration;

    public ImageNames UseIcon => ImageNames.UseButton;

    /// <summary>The point the player must reach and see: the button's foot.</summary>
    public Vector2 Target => new(Transform.Position.X, Transform.Position.Y - 0.1f);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        canUse = couldUse = false;
        // A button with no System skips the idle test and relies on the remaining conditions.
        if (System != null && System.CurState != DeconSystem.States.Idle)
        {
            return float.MaxValue;
        }

        if (pc.IsDead || pc.Object is not { CanMove: true } player)
        {
            return float.MaxValue;
        }

        var from = player.GetTruePosition();
        var target = Target;
        couldUse = !PhysicsHelpers.AnythingBetween(from, target, Constants.ShipAndObjectsMask, false);
        // A running cooldown leaves couldUse true, whereas a blocked line makes both flags false.
        if (!couldUse || Cooldown > 0f)
        {
            return float.MaxValue;
        }

        var distance = Vector2.Distance(from, target);
        canUse = distance <= UsableDistance;
        return distance;
    }

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public void Use()
    {
        if (PlayerControl.LocalPlayer?.Data is not { } data)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse)
        {
            return;
        }

        // Set before OnUse runs, so a second use during the operation is already refused by
        // CanUse.
        Cooldown = CooldownDuration;
        if (Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
        {
            SoundManager.Instance.PlaySound(UseSound, false, 1f);
        }

        OnUse?.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        // The floor at zero keeps PercentCool from going negative.
        Cooldown = MathF.Max(0f, Cooldown - Time.DeltaTime);
    }
}
