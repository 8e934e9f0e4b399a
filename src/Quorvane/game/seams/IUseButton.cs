using Quorvane.Game.Ship.Objects;

namespace Quorvane.Game.Seams;

/// <summary>The HUD's use button.</summary>
public interface IUseButton
{
    /// <summary>Shows the icon of <paramref name="target"/>, or without one the sabotage or the dimmed use icon.</summary>
    void SetTarget(IUsable? target);

    /// <summary>Uses the closest usable, or for an impostor without a target opens the sabotage map.</summary>
    void DoClick();
}
