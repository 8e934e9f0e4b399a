using Quorvane.Game.Ship.Maps.Doors;
namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>The maze of static doors; its first cell is the start cell.</summary>
public sealed record ElectricalMazeData
{
    public required IReadOnlyList<ManualDoorData> Doors { get; init; }

    public required IReadOnlyList<MazeCellData> Rooms { get; init; }

    /// <summary>The two exit doors, as indexes into <see cref="Doors"/>.</summary>
    public required IReadOnlyList<int> LeftExits { get; init; }
}
