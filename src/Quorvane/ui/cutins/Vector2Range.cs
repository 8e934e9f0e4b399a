using System.Numerics;

namespace Quorvane.Ui.Cutins;

/// <summary>A span between two points, read at a fraction that is not clamped, so an easing curve may overshoot.</summary>
public sealed class Vector2Range(Vector2 min, Vector2 max)
{
    public Vector2 Min { get; set; } = min;

    public Vector2 Max { get; set; } = max;

    public Vector2 LerpUnclamped(float p) => Min + ((Max - Min) * p);
}
