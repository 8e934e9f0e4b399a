using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

public sealed record VentData
{
    /// <summary>Unique on the map; it travels as one byte.</summary>
    public required int Id { get; init; }

    public required SystemTypes Room { get; init; }

    public required MapPoint Position { get; init; }

    public int? Left { get; init; }

    public int? Right { get; init; }

    public int? Center { get; init; }

    /// <summary>Where a player stands to enter, relative to the vent.</summary>
    public MapPoint Offset { get; init; } = new(0, 0.3636057f);

    public float SpreadAmount { get; init; }

    public float SpreadShift { get; init; }

    /// <summary>The links in the arrow order Right, Left, Center.</summary>
    public IEnumerable<int> Links()
    {
        if (Right is { } right)
        {
            yield return right;
        }

        if (Left is { } left)
        {
            yield return left;
        }

        if (Center is { } center)
        {
            yield return center;
        }
    }

    public override string ToString() => $"vent {Id} in {Room}";
}
