using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>Fills a bar from the bottom by shortening its clip rectangle; it stops at full.</summary>
public sealed class VerticalGauge : Gauge<MaskRenderer>
{
    public float MaskScale { get; set; } = 1f;

    protected override void Draw(MaskRenderer mask, float fraction)
    {
        var fill = Math.Clamp(fraction, 0f, 1f) * MaskScale;
        var height = mask.Area.Height;
        var scale = mask.Transform.LocalScale;
        mask.Transform.LocalScale = new Vector3(scale.X, fill, scale.Z);
        mask.Transform.LocalPosition = new Vector3(0f, height * (MaskScale - fill) * -0.5f, 0f);
    }
}
