using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps.Doors;

/// <summary>A decontamination chamber; the ship registers it as a system under <see cref="TargetSystem"/>.</summary>
public sealed record DeconChamberData
{
    public SystemTypes TargetSystem { get; init; } = SystemTypes.Decontamination;

    public required IReadOnlyList<MapPoint> Area { get; init; }

    public required ManualDoorData UpperDoor { get; init; }

    public required ManualDoorData LowerDoor { get; init; }

    public float DoorOpenTime { get; init; } = 3;

    public float DeconTime { get; init; } = 3;

    public IReadOnlyList<DeconControlData> Controls { get; init; } = [];

    /// <summary>Where the sprayers stand, inside <see cref="Area"/>; each sprays towards the chamber's middle.</summary>
    public IReadOnlyList<MapPoint> Sprayers { get; init; } = [];
}
