/*
 * Checks TrueTypeFont against two sources: the Inter files that ship with the build, and the
 * hand-made font from TinyFont, whose values are known exactly. Inter shows that a real font reads
 * plausibly, while the tiny one pins character mapping and metrics. Damaged copies of the tiny
 * font then check that parsing fails with InvalidDataException.
 */
using System.Buffers.Binary;
using Engine.Drawing.Text;

namespace Engine.Tests.Drawing.Text;

public sealed class TrueTypeFontTests
{
    [Fact]
    public void ReadsInterMetricsFromTheBuildOutput()
    {
        var font = InterFont.Regular;

        Assert.Equal(2816, font.UnitsPerEm);
        Assert.Equal(2728, font.Ascender);
        Assert.Equal(-680, font.Descender);
        Assert.True(font.GlyphCount > 2000);
        Assert.True(font.HasOutlines);
        Assert.True(font.HasGlyph('A') && font.HasGlyph('é') && font.HasGlyph('Ж') && font.HasGlyph('€'));
        // Inter has no glyph for this Chinese character, and a character without one maps to glyph
        // 0.
        Assert.False(font.HasGlyph(0x4E00));
        Assert.Equal(0, font.GlyphIndex(0x4E00));

        Assert.True(font.AdvanceWidth(font.GlyphIndex('W')) > font.AdvanceWidth(font.GlyphIndex('i')));

        var h = font.Bounds(font.GlyphIndex('H'));
        Assert.Equal(0, h.YMin);
        Assert.InRange(h.YMax, 1900, 2100);
        // A space has no outline, so its box is empty, while 'g' reaches below the baseline at y =
        // 0.
        Assert.True(font.Bounds(font.GlyphIndex(' ')).IsEmpty);
        Assert.True(font.Bounds(font.GlyphIndex('g')).YMin < 0);
    }

    [Fact]
    public void LicenceTravelsWithTheFonts()
    {
        var licence = File.ReadAllText(Path.Combine(InterFont.Folder, InterFont.LicenceFileName));

        Assert.Contains("Copyright (c) 2016 The Inter Project Authors", licence);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        Assert.True(File.Exists(InterFont.PathOf(InterFont.BoldFileName)));
    }

    [Fact]
    public void MapsCharactersThroughBothKindsOfCharacterMapSegment()
    {
        // Segment 1 maps 'A'..'C' by delta (glyphs 1..3); segment 2 maps 'a'..'b' through the glyph array (4, 5).
        var font = TrueTypeFont.Parse(TinyFont.Build());

        Assert.Equal([1, 2, 3, 4, 5, 0], new[] { 'A', 'B', 'C', 'a', 'b', 'z' }.Select(c => font.GlyphIndex(c)));
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.False(font.HasOutlines);
        Assert.Equal(800, font.Ascender);
        Assert.Equal(-200, font.Descender);
        // 800 above the baseline and 200 below it, with the line gap left at zero, make 1000.
        Assert.Equal(1000, font.LineSpan);
        Assert.Equal([500, 510, 520, 530, 530, 530], Enumerable.Range(0, 6).Select(font.AdvanceWidth));
        Assert.Equal(7, font.LeftSideBearing(4));
        Assert.Equal(9, font.LeftSideBearing(5));
    }

    public static TheoryData<string, byte[]> BrokenFonts()
    {
        // Each altered case clones the good font and changes one field, so a failure points to
        // that field alone.
        var good = TinyFont.Build();
        var wrongMagic = (byte[])good.Clone();
        wrongMagic[0] = 0x4F;
        var tableOutside = (byte[])good.Clone();
        // Byte 20 is the offset field of the first directory record. Set to the file's length, it
        // makes that table start where the data ends.
        BinaryPrimitives.WriteUInt32BigEndian(tableOutside.AsSpan(12 + 8), (uint)good.Length);
        var zeroUnits = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16BigEndian(zeroUnits.AsSpan(TinyFont.HeadOffset(good) + 18), 0);
        // The 12-byte header still announces five tables but has no directory. The good file is
        // 268 bytes, so cutting 20 leaves 248: hmtx, from 240 to 260, is cut short and maxp is
        // gone.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", good[..12] },
            { "not a TrueType font", wrongMagic },
            { "a table past the end", tableOutside },
            { "truncated inside a table", good[..(good.Length - 20)] },
            { "zero units per em", zeroUnits },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void BrokenFontsAreInvalidDataNeverAnIndexError(string what, byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(data));
        // The case name serves as the failure message, since the byte array would not tell which
        // font was at fault.
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }
}
