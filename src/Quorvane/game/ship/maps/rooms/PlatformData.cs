namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>The moving platform across a gap, with its console at each side.</summary>
public sealed record PlatformData
{
    public required MapPoint LeftPosition { get; init; }

    public required MapPoint RightPosition { get; init; }

    public required MapPoint LeftUsePosition { get; init; }

    public required MapPoint RightUsePosition { get; init; }

    public required MapPoint LeftConsole { get; init; }

    public required MapPoint RightConsole { get; init; }

    public float ConsoleUsableDistance { get; init; } = 0.5f;
}
