using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Doors;

/// <summary>A door across a doorway; its id is its place in the ship's door list.</summary>
public sealed record DoorData
{
    public required int Id { get; init; }

    public required SystemTypes Room { get; init; }

    public DoorKind Kind { get; init; } = DoorKind.AutoOpenDoor;

    /// <summary>Centre of the doorway.</summary>
    public required MapPoint Position { get; init; }

    /// <summary>True when the door runs along y, closing a doorway in a wall that runs along y.</summary>
    public bool Vertical { get; init; }

    /// <summary>Width of the doorway the door closes.</summary>
    public float Size { get; init; } = 2;

    public DoorConsoleKind Console { get; init; } = DoorConsoleKind.None;

    public (MapPoint From, MapPoint To) Span() => Vertical
        ? (new MapPoint(Position.X, Position.Y - (Size / 2)), new MapPoint(Position.X, Position.Y + (Size / 2)))
        : (new MapPoint(Position.X - (Size / 2), Position.Y), new MapPoint(Position.X + (Size / 2), Position.Y));

    public override string ToString() => $"door {Id} of {Room}";
}
