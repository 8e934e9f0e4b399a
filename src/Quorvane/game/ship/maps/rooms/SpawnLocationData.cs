namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>A place the spawn chooser offers.</summary>
public sealed record SpawnLocationData
{
    /// <summary>Key of the localised location name.</summary>
    public required string Name { get; init; }

    public required MapPoint Location { get; init; }
}
