namespace Engine.Drawing;

/// <summary>Measures text as a renderer would lay it out; main thread only.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="fontSize"/> (the line height, in world units), breaking at
    /// line feeds and, when <paramref name="maxWidth"/> is above 0, wrapping at spaces (or inside a word longer than a
    /// line). With <paramref name="richText"/> markup tags take no room.
    /// </summary>
    TextMetrics Measure(string text, float fontSize, float maxWidth = 0f, bool richText = false);
}
