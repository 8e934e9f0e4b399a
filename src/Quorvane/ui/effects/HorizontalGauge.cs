using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Fills a bar from the left by narrowing its clip rectangle, whose left edge stays in place. Values above the maximum
/// overfill.
/// </summary>
public sealed class HorizontalGauge : Gauge<MaskRenderer>
{
    public float MaskScale { get; set; } = 1f;

    protected override void Draw(MaskRenderer mask, float fraction)
    {
        var fill = fraction * MaskScale;
        var width = mask.Area.Width;
        mask.Transform.LocalScale = new Vector3(fill, 1f, 1f);
        mask.Transform.LocalPosition = new Vector3(width * (MaskScale - fill) * -0.5f, 0f, 0f);
    }
}
