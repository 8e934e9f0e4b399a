namespace Quorvane.Game.Ship.Maps;

public enum DoorKind
{
    PlainDoor,

    /// <summary>Reopens by itself after a while.</summary>
    AutoOpenDoor,

    AutoCloseDoor,
}
