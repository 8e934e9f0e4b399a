using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Stretches a fill sprite of one unit's height up from <see cref="YRange"/>'s bottom; values above the maximum
/// overfill. <see cref="TopY"/> tells screens where the fill ends.
/// </summary>
public sealed class VerticalSpriteGauge : Behaviour
{
    public float Value { get; set; } = 0.5f;

    public float MaxValue { get; set; } = 1f;

    public FloatRange YRange { get; set; } = new(0f, 1f);

    public SpriteRenderer? Mask { get; set; }

    public float LastValue { get; private set; } = float.MinValue;

    /// <summary>The local y of the fill's top edge after the last redraw.</summary>
    public float TopY { get; private set; }

    protected override void Update()
    {
        if (MaxValue == 0f || Value == LastValue || Mask == null)
        {
            return;
        }

        LastValue = Value;
        var fill = Value / MaxValue * YRange.Width;
        var scale = Mask.Transform.LocalScale;
        var position = Mask.Transform.LocalPosition;
        Mask.Transform.LocalScale = new Vector3(scale.X, fill, scale.Z);
        Mask.Transform.LocalPosition = new Vector3(position.X, YRange.Min + (fill / 2f), position.Z);
        TopY = YRange.Min + fill;
    }
}
