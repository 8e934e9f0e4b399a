namespace Quorvane.Game.Ship.Maps.Doors;

/// <summary>A sensor whose passages the door-log console lists; its light blinks when someone walks through.</summary>
public sealed record DoorSensorData
{
    public required DoorSensorLocation Location { get; init; }

    /// <summary>The rectangle a player must enter to be logged.</summary>
    public required IReadOnlyList<MapPoint> Area { get; init; }

    public required MapPoint Light { get; init; }

    public override string ToString() => $"door sensor {Location}";
}
