using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>One row of the system table, in insertion order.</summary>
public sealed record SystemEntryData
{
    public required SystemTypes Key { get; init; }

    public required SystemKind Kind { get; init; }

    /// <summary>Countdown length in seconds of the critical sabotages; 0 for the others.</summary>
    public float Duration { get; init; }
}
