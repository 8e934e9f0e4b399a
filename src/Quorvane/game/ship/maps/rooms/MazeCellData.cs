namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>A cell of the electrical maze and the doors (indexes into the maze's door list) on its border.</summary>
public sealed record MazeCellData
{
    public required string Name { get; init; }

    public required IReadOnlyList<int> Doors { get; init; }
}
