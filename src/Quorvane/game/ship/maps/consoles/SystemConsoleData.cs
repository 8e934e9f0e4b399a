/*
 * Describes one console that opens a ship screen, with Kind choosing which; Kind, Room and
 * Position must be set at creation.
 */
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Consoles;

public sealed record SystemConsoleData
{
    public required SystemConsoleKind Kind { get; init; }

    public required SystemTypes Room { get; init; }

    public required MapPoint Position { get; init; }

    public float UsableDistance { get; init; } = 1;

    public bool FreeplayOnly { get; init; }

    public bool OnlyFromBelow { get; init; }

    public string? Image { get; init; }

    /// <summary>
    /// Vitals in Admin gives "Vitals console in Admin at" and then the position.
    /// </summary>
    public override string ToString() => $"{Kind} console in {Room} at {Position}";
}
