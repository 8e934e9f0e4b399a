/*
 * Checks the text measurer that works from real font files, on widths, kerning, markup, wrapping
 * and the choice of a face for each character. Most tests measure a string with the shared Inter
 * measurer and compare it with sums taken from the font or with a second measurement, so no glyph
 * sizes are written down here. Two tests add a fallback that records the characters it is asked
 * for. A character no face can draw becomes a question mark.
 */
using Engine.Drawing.Text;

namespace Engine.Tests.Drawing.Text;

public sealed class FontTextMeasurerTests
{
    private readonly FontTextMeasurer _measurer = FontTextMeasurer.Inter();

    [Fact]
    public void WidthIsTheSumOfTheFontsAdvancesAndKerningAtTheLineHeightScale()
    {
        var font = _measurer.Font;
        // Zipping the word with itself shifted by one gives the neighbouring pairs Cr, re and ew,
        // for which kerning is added.
        var units = "Crew".Sum(c => font.AdvanceWidth(font.GlyphIndex(c)))
            + "Crew".Zip("Crew"[1..]).Sum(p => font.Kerning(font.GlyphIndex(p.First), font.GlyphIndex(p.Second)));

        var metrics = _measurer.Measure("Crew", 2f);

        // Font units become world units by dividing the line height by the span from descender to
        // ascender.
        Assert.Equal(units * 2f / (font.Ascender - font.Descender), metrics.Width, 4);
        Assert.Equal(2f, metrics.Height);
        Assert.Equal(1, metrics.LineCount);
        Assert.Equal([0, 1, 2, 3], metrics.Characters.Select(c => c.SourceIndex));
        Assert.Equal(metrics.Characters[1].X, metrics.Characters[0].Width, 5);
    }

    /// <summary>
    /// The second row closes its tags in the wrong order and they still vanish, whereas the last
    /// has a "&lt;" that opens no tag and is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000FF>red</color> text", "red text")]
    [InlineData("<color=#7272e3><link=https://example.org>site</color></link>!", "site!")]
    [InlineData("a<b>c", "ac")]
    [InlineData("1 < 2 and <3", "1 < 2 and <3")]
    public void MarkupTakesNoRoomInRichTextOnly(string markup, string shown)
    {
        var rich = _measurer.Measure(markup, 1f, richText: true);
        var plain = _measurer.Measure(shown, 1f);

        Assert.Equal(plain.Width, rich.Width, 5);
        Assert.Equal(shown, string.Concat(rich.Characters.Select(c => c.Character)));
        // As plain text the tags are measured too. The two widths are equal when there is no tag
        // to leave out.
        Assert.True(_measurer.Measure(markup, 1f).Width >= rich.Width);
    }

    [Fact]
    public void WrapsAtTheLastSpaceAndBreaksAWordLongerThanALine()
    {
        var one = _measurer.Measure("vote", 1f).Width;
        var space = _measurer.Advance(' ', 1f);

        // Room for two words and the space between them; the extra 0.01 keeps rounding from
        // forcing an earlier break.
        var wrapped = _measurer.Measure("vote vote vote", 1f, maxWidth: (one * 2f) + space + 0.01f);
        Assert.Equal(2, wrapped.LineCount);
        Assert.Equal(2f, wrapped.Height);
        // The space at the break stays on the first line as its tenth character, so index 10 is
        // the "v" that starts the second.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1], wrapped.Characters.Select(c => c.Line));
        Assert.Equal(0f, wrapped.Characters[10].X);
        Assert.Equal(one, wrapped.Characters[^1].X + wrapped.Characters[^1].Width, 4);

        // There is no space to break at, so the word itself is split wherever the limit is
        // reached.
        var broken = _measurer.Measure("impostors", 1f, maxWidth: one);
        Assert.True(broken.LineCount >= 2);
        Assert.All(broken.Characters, c => Assert.True(c.X + c.Width <= one + 1e-4f, $"'{c.Character}' overflows the line"));
    }

    [Fact]
    public void LineBreaksStartNewLinesAndCarriageReturnsShowNothing()
    {
        var metrics = _measurer.Measure("ab\r\ncd\n", 0.5f);

        // The final line break opens an empty third line, which counts towards the height: 3 * 0.5
        // = 1.5.
        Assert.Equal(3, metrics.LineCount);
        Assert.Equal(1.5f, metrics.Height);
        Assert.Equal("abcd", string.Concat(metrics.Characters.Select(c => c.Character)));
        Assert.Equal([0, 0, 1, 1], metrics.Characters.Select(c => c.Line));
        Assert.Equal(0f, metrics.Characters[2].X);
    }

