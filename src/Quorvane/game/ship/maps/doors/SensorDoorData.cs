namespace Quorvane.Game.Ship.Maps.Doors;

/// <summary>A sliding door that opens by itself while a player is near.</summary>
public sealed record SensorDoorData
{
    /// <summary>Centre of the doorway.</summary>
    public required MapPoint Position { get; init; }

    /// <summary>True when the door runs along y, closing a doorway in a wall that runs along y.</summary>
    public bool Vertical { get; init; }

    /// <summary>Width of the doorway the door closes.</summary>
    public float Size { get; init; } = 2;

    public float ActivationDistance { get; init; } = 2;

    /// <summary>Seconds the door takes to slide open or shut.</summary>
    public required float OpenDuration { get; init; }

    public (MapPoint From, MapPoint To) Span() => Vertical
        ? (new MapPoint(Position.X, Position.Y - (Size / 2)), new MapPoint(Position.X, Position.Y + (Size / 2)))
        : (new MapPoint(Position.X - (Size / 2), Position.Y), new MapPoint(Position.X + (Size / 2), Position.Y));

    public override string ToString() => $"sensor door at {Position}";
}
