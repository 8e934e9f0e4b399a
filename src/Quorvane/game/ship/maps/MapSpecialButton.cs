namespace Quorvane.Game.Ship.Maps;

/// <summary>The sabotage a room's special button of the sabotage map starts.</summary>
public enum MapSpecialButton
{
    None,
    Reactor,
    Comms,
    Oxygen,
    Lights,
    Seismic,
}
