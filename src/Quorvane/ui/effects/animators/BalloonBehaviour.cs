/*
 * Each frame recomputes the local position from the absolute clock and Origin, so no drift
 * accumulates and outside changes to the position are overwritten.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Drifts about its origin: noise sideways, a sine up and down.</summary>
public sealed class BalloonBehaviour : Behaviour
{
    public Vector2 Origin { get; set; }

    public float PeriodX { get; set; } = 4f;

    /// <summary>
    /// Multiplies time, so larger is faster: at 4 one bob takes 2π/4, about 1.57 seconds.
    /// </summary>
    public float PeriodY { get; set; } = 4f;

    public float MagnitudeX { get; set; } = 3f;

    public float MagnitudeY { get; set; } = 3f;

    protected override void Update()
    {
        var time = Time.CurrentTime;
        Transform.LocalPosition = new Vector3(
            Origin.X + (PerlinNoise.Noise(time * PeriodX, 1f) * MagnitudeX),
            Origin.Y + (MathF.Sin(time * PeriodY) * MagnitudeY),
            0f);
    }
}
