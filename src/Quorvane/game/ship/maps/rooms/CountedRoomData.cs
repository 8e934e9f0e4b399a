using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>One room the admin map counts people in; the count sits at the anchor (the room area's centroid by default).</summary>
public sealed record CountedRoomData
{
    public required SystemTypes Room { get; init; }

    public MapPoint? Anchor { get; init; }
}
