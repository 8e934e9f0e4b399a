using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>A named area of the map; <see cref="SystemTypes.Hallway"/> marks a corridor that is never looked up by id.</summary>
public sealed record RoomData
{
    public required SystemTypes Id { get; init; }

    public required IReadOnlyList<MapPoint> Area { get; init; }

    public RoomClass Class { get; init; } = RoomClass.RiradShipRoom;

    /// <summary>Name of the room's camera in <see cref="ShipMapData.Cameras"/>, if it has one.</summary>
    public string? Camera { get; init; }

    public string? AmbientSound { get; init; }

    public float AmbientVolume { get; init; } = 0.7f;

    public float AmbientMaxDist { get; init; } = 8;

    public MapPoint AmbientOffset { get; init; }

    public int Priority { get; init; }

    public string? FootStepSounds { get; init; }
}
