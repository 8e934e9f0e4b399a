/*
 * One entry of a decontamination chamber's Controls, pairing a place with its door action.
 */
namespace Quorvane.Game.Ship.Maps.Doors;

public sealed record DeconControlData
{
    public required MapPoint Position { get; init; }

    public required DeconControlAction Action { get; init; }

    public float UsableDistance { get; init; } = 1;
}
