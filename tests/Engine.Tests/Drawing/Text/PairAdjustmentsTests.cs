using System.Buffers.Binary;
using Engine.Drawing.Text;

namespace Engine.Tests.Drawing.Text;

public sealed class PairAdjustmentsTests
{
    // The tiny font's glyphs: 1 'A', 2 'B', 3 'C', 4 'a', 5 'b'.
    [Theory]
    [InlineData(1, 2, -50)] // listed in the pair list
    [InlineData(1, 3, -20)] // not listed: the lookup's class subtable takes it (A's class 1, C's class 2)
    [InlineData(1, 1, 0)] // class pairs with no value
    [InlineData(2, 3, -20 + 7)] // the class subtable (B is class 1 too) plus the second lookup, behind an extension
    [InlineData(3, 2, 0)] // C is covered by neither subtable
    [InlineData(4, 5, 0)] // only the lookup outside the kern feature lists it
    public void KernFeatureLookupsFirstSubtableThatTakesThePairDecidesAndLookupsAddUp(int left, int right, int expected)
    {
        var font = TrueTypeFont.Parse(TinyFont.Build(("GPOS", Gpos())));

        Assert.Equal(expected, font.Kerning(left, right));
        Assert.False(font.Pairs.IsEmpty);
    }

    [Fact]
    public void AFontWithoutPositioningFallsBackToItsKerningTable()
    {
        var font = TrueTypeFont.Parse(TinyFont.Build(("kern", LegacyKern((1, 2, -40), (2, 1, 15)))));

        Assert.Equal(-40, font.Kerning(1, 2));
        Assert.Equal(15, font.Kerning(2, 1));
        Assert.Equal(0, font.Kerning(1, 1));
        Assert.True(TrueTypeFont.Parse(TinyFont.Build()).Pairs.IsEmpty);
    }

    [Theory]
    [InlineData("AV")]
    [InlineData("To")]
    [InlineData("Ty")]
    [InlineData("Wa")]
    [InlineData("LT")]
    public void InterPullsItsLoosePairsTogetherInTheMeasure(string pair)
    {
        var measurer = FontTextMeasurer.Inter();
        var font = measurer.Font;
        var kerning = font.Kerning(font.GlyphIndex(pair[0]), font.GlyphIndex(pair[1]));
        var apart = measurer.Advance(pair[0], 1f) + measurer.Advance(pair[1], 1f);

        var metrics = measurer.Measure(pair, 1f);

        Assert.True(kerning < 0, $"Inter does not kern \"{pair}\": {kerning}.");
        Assert.Equal(apart + (kerning * measurer.Scale(1f)), metrics.Width, 5);
        Assert.Equal(metrics.Characters[0].Width, metrics.Characters[1].X, 5);
        Assert.Equal(0, font.Kerning(font.GlyphIndex('H'), font.GlyphIndex('H')));
    }

    [Fact]
    public void AWordMovedDownByWrappingKeepsItsKerning()
    {
        var measurer = FontTextMeasurer.Inter();
        var alone = measurer.Measure("AVAV", 1f).Width;

        var wrapped = measurer.Measure("AVAV AVAV", 1f, maxWidth: alone + 0.01f);

        Assert.Equal(2, wrapped.LineCount);
        var last = wrapped.Characters[^1];
        Assert.Equal(alone, last.X + last.Width, 5);
    }

