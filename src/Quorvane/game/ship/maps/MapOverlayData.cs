using Quorvane.Game.Ship.Maps.Rooms;
namespace Quorvane.Game.Ship.Maps;

/// <summary>The map overlay's layers: the sabotage map's rooms and the admin map's counted rooms.</summary>
public sealed record MapOverlayData
{
    public IReadOnlyList<SabotageMapRoomData> SabotageRooms { get; init; } = [];

    public IReadOnlyList<CountedRoomData> CountedRooms { get; init; } = [];
}
