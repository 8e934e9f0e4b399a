using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>One room of the sabotage map: its door button, its special button, and where they sit (the room area's centroid by default).</summary>
public sealed record SabotageMapRoomData
{
    public required SystemTypes Room { get; init; }

    public bool DoorButton { get; init; }

    public MapSpecialButton Special { get; init; }

    public MapPoint? Anchor { get; init; }
}
