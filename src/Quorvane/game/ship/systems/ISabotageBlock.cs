namespace Quorvane.Game.Ship.Systems;

/// <summary>The ship's sabotage system as the match start sees it.</summary>
public interface ISabotageBlock
{
    /// <summary>Blocks new sabotages for <paramref name="seconds"/>.</summary>
    void ForceSabTime(float seconds);
}
