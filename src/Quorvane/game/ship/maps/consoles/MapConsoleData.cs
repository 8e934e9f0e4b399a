using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>The console that opens the map with the room-occupancy counts.</summary>
public sealed record MapConsoleData
{
    public required SystemTypes Room { get; init; }

    public required MapPoint Position { get; init; }

    public float UsableDistance { get; init; } = 1;

    public string? Image { get; init; }

    public override string ToString() => $"map console in {Room} at {Position}";
}
