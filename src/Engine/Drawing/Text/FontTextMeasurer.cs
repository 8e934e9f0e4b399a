namespace Engine.Drawing.Text;

/// <summary>
/// Lays text out with a real font's advance widths, as the window draws it: the font size is the line height
/// (ascender to descender), characters the font or the window's glyph set lacks show as "?", a tab advances four
/// spaces, and lines break and wrap as <see cref="ITextMeasurer"/> describes. No kerning is applied, here or when
/// drawing. Works without a window, so headless runs measure what the window would show. Main thread only.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private const int FastRange = 0x500;
    private const int TabSpaces = 4;

    private readonly Func<int, bool>? _drawable;
    private readonly int[] _fastGlyphs = new int[FastRange];

    /// <param name="font">The font to measure with.</param>
    /// <param name="drawable">Which code points the drawing side can show; all that the font has when null.</param>
    public FontTextMeasurer(TrueTypeFont font, Func<int, bool>? drawable = null)
    {
        Font = font;
        _drawable = drawable;
        FallbackGlyph = font.GlyphIndex('?');
        for (var c = 0; c < FastRange; c++)
        {
            _fastGlyphs[c] = ResolveSlow(c);
        }
    }

    public TrueTypeFont Font { get; }

    /// <summary>The glyph shown for a character that cannot be drawn.</summary>
    public int FallbackGlyph { get; }

    /// <summary>Inter Regular from the build output, limited to the glyphs the window bakes.</summary>
    public static FontTextMeasurer Inter() => new(InterFont.Regular, InterFont.IsInAtlas);

    /// <summary>The glyph drawn for a code point: its own when the font has it and it can be drawn, else the fallback.</summary>
    public int GlyphFor(int codepoint) => codepoint is >= 0 and < FastRange ? _fastGlyphs[codepoint] : ResolveSlow(codepoint);

    /// <summary>The code point drawn for a character: itself, or "?" when it cannot be drawn.</summary>
    public int DrawnCodepoint(int codepoint) => GlyphFor(codepoint) == FallbackGlyph && codepoint != '?' ? '?' : codepoint;

    /// <summary>World units per font unit at a font size (line height).</summary>
    public float Scale(float fontSize) => fontSize / Font.LineSpan;

    /// <summary>The advance of one character at a font size, in world units.</summary>
    public float Advance(char c, float fontSize) =>
        c == '\t' ? TabSpaces * Font.AdvanceWidth(GlyphFor(' ')) * Scale(fontSize) : Font.AdvanceWidth(GlyphFor(c)) * Scale(fontSize);

    public TextMetrics Measure(string text, float fontSize, float maxWidth = 0f, bool richText = false) =>
        TextLayout.Measure(text, fontSize, maxWidth, richText, new FontAdvance(this, fontSize), pairSurrogates: true, allWhiteSpaceIsBlank: true);

    private int ResolveSlow(int codepoint)
    {
        var fits = Font.HasGlyph(codepoint) && (_drawable == null || _drawable(codepoint));
        return fits ? Font.GlyphIndex(codepoint) : FallbackGlyph;
    }

    private readonly struct FontAdvance(FontTextMeasurer measurer, float fontSize) : ICharacterAdvance
    {
        public float Advance(char c) => measurer.Advance(c, fontSize);
    }
}
