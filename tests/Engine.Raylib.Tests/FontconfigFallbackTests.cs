/*
 * Tests how a fallback font is chosen for a character: first the parsing of fontconfig's text
 * answer, then the refusal of fonts that cannot serve. The second test replaces the system query
 * with a table of prepared answers, while the third asks the real system and so must hold for
 * whatever fonts are installed.
 */
using Engine.Drawing.Text;

namespace Engine.Raylib.Tests;

public sealed class FontconfigFallbackTests
{
    /// <summary>
    /// An answer needs a rooted path on one line and a face index of zero or more on the next. In
    /// the rows that expect null the index is not compared.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/wqy-microhei.ttc\n1\n", "/usr/share/fonts/wqy-microhei.ttc", 1)]
    [InlineData("/usr/share/fonts/DejaVuSans.ttf\n0\n", "/usr/share/fonts/DejaVuSans.ttf", 0)]
    [InlineData("\n\n", null, 0)]
    [InlineData("DejaVuSans.ttf\n0\n", null, 0)]
    [InlineData("/usr/share/fonts/DejaVuSans.ttf\n-1\n", null, 0)]
    [InlineData("/usr/share/fonts/DejaVuSans.ttf", null, 0)]
    public void ReadsTheFileAndFaceFromFontconfigsAnswer(string output, string? path, int index)
    {
        var answer = FontconfigFallback.ParseAnswer(output);

        Assert.Equal(path == null ? null : (path, index), answer);
    }

    [Fact]
    public void AFontThatLacksTheCharacterOrCannotBeReadIsNoFallbackAndIsReadOnce()
    {
        var inter = InterFont.PathOf(InterFont.RegularFileName);
        var broken = Path.GetTempFileName();
        var bitmapOnly = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(broken, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
            File.WriteAllBytes(bitmapOnly, WithoutOutlines(File.ReadAllBytes(inter)));
            // Each key stands for one outcome: a usable font, one lacking the character, a damaged
            // file, a missing file, no answer, and a font without outlines. A character not listed
            // here would throw.
            var answers = new Dictionary<int, (string, int)?>
            {
                ['Ж'] = (inter, 0),
                ['é'] = (inter, 0),
                [0x6F22] = (inter, 0),
                [0x4E00] = (broken, 0),
                [0x4E01] = ("/nonexistent/font.ttf", 0),
                [0x4E02] = null,
                ['Ω'] = (bitmapOnly, 0),
            };
            var fallback = new FontconfigFallback(c => answers[c]);

            var cyrillic = fallback.FaceFor('Ж');
            Assert.NotNull(cyrillic);
            // Two characters answered with the same file and face must give the same object, which
            // shows that the font was not loaded again.
            Assert.Same(cyrillic, fallback.FaceFor('é'));
            Assert.Null(fallback.FaceFor(0x6F22));
            Assert.Null(fallback.FaceFor(0x4E00));
            Assert.Null(fallback.FaceFor(0x4E01));
            Assert.Null(fallback.FaceFor(0x4E02));
            Assert.Null(fallback.FaceFor('Ω'));
        }
        finally
        {
            File.Delete(broken);
            File.Delete(bitmapOnly);
        }
    }

    [Fact]
    public void TheSystemsAnswerCoversTheCharacterOrIsNothing()
    {
        // Whatever fonts this machine has: a face offered must have the glyph, and no font has a plane-16 private one.
        var fallback = new FontconfigFallback();

        Assert.Null(fallback.FaceFor(0x10FFFD));
        // A machine with no font for this character passes without the checks inside.
        if (fallback.FaceFor(0xD55C) is { } hangul)
        {
            Assert.True(hangul.Font.HasGlyph(0xD55C));
            Assert.True(hangul.Font.AdvanceWidth(hangul.Font.GlyphIndex(0xD55C)) > 0);
        }
    }

    /// <summary>The font with its outline table renamed away: measurable, but with nothing a rasteriser can fill.</summary>
    private static byte[] WithoutOutlines(byte[] font)
    {
        // A font file stores its table count as two bytes, high byte first, at offset 4, and its
        // 16-byte table records start at offset 12. With bytes 0 and 18 there are 18 records, the
        // last at 12 + 16 * 17 = 284. The new tag has the same length, so no offset moves.
        var tables = (font[4] << 8) | font[5];
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == "glyf")
            {
                System.Text.Encoding.ASCII.GetBytes("xxxx").CopyTo(font, record);
            }
        }

        return font;
    }
}
