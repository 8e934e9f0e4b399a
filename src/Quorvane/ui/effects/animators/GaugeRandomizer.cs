/*
 * Start records the gauge's height and this object's local y; each Update derives a new height and
 * position from those, so the shifts never add up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Jiggles a gauge's drawn height with slow noise, keeping its foot where it stands.</summary>
public sealed class GaugeRandomizer : Behaviour
{
    private float _naturalSizeY;
    private float _naturalY;

    /// <summary>
    /// Drawn heights in the gauge's size units, not fractions of its natural height.
    /// </summary>
    public FloatRange Range { get; set; } = new(0.5f, 1f);

    public SpriteRenderer? Gauge { get; set; }

    public float Frequency { get; set; } = 1f;

    public float Offset { get; set; } = 1f;

    protected override void Start()
    {
        _naturalSizeY = Gauge?.Size.Y ?? 0f;
        _naturalY = Transform.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (Gauge == null)
        {
            return;
        }

        var h = Range.Lerp(0.5f + (0.5f * PerlinNoise.Noise(Offset, Time.CurrentTime * Frequency)));
        Gauge.DrawSize = new Vector2(Gauge.Size.X, h);
        var p = Transform.LocalPosition;
        // Half the lost height is taken off y: natural height 1 drawn at 0.5 lowers the centre by
        // 0.25.
        Transform.LocalPosition = new Vector3(p.X, _naturalY - ((_naturalSizeY - h) / 2f), p.Z);
    }
}
