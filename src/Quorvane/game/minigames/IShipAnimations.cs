namespace Quorvane.Game.Minigames;

/// <summary>
/// The ship animations a finished screen shows to every player (shields lighting up, the gun firing, the
/// hatch opening), sent by the local player's animation call. The ids are the player's animation row.
/// </summary>
public interface IShipAnimations
{
    /// <summary>True while the ship already plays the animation, so a screen does not send it again.</summary>
    bool IsPlaying(byte animation);

    void RpcPlayAnimation(byte animation);
}
