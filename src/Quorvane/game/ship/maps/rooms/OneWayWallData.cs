using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>
/// A chain that casts the vision shadow only for a light standing outside <see cref="Room"/>, and, with
/// <see cref="IgnoreImpostor"/>, never for an impostor's. It stops no walker; the map's walls do that.
/// </summary>
public sealed record OneWayWallData
{
    public required IReadOnlyList<MapPoint> Points { get; init; }

    /// <summary>The room whose lights see through the wall; one room of the map, not a hallway.</summary>
    public required SystemTypes Room { get; init; }

    public bool IgnoreImpostor { get; init; }

    public bool Closed { get; init; }

    public override string ToString() => $"one-way wall of {Room}";
}