    /// <summary>
    /// A positioning table with three lookups: 0 (kern) a pair list A→B −50 then a class subtable (first classes:
    /// A, B = 1; second classes: C = 2; value [1][2] = −20, [1][0] = 0); 1 (not kern) a pair list a→b −99;
    /// 2 (kern) an extension holding a pair list B→C +7.
    /// </summary>
    private static byte[] Gpos()
    {
        var w = new Writer();
        w.U16(1); w.U16(0); w.U16(0); w.U16(0); w.U16(0); // header; offsets patched below
        var scripts = w.Here;
        w.U16(0);
        var features = w.Here;
        w.U16(2);
        w.Tag("kern"); var kernFeature = w.Slot();
        w.Tag("liga"); var ligaFeature = w.Slot();
        w.Patch(kernFeature, w.Here - features); w.U16(0); w.U16(2); w.U16(0); w.U16(2);
        w.Patch(ligaFeature, w.Here - features); w.U16(0); w.U16(1); w.U16(1);
        var lookups = w.Here;
        w.U16(3);
        var l0 = w.Slot(); var l1 = w.Slot(); var l2 = w.Slot();

        w.Patch(l0, w.Here - lookups);
        var lookup0 = w.Here;
        w.U16(2); w.U16(0); w.U16(2);
        var s0 = w.Slot(); var s1 = w.Slot();
        w.Patch(s0, w.Here - lookup0);
        PairList(w, first: 1, second: 2, value: -50);
        w.Patch(s1, w.Here - lookup0);
        var sub = w.Here;
        w.U16(2); var coverage = w.Slot(); w.U16(0x0004); w.U16(0); var class1 = w.Slot(); var class2 = w.Slot(); w.U16(2); w.U16(3);
        short[] values = [0, 0, 0, 0, 0, 0];
        values[(1 * 3) + 2] = -20;
        foreach (var v in values)
        {
            w.U16(unchecked((ushort)v));
        }

        w.Patch(coverage, w.Here - sub); w.U16(2); w.U16(1); w.U16(1); w.U16(2); w.U16(0); // ranges: A..B
        w.Patch(class1, w.Here - sub); w.U16(1); w.U16(1); w.U16(2); w.U16(1); w.U16(1); // A, B → 1
        w.Patch(class2, w.Here - sub); w.U16(2); w.U16(1); w.U16(3); w.U16(3); w.U16(2); // C → 2

        w.Patch(l1, w.Here - lookups);
        var lookup1 = w.Here;
        w.U16(2); w.U16(0); w.U16(1); var s2 = w.Slot();
        w.Patch(s2, w.Here - lookup1);
        PairList(w, first: 4, second: 5, value: -99);

        w.Patch(l2, w.Here - lookups);
        var lookup2 = w.Here;
        w.U16(9); w.U16(0); w.U16(1); var s3 = w.Slot();
        w.Patch(s3, w.Here - lookup2);
        var extension = w.Here;
        w.U16(1); w.U16(2); w.U32(8);
        Assert.Equal(extension + 8, w.Here);
        PairList(w, first: 2, second: 3, value: 7);

        var bytes = w.ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)scripts);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(6), (ushort)features);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(8), (ushort)lookups);
        return bytes;
    }

    /// <summary>A pair list with one pair, X advance values for the first glyph and a placement for the second.</summary>
    private static void PairList(Writer w, int first, int second, short value)
    {
        var start = w.Here;
        w.U16(1); var coverage = w.Slot(); w.U16(0x0005); w.U16(0x0001); w.U16(1); var set = w.Slot();
        w.Patch(coverage, w.Here - start); w.U16(1); w.U16(1); w.U16((ushort)first);
        w.Patch(set, w.Here - start); w.U16(1); w.U16((ushort)second);
        w.U16(0x1111); w.U16(unchecked((ushort)value)); // first glyph: X placement (ignored), X advance
        w.U16(0x2222); // second glyph: X placement (ignored)
    }

    private static byte[] LegacyKern(params (int Left, int Right, short Value)[] pairs)
    {
        var w = new Writer();
        w.U16(0); w.U16(1);
        w.U16(0); w.U16((ushort)(14 + (6 * pairs.Length))); w.U16(0x0001);
        w.U16((ushort)pairs.Length); w.U16(0); w.U16(0); w.U16(0);
        foreach (var (left, right, value) in pairs.OrderBy(p => (p.Left << 16) | p.Right))
        {
            w.U16((ushort)left); w.U16((ushort)right); w.U16(unchecked((ushort)value));
        }

        return w.ToArray();
    }

    private sealed class Writer
    {
        private readonly List<byte> _bytes = [];

        public int Here => _bytes.Count;

        public void U16(ushort value)
        {
            _bytes.Add((byte)(value >> 8));
            _bytes.Add((byte)value);
        }

        public void U32(uint value)
        {
            U16((ushort)(value >> 16));
            U16((ushort)value);
        }

        public void Tag(string tag) => _bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));

        public int Slot()
        {
            U16(0);
            return Here - 2;
        }

        public void Patch(int slot, int value)
        {
            _bytes[slot] = (byte)(value >> 8);
            _bytes[slot + 1] = (byte)value;
        }

        public byte[] ToArray() => [.. _bytes];
    }
}
