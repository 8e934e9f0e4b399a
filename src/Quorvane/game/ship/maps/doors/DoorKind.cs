namespace Quorvane.Game.Ship.Maps.Doors;

public enum DoorKind
{
    PlainDoor,

    /// <summary>Reopens by itself after a while.</summary>
    AutoOpenDoor,

    AutoCloseDoor,
}
