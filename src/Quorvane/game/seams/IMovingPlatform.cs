namespace Quorvane.Game.Seams;

/// <summary>The airship's moving platform, registered while it exists.</summary>
public interface IMovingPlatform
{
    /// <summary>Host only: carries the player across.</summary>
    void Use(Players.PlayerControl player);
}
