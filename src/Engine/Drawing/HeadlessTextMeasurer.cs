using Engine.Drawing.Text;

namespace Engine.Drawing;

/// <summary>
/// A stand-in for real font metrics: every character advances half the font size and every line is one font size
/// high. Good enough for layout logic in tests; the window host replaces it with the font's own metrics.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float AdvanceRatio = 0.5f;

    public TextMetrics Measure(string text, float fontSize, float maxWidth = 0f, bool richText = false) =>
        TextLayout.Measure(text, fontSize, maxWidth, richText, new FixedAdvance(fontSize * AdvanceRatio), pairSurrogates: false, allWhiteSpaceIsBlank: false);

    private readonly struct FixedAdvance(float advance) : ICharacterAdvance
    {
        public float Advance(char c) => advance;

        public float Kerning(char left, char right) => 0f;
    }
}
