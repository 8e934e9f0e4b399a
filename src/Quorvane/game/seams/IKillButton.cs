namespace Quorvane.Game.Seams;

/// <summary>The HUD's kill button.</summary>
public interface IKillButton
{
    /// <summary>Kills the target while the button is usable, then drops the target.</summary>
    void PerformKill();

    /// <summary>Shows the cooldown fraction and the whole seconds left; cooling down while the timer is above 0.</summary>
    void SetCoolDown(float timer, float maxTimer);

    /// <summary>Outlines the new target, clears the old one's outline and shows the button enabled or dimmed.</summary>
    void SetTarget(Players.PlayerControl? target);
}
