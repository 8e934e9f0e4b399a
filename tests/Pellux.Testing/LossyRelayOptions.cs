namespace Pellux.Testing;

/// <summary>What a <see cref="LossyRelay"/> does to each datagram; every chance is between 0 and 1.</summary>
public sealed record LossyRelayOptions
{
    public int Seed { get; init; } = 1;

    public double DropChance { get; init; }

    public double DuplicateChance { get; init; }

    /// <summary>Chance that a datagram is held back, by 1 to <see cref="MaxDelayMs"/> ms, so later ones overtake it.</summary>
    public double DelayChance { get; init; }

    public int MaxDelayMs { get; init; } = 20;

    /// <summary>
    /// When set, each datagram's fate follows from what it is (direction, kind, reliable id, passes so far), so a
    /// seed loses the same datagrams whatever the threads' timing; otherwise the fates are drawn in turn from one
    /// sequence for all the traffic of a direction, and a datagram more or less anywhere shifts every later one.
    /// </summary>
    public bool FatesByDatagram { get; init; }
}
