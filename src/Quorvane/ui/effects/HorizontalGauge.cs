using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Fills a bar from the left by narrowing its clip rectangle, whose left edge stays in place. Screens write
/// <see cref="Value"/> and <see cref="MaxValue"/>; the gauge redraws on the next frame, and only when the value changed.
/// Values above the maximum overfill.
/// </summary>
public sealed class HorizontalGauge : Behaviour
{
    public float Value { get; set; } = 0.5f;

    public float MaxValue { get; set; } = 1f;

    public float MaskScale { get; set; } = 1f;

    public MaskRenderer? Mask { get; set; }

    /// <summary>The value last drawn; the lowest float at first, so the first frame always draws.</summary>
    public float LastValue { get; private set; } = float.MinValue;

    protected override void Update()
    {
        if (MaxValue == 0f || Value == LastValue || Mask == null)
        {
            return;
        }

        LastValue = Value;
        var fill = Value / MaxValue * MaskScale;
        var width = Mask.Area.Width;
        Mask.Transform.LocalScale = new Vector3(fill, 1f, 1f);
        Mask.Transform.LocalPosition = new Vector3(width * (MaskScale - fill) * -0.5f, 0f, 0f);
    }
}
