namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>The medical scanner pad; a scanned player stands at <see cref="Position"/> + <see cref="Offset"/>.</summary>
public sealed record ScannerPadData
{
    public required MapPoint Position { get; init; }

    public MapPoint Offset { get; init; }

    public MapPoint StandingPoint => Position + Offset;
}
