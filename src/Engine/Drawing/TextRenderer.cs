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
}
