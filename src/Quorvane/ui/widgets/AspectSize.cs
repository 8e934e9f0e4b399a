using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>Shrinks a sprite that would be wider than the screen; one that fits is never enlarged.</summary>
public sealed class AspectSize : Behaviour
{
    /// <summary>When set, its own width (no transform applied) is the width measured.</summary>
    public ProceduralSprite? Background { get; set; }

    public SpriteRenderer? Renderer { get; set; }

    /// <summary>The share of the screen's half width that half the sprite may take.</summary>
    public float PercentWidth { get; set; } = 0.95f;

    /// <summary>
    /// The scale at which an element at <paramref name="parentPos"/> keeps <paramref name="sprite"/> inside the screen's
    /// left edge, never above 1.
    /// </summary>
    public static float CalculateSize(Vector3 parentPos, ProceduralSprite sprite)
    {
        var cam = Camera.Main;
        var halfWidth = AspectPosition.HalfHeight(cam) * (cam?.Aspect ?? 1f);
        var width = sprite.Size.X;
        return width <= 0f ? 1f : MathF.Min(1f, (parentPos.X + halfWidth) / width * 0.98f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var cam = Camera.Main;
        var halfWidth = AspectPosition.HalfHeight(cam) * (cam?.Aspect ?? 1f);
        float width;
        if (Background != null)
        {
            width = Background.Size.X;
        }
        else if (Renderer != null && (Renderer.DrawSize != null || Renderer.Sprite != null))
        {
            // A renderer drawn at a set size is measured at that size, else at its sprite's.
            width = Renderer.Size.X * Renderer.Transform.LossyScale.X;
        }
        else
        {
            return;
        }

        if (width <= 0f)
        {
            return;
        }

        var scale = PercentWidth * halfWidth / (width / 2f);
        if (scale < 1f)
        {
            Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
