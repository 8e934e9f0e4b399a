using Engine.Core;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A security camera of the map, shown by the camera screens.</summary>
/// <remarks>TODO: its light and animation come with the security work.</remarks>
public sealed class SurvCamera : Behaviour
{
    public string CamName { get; set; } = string.Empty;

    /// <summary>Key of the localised name.</summary>
    public string NewName { get; set; } = string.Empty;

    public float CamSize { get; set; } = 3f;

    public float CamAspect { get; set; } = 1f;

    public System.Numerics.Vector2 Offset { get; set; }
}
