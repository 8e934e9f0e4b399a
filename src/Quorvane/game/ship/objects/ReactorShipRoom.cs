namespace Quorvane.Game.Ship.Objects;

/// <summary>The reactor room, which shows the meltdown.</summary>
/// <remarks>TODO: the meltdown visuals come with the reactor sabotage.</remarks>
public sealed class ReactorShipRoom : RiradShipRoom
{
    /// <summary>Returns the room's visuals to normal once the alarm is stopped.</summary>
    public void StopMeltdown()
    {
    }
}
