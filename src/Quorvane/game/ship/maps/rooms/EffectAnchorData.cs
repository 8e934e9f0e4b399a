using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>Where a drawn effect of the map stands; it must lie inside its room.</summary>
public sealed record EffectAnchorData
{
    public required EffectAnchorKind Kind { get; init; }

    public required SystemTypes Room { get; init; }

    public required MapPoint Position { get; init; }

    public override string ToString() => $"{Kind} anchor in {Room}";
}
