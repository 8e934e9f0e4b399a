using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The usable the last physics step chose for this player, or none.</summary>
    public IUsable? ClosestUsable { get; set; }

    /// <summary>Uses what the last physics step chose, then clears it and the use button's target.</summary>
    public void UseClosest()
    {
        var usable = ClosestUsable;
        ClosestUsable = null;
        usable?.Use();
        World.GetService<IHudManager>()?.UseButton?.SetTarget(null);
    }

    /// <summary>
    /// Sets the kill timer, kept within the kill cooldown, and shows it on the kill button. With no cooldown set
    /// (0 or less) the call is ignored, as a cooldown of 0 would divide the button's ring by 0.
    /// </summary>
    public void SetKillTimer(float seconds)
    {
        var cooldown = GameOptions.KillCooldown;
        if (cooldown <= 0f)
        {
            return;
        }

        KillTimer = Math.Clamp(seconds, 0f, cooldown);
        World.GetService<IHudManager>()?.KillButton?.SetCoolDown(KillTimer, cooldown);
    }
}
