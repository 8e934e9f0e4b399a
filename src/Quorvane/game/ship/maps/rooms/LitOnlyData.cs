using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>A flat shape drawn only while the local player's light reaches it, or everywhere for a dead player.</summary>
public sealed record LitOnlyData
{
    public required SystemTypes Room { get; init; }

    /// <summary>The shape's outline, which lies inside <see cref="Room"/>.</summary>
    public required IReadOnlyList<MapPoint> Outline { get; init; }

    public MapColor Color { get; init; } = new(255, 255, 255, 255);

    public override string ToString() => $"lit-only shape in {Room}";
}
