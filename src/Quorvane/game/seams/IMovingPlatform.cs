namespace Quorvane.Game.Seams;

/// <summary>The airship's moving platform, registered while it exists.</summary>
/// <remarks>TODO: the platform itself replaces this door when the ladders and platform arrive.</remarks>
public interface IMovingPlatform
{
    /// <summary>Host only: carries the player across.</summary>
    void Use(Players.PlayerControl player);
}
