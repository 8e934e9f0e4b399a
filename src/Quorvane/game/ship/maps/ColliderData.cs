namespace Quorvane.Game.Ship.Maps;

/// <summary>
/// A chain of wall segments through <see cref="Points"/>; a closed chain also joins the last point to the first.
/// A closed chain on an object layer is a solid piece of furniture.
/// </summary>
public sealed record ColliderData
{
    public required ColliderLayer Layer { get; init; }

    public required IReadOnlyList<MapPoint> Points { get; init; }

    public bool Closed { get; init; } = true;

    public string? Name { get; init; }
}
