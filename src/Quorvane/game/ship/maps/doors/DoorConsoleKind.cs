namespace Quorvane.Game.Ship.Maps.Doors;

public enum DoorConsoleKind
{
    None,

    /// <summary>Opens a door screen.</summary>
    DoorConsole,

    /// <summary>Opens the door at once.</summary>
    OpenDoorConsole,
}
