namespace Engine.Drawing.Text;

/// <summary>
/// Lays text out with a real font's advance widths and kerning, as the window draws it: the font size is the line
/// height (ascender to descender), a tab advances four spaces, and lines break and wrap as <see cref="ITextMeasurer"/>
/// describes. A character the main font or the window's glyph set lacks comes from the first fallback face that has
/// it (faces found earlier first, then the <see cref="IFontFallback"/>, asked once per character), scaled so that
/// its line height is the font size too; with none, it shows as "?". Pairs from one face are kerned by that face's
/// own pairs, pairs across faces not at all. Works without a window, so headless runs measure what the window would
/// show. Main thread only.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private const int FastRange = 0x500;
    private const int TabSpaces = 4;

    private readonly Func<int, bool>? _drawable;
    private readonly IFontFallback? _fallback;
    private readonly int[] _fastGlyphs = new int[FastRange];
    private readonly List<FontFace> _faces = [];
    private readonly Dictionary<int, DrawnGlyph> _resolved = [];

    /// <param name="font">The font to measure with.</param>
    /// <param name="drawable">Which code points the drawing side can show; all that the font has when null.</param>
    /// <param name="fallback">Where characters the font cannot show are looked for; nowhere when null.</param>
    public FontTextMeasurer(TrueTypeFont font, Func<int, bool>? drawable = null, IFontFallback? fallback = null)
    {
        Font = font;
        _drawable = drawable;
        _fallback = fallback;
        FallbackGlyph = font.GlyphIndex('?');
        for (var c = 0; c < FastRange; c++)
        {
            _fastGlyphs[c] = Fits(c) ? font.GlyphIndex(c) : -1;
        }
    }

    public TrueTypeFont Font { get; }

    /// <summary>The glyph shown for a character that cannot be drawn.</summary>
    public int FallbackGlyph { get; }

    /// <summary>The fallback faces found so far, in the order found; <see cref="DrawnGlyph.Face"/> 1 is the first.</summary>
    public IReadOnlyList<FontFace> FallbackFaces => _faces;

    /// <summary>Inter Regular from the build output, limited to the glyphs the window bakes.</summary>
    public static FontTextMeasurer Inter(IFontFallback? fallback = null) => new(InterFont.Regular, InterFont.IsInAtlas, fallback);

    /// <summary>
    /// Which face draws a code point and with what: face 0 (the main font) with its own glyph or the "?" glyph, or a
    /// fallback face (1 for the first of <see cref="FallbackFaces"/>) with its glyph.
    /// </summary>
    public DrawnGlyph Resolve(int codepoint)
    {
        if (codepoint is >= 0 and < FastRange && _fastGlyphs[codepoint] >= 0)
        {
            return new DrawnGlyph(0, codepoint, _fastGlyphs[codepoint]);
        }

        if (_resolved.TryGetValue(codepoint, out var known))
        {
            return known;
        }

        var drawn = ResolveSlow(codepoint);
        _resolved[codepoint] = drawn;
        return drawn;
    }

    /// <summary>The main font's glyph for a code point: its own when the font has it and it can be drawn, else the fallback.</summary>
    public int GlyphFor(int codepoint) => Resolve(codepoint) is { Face: 0 } drawn ? drawn.Glyph : FallbackGlyph;

    /// <summary>The code point drawn for a character: itself, or "?" when nothing can draw it.</summary>
    public int DrawnCodepoint(int codepoint) => Resolve(codepoint).Codepoint;

    /// <summary>World units per font unit of the main font at a font size (line height).</summary>
    public float Scale(float fontSize) => fontSize / Font.LineSpan;

    /// <summary>The advance of one character at a font size, in world units.</summary>
    public float Advance(char c, float fontSize)
    {
        if (c == '\t')
        {
            return TabSpaces * Font.AdvanceWidth(GlyphFor(' ')) * Scale(fontSize);
        }

        var drawn = Resolve(c);
        var font = FontOf(drawn);
        return font.AdvanceWidth(drawn.Glyph) * fontSize / font.LineSpan;
    }

    /// <summary>How much <paramref name="left"/>'s advance changes when <paramref name="right"/> follows it, in world units.</summary>
    public float Kerning(char left, char right, float fontSize)
    {
        var a = Resolve(left);
        var b = Resolve(right);
        if (a.Face != b.Face || left == '\t' || right == '\t')
        {
            return 0f;
        }

        var font = FontOf(a);
        return font.Kerning(a.Glyph, b.Glyph) * fontSize / font.LineSpan;
    }

    public TextMetrics Measure(string text, float fontSize, float maxWidth = 0f, bool richText = false) =>
        TextLayout.Measure(text, fontSize, maxWidth, richText, new FontAdvance(this, fontSize), pairSurrogates: true, allWhiteSpaceIsBlank: true);

    private TrueTypeFont FontOf(DrawnGlyph drawn) => drawn.Face == 0 ? Font : _faces[drawn.Face - 1].Font;

    private bool Fits(int codepoint) => Font.HasGlyph(codepoint) && (_drawable == null || _drawable(codepoint));

    private DrawnGlyph ResolveSlow(int codepoint)
    {
        if (Fits(codepoint))
        {
            return new DrawnGlyph(0, codepoint, Font.GlyphIndex(codepoint));
        }

        // Blanks and controls never reach the fallback: they draw nothing whatever their glyph.
        if (codepoint > ' ' && !char.IsControl((char)Math.Min(codepoint, char.MaxValue)) && !IsSurrogate(codepoint))
        {
            for (var i = 0; i < _faces.Count; i++)
            {
                if (_faces[i].Font.HasGlyph(codepoint))
                {
                    return new DrawnGlyph(i + 1, codepoint, _faces[i].Font.GlyphIndex(codepoint));
                }
            }

            if (_fallback?.FaceFor(codepoint) is { } face && face.Font.HasGlyph(codepoint))
            {
                var index = _faces.FindIndex(f => f.Name == face.Name);
                if (index < 0)
                {
                    _faces.Add(face);
                    index = _faces.Count - 1;
                }

                return new DrawnGlyph(index + 1, codepoint, _faces[index].Font.GlyphIndex(codepoint));
            }
        }

        return new DrawnGlyph(0, '?', FallbackGlyph);
    }

    private static bool IsSurrogate(int codepoint) => codepoint is >= 0xD800 and <= 0xDFFF;

    private readonly struct FontAdvance(FontTextMeasurer measurer, float fontSize) : ICharacterAdvance
    {
        public float Advance(char c) => measurer.Advance(c, fontSize);

        public float Kerning(char left, char right) => measurer.Kerning(left, right, fontSize);
    }
}
