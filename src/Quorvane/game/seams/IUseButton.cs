namespace Quorvane.Game.Seams;

/// <summary>The HUD's use button.</summary>
/// <remarks>TODO: its target setter arrives with the usables contract of the proximity scan, which it takes.</remarks>
public interface IUseButton
{
    /// <summary>Uses the closest usable, or for an impostor without a target opens the sabotage map.</summary>
    void DoClick();
}
