using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>A horizontal gauge that narrows the fill sprite itself, keeping its left edge, its y and its z.</summary>
public sealed class HorizontalSpriteGauge : Gauge<SpriteRenderer>
{
    public float MaskScale { get; set; } = 1f;

    protected override void Draw(SpriteRenderer mask, float fraction)
    {
        var fill = fraction * MaskScale;
        var width = mask.Sprite?.Size.X ?? 0f;
        var scale = mask.Transform.LocalScale;
        var position = mask.Transform.LocalPosition;
        mask.Transform.LocalScale = new Vector3(fill, scale.Y, scale.Z);
        mask.Transform.LocalPosition = new Vector3(width * (MaskScale - fill) * -0.5f, position.Y, position.Z);
    }
}
