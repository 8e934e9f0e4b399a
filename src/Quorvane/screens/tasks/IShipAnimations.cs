namespace Quorvane.Screens.Tasks;

/// <summary>
/// Stands in for the ship and the local player's animation call where a world has no match to show the
/// effects in, such as a screen tested alone.
/// </summary>
public interface IShipAnimations
{
    /// <summary>True while the ship already plays the animation, so a screen does not send it again.</summary>
    bool IsPlaying(byte animation);

    void RpcPlayAnimation(byte animation);
}
