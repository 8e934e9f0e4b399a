namespace Quorvane.Game.Seams;

/// <summary>
/// The main camera's follower as the game sets it: the ship gives it the map's sway when its systems are built. The
/// follower registers it as a world service while it is enabled.
/// </summary>
public interface IFollowerCamera
{
    /// <summary>Sway amplitude in world units; 0 is no sway.</summary>
    float ShakeAmount { get; set; }

    float ShakePeriod { get; set; }
}
