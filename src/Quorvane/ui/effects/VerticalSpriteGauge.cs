using System.Numerics;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Stretches a fill sprite of one unit's height up from <see cref="YRange"/>'s bottom; values above the maximum
/// overfill. <see cref="TopY"/> tells screens where the fill ends.
/// </summary>
public sealed class VerticalSpriteGauge : Gauge<SpriteRenderer>
{
    public FloatRange YRange { get; set; } = new(0f, 1f);

    /// <summary>The local y of the fill's top edge after the last redraw.</summary>
    public float TopY { get; private set; }

    protected override void Draw(SpriteRenderer mask, float fraction)
    {
        var fill = fraction * YRange.Width;
        var scale = mask.Transform.LocalScale;
        var position = mask.Transform.LocalPosition;
        mask.Transform.LocalScale = new Vector3(scale.X, fill, scale.Z);
        mask.Transform.LocalPosition = new Vector3(position.X, YRange.Min + (fill / 2f), position.Z);
        TopY = YRange.Min + fill;
    }
}
