namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>A zone that multiplies a crewmate's light radius.</summary>
public sealed record LightAffectorData
{
    public required IReadOnlyList<MapPoint> Area { get; init; }

    public required float Multiplier { get; init; }
}
