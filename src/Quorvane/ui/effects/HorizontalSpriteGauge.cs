using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>A horizontal gauge that narrows the fill sprite itself, keeping its left edge, its y and its z.</summary>
public sealed class HorizontalSpriteGauge : Behaviour
{
    public float Value { get; set; } = 0.5f;

    public float MaxValue { get; set; } = 1f;

    public float MaskScale { get; set; } = 1f;

    public SpriteRenderer? Mask { get; set; }

    public float LastValue { get; private set; } = float.MinValue;

    protected override void Update()
    {
        if (MaxValue == 0f || Value == LastValue || Mask == null)
        {
            return;
        }

        LastValue = Value;
        var fill = Value / MaxValue * MaskScale;
        var width = Mask.Sprite?.Size.X ?? 0f;
        var scale = Mask.Transform.LocalScale;
        var position = Mask.Transform.LocalPosition;
        Mask.Transform.LocalScale = new Vector3(fill, scale.Y, scale.Z);
        Mask.Transform.LocalPosition = new Vector3(width * (MaskScale - fill) * -0.5f, position.Y, position.Z);
    }
}