    [Theory]
    [InlineData("漢")]
    [InlineData("\U0001F600")]
    [InlineData("\u0800")]
    public void CharactersTheWindowCannotDrawMeasureAsAQuestionMark(string text)
    {
        var metrics = _measurer.Measure(text, 1f);

        // The second case is a surrogate pair, two chars in the string, but must still give one
        // entry.
        var extent = Assert.Single(metrics.Characters);
        Assert.Equal(_measurer.Measure("?", 1f).Width, metrics.Width, 5);
        Assert.Equal('?', (char)_measurer.DrawnCodepoint(extent.Character));
    }

    [Fact]
    public void DrawableCharactersKeepTheirOwnGlyph()
    {
        foreach (var c in "Aé€Жя—∞")
        {
            Assert.Equal(c, (char)_measurer.DrawnCodepoint(c));
            Assert.NotEqual(_measurer.FallbackGlyph, _measurer.GlyphFor(c));
        }
    }

    [Fact]
    public void CharactersTheMainFontCannotDrawComeFromTheFallbackFaceAskedOncePerCharacter()
    {
        // Regular may draw ASCII only here; Bold stands in for a system font that has the rest.
        var fallback = new CountingFallback(FontFace.Load(InterFont.PathOf(InterFont.BoldFileName)));
        var measurer = new FontTextMeasurer(InterFont.Regular, c => c < 0x80, fallback);
        var bold = fallback.Face.Font;

        var metrics = measurer.Measure("AéAéЖ", 2f);
        measurer.Measure("éЖ é", 2f);

        // Only "é" is asked for: the face found for it already has "Ж".
        Assert.Equal(["é"], fallback.Asked.Select(c => char.ConvertFromUtf32(c)));
        Assert.Same(fallback.Face, Assert.Single(measurer.FallbackFaces));
        // Face 0 is the main font and fallback faces count from 1.
        Assert.Equal(new DrawnGlyph(1, 'é', bold.GlyphIndex('é')), measurer.Resolve('é'));
        Assert.Equal(new DrawnGlyph(0, 'A', InterFont.Regular.GlyphIndex('A')), measurer.Resolve('A'));
        // The last character has no neighbour after it, so its width is the plain advance, scaled
        // by the line span of the face that draws it.
        Assert.Equal(bold.AdvanceWidth(bold.GlyphIndex('Ж')) * 2f / bold.LineSpan, metrics.Characters[4].Width, 5);

        // Kerning within a face uses its own pairs; between faces there is none.
        Assert.Equal(0f, measurer.Kerning('A', 'é', 2f));
        Assert.Equal(bold.Kerning(bold.GlyphIndex('é'), bold.GlyphIndex('Ж')) * 2f / bold.LineSpan, measurer.Kerning('é', 'Ж', 2f), 5);
    }

    [Fact]
    public void ACharacterNoFaceHasIsAQuestionMarkAndIsNotAskedForAgain()
    {
        var fallback = new CountingFallback(FontFace.Load(InterFont.PathOf(InterFont.BoldFileName)));
        var measurer = FontTextMeasurer.Inter(fallback);

        measurer.Measure("漢 漢\t\u0001", 1f);
        measurer.Measure("漢", 1f);

        // Three appearances over two calls lead to one question, and the space, tab and control
        // character lead to none.
        Assert.Equal([0x6F22], fallback.Asked);
        Assert.Equal(new DrawnGlyph(0, '?', measurer.FallbackGlyph), measurer.Resolve(0x6F22));
        // The face offered lacks the character too, so it is not taken on.
        Assert.Empty(measurer.FallbackFaces);
    }

    [Fact]
    public void EmptyTextHasNoLines()
    {
        var metrics = _measurer.Measure("", 1f);

        Assert.Equal(0, metrics.LineCount);
        Assert.Equal(0f, metrics.Width);
        Assert.Equal(0f, metrics.Height);
    }

    /// <summary>Offers one face for every character and remembers what it was asked.</summary>
    private sealed class CountingFallback(FontFace face) : IFontFallback
    {
        public FontFace Face { get; } = face;

        public List<int> Asked { get; } = [];

        /// <summary>
        /// Hands out the face without checking that it has the character, which leaves that check
        /// to the measurer.
        /// </summary>
        public FontFace? FaceFor(int codepoint)
        {
            Asked.Add(codepoint);
            return Face;
        }
    }
}
