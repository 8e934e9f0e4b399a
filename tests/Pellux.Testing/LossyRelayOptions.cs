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
}
