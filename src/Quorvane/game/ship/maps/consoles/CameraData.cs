namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>A security camera that the camera screens show.</summary>
public sealed record CameraData
{
    public required string CamName { get; init; }

    /// <summary>Key of the localised name.</summary>
    public required string NewName { get; init; }

    public required MapPoint Position { get; init; }

    public float CamSize { get; init; } = 3;

    public float CamAspect { get; init; } = 1;

    public MapPoint Offset { get; init; }
}
