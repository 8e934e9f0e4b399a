using System.Numerics;

namespace Engine.Drawing;

/// <summary>Draws a <see cref="ProceduralSprite"/> at its transform, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public ProceduralSprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>
    /// The size the sprite is drawn at in local units, stretched about its pivot, or null for the sprite's own size.
    /// Gauges and bars set it to grow a piece without a new sprite.
    /// </summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>The size the sprite is drawn at: <see cref="DrawSize"/>, else the sprite's own, else zero.</summary>
    public Vector2 Size => DrawSize ?? Sprite?.Size ?? Vector2.Zero;

    /// <summary>The sprite's rectangle about its pivot at <see cref="Size"/>, with room for an outline ring.</summary>
    public override bool TryGetLocalBounds(out Rect bounds)
    {
        if (Sprite is not { } sprite)
        {
            bounds = default;
            return false;
        }

        var size = Size;
        var margin = MathF.Max(size.X, size.Y) * 0.1f;
        bounds = new Rect((-sprite.Pivot.X * size.X) - margin, (-sprite.Pivot.Y * size.Y) - margin, size.X + (2f * margin), size.Y + (2f * margin));
        return true;
    }
}
