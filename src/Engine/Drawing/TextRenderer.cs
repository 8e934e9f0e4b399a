using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// Draws text at its transform: the top of the first line at the origin, aligned horizontally about it. Font size
/// is the line height in world units. With <see cref="RichText"/> the game's tags (colour, link, ...) are read as
/// markup rather than shown.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 0.25f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public bool RichText { get; set; } = true;

    /// <summary>Lines wrap at this width in world units; 0 means no wrapping.</summary>
    public float MaxWidth { get; set; }

    /// <summary>Measures the current text with the world's measurer.</summary>
    public TextMetrics Measure() => World.TextMeasurer.Measure(Text, FontSize, MaxWidth, RichText);

    /// <summary>
    /// The world rectangle the text covers, as it is drawn: the first line's top at the origin, aligned left, centred
    /// or right about it, scaled by the transform (rotation is not taken into account).
    /// </summary>
    public Rect WorldRect()
    {
        var metrics = Measure();
        var scale = Transform.LossyScale;
        var (width, height) = (metrics.Width * MathF.Abs(scale.X), metrics.Height * MathF.Abs(scale.Y));
        var at = Transform.Position;
        var left = Alignment switch
        {
            TextAlignment.Center => at.X - (width / 2f),
            TextAlignment.Right => at.X - width,
            _ => at.X,
        };
        return new Rect(left, at.Y - height, width, height);
    }

    /// <summary>
    /// The id of the link drawn under <paramref name="worldPoint"/>, or null. A character covers its advance across
    /// and its line's height down, placed as the text is drawn (lines aligned about the origin, the first line's top
    /// at the origin), so a point between two lines or past a line's end finds nothing.
    /// </summary>
    public string? FindLinkAt(Vector2 worldPoint)
    {
        if (!RichText || Text.Length == 0 || FontSize <= 0f)
        {
            return null;
        }

        var local = Transform.InverseTransformPoint(worldPoint);
        var metrics = Measure();
        if (local.Y > 0f || metrics.LineHeight <= 0f)
        {
            return null;
        }

        var line = (int)(-local.Y / metrics.LineHeight);
        var lineOffset = 0f;
        if (Alignment != TextAlignment.Left)
        {
            var width = 0f;
            foreach (var extent in metrics.Characters)
            {
                if (extent.Line == line && !char.IsWhiteSpace(extent.Character))
                {
                    width = Math.Max(width, extent.X + extent.Width);
                }
            }

            lineOffset = Alignment == TextAlignment.Center ? -width / 2f : -width;
        }

        foreach (var extent in metrics.Characters)
        {
            var left = lineOffset + extent.X;
            if (extent.Line == line && local.X >= left && local.X < left + extent.Width)
            {
                return Engine.Drawing.Text.RichText.LinkAt(Text, extent.SourceIndex);
            }
        }

        return null;
    }
}
