namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>One end of a ladder.</summary>
public sealed record LadderData
{
    public required int Id { get; init; }

    public required MapPoint Position { get; init; }

    public bool IsTop { get; init; }

    /// <summary>Id of the other end.</summary>
    public required int Destination { get; init; }
}
