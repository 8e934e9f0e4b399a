using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>Fills a bar from the bottom by shortening its clip rectangle; it stops at full.</summary>
public sealed class VerticalGauge : Behaviour
{
    public float Value { get; set; } = 0.5f;

    public float MaxValue { get; set; } = 1f;

    public float MaskScale { get; set; } = 1f;

    public MaskRenderer? Mask { get; set; }

    public float LastValue { get; private set; } = float.MinValue;

    protected override void Update()
    {
        if (MaxValue == 0f || Value == LastValue || Mask == null)
        {
            return;
        }

        LastValue = Value;
        var fill = Math.Clamp(Value / MaxValue, 0f, 1f) * MaskScale;
        var height = Mask.Area.Height;
        var scale = Mask.Transform.LocalScale;
        Mask.Transform.LocalScale = new Vector3(scale.X, fill, scale.Z);
        Mask.Transform.LocalPosition = new Vector3(0f, height * (MaskScale - fill) * -0.5f, 0f);
    }
}
