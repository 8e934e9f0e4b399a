namespace Quorvane.Game.Ship.Maps.Doors;

/// <summary>A door moved only by its chamber.</summary>
public sealed record ManualDoorData
{
    public required MapPoint Position { get; init; }

    public bool Vertical { get; init; }

    public float Size { get; init; } = 2;
}
