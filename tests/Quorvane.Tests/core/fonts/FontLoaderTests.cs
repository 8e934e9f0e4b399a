/*
 * Feeds FontLoader.FromBinary byte arrays and checks the font or the exception that results. The
 * accepted cases cover common, character and kerning blocks in different orders, skipped blocks
 * and corrections. The refused cases separate three failures: a wrong header and a bad block
 * sequence each give InvalidDataException with its own message, while data that ends inside a
 * block being read gives EndOfStreamException.
 */
using System.Numerics;
using Quorvane.Core.Fonts;
using Glyph = Quorvane.Tests.Core.Fonts.FontFileBuilder.Glyph;

namespace Quorvane.Tests.Core.Fonts;

public sealed class FontLoaderTests
{
    /// <summary>
    /// Values differ within each glyph, so a loader that mixed up two fields would fail the
    /// comparisons.
    /// </summary>
    private static readonly Glyph A = new('A', 10, 20, 30, 40, -1, 2, 33, 15);
    private static readonly Glyph B = new('B', 50, 60, 7, 8, 3, -4, 9, 4);

    [Fact]
    public void TwoGlyphFontLoadsWithItsCommonBlock()
    {
        // The type 1 block is stepped over by its size of 3; nothing of it shows in the font.
        var bytes = new FontFileBuilder()
            .Block(1, 3, 9, 9, 9)
            .Common(lineHeight: 32, width: 512, height: 128)
            .Characters(A, B)
            .Build();

        var font = FontLoader.FromBinary(bytes);

        Assert.Equal(new Vector2(512, 128), font.TextureSize);
        Assert.Equal(32f, font.LineHeight);
        // CharMap gives each character's index into Bounds, Offsets and Channels, in record order.
        Assert.Equal(new Dictionary<int, int> { ['A'] = 0, ['B'] = 1 }, font.CharMap);
        Assert.Equal([new Vector4(10, 20, 30, 40), new Vector4(50, 60, 7, 8)], font.Bounds);
        Assert.Equal([new Vector3(-1, 2, 33), new Vector3(3, -4, 9)], font.Offsets);
        Assert.Equal([new Vector4(1, 1, 1, 1), new Vector4(0, 0, 1, 0)], font.Channels);
    }

    [Fact]
    public void HeaderAloneGivesAnEmptyFontOfTheDefaultTextureSize()
    {
        var font = FontLoader.FromBinary(new FontFileBuilder().Build());

        Assert.Equal(new Vector2(256, 256), font.TextureSize);
        Assert.Empty(font.CharMap);
    }

    [Fact]
    public void CharactersBlockReadsWholeRecordsAndContinuesRightAfterThem()
    {
        // Size 45 holds two records; the 5 bytes after them are read as the next block's type and size.
        var bytes = new FontFileBuilder()
            .Characters(45, A, B)
            .Common(lineHeight: 12, width: 64, height: 32)
            .Build();

        var font = FontLoader.FromBinary(bytes);

        Assert.Equal(2, font.Bounds.Count);
        // Jumping by the declared 45 would land 5 bytes into the common block and miss this size.
        Assert.Equal(new Vector2(64, 32), font.TextureSize);
    }

    /// <summary>
    /// Bits 0 to 3 become X, Y, Z and W: 10 is 8 + 2, so Y and W are set. Bit 4 has no effect, as
    /// 0x11 gives only X.
    /// </summary>
    [Theory]
    [InlineData(15, 1, 1, 1, 1)]
    [InlineData(4, 0, 0, 1, 0)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(10, 0, 1, 0, 1)]
    [InlineData(0x11, 1, 0, 0, 0)]
    public void ChannelByteBitsBecomeVectorComponents(int input, float x, float y, float z, float w)
    {
        Assert.Equal(new Vector4(x, y, z, w), FontLoader.IntToChannels(input));
    }

    [Fact]
    public void KerningPairsAreReadAndUnknownPairsAreZero()
    {
        var bytes = new FontFileBuilder()
            .Characters(A, B)
            .Kernings(('A', 'B', -2), ('B', 'A', 5))
            .Build();

        var font = FontLoader.FromBinary(bytes);

        Assert.Equal(-2f, font.GetKerning('A', 'B'));
        Assert.Equal(5f, font.GetKerning('B', 'A'));
        Assert.Equal(0f, font.GetKerning('A', 'A'));
        // A character the font does not hold gives zero rather than an error.
        Assert.Equal(0f, font.GetKerning('Z', 'B'));
    }

    [Fact]
    public void KerningBlockBeforeTheCharactersIsKept()
    {
        var bytes = new FontFileBuilder()
            .Kernings(('A', 'B', -3))
            .Characters(A, B)
            .Build();

        Assert.Equal(-3f, FontLoader.FromBinary(bytes).GetKerning('A', 'B'));
    }

    /// <summary>
    /// Data too short to hold the header gets the same error as a wrong byte.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 66, 77, 70 })]
    [InlineData(new byte[] { 66, 77, 70, 2 })]
    [InlineData(new byte[] { 67, 77, 70, 3, 1, 0, 0, 0, 0 })]
    public void WrongHeaderIsRefused(byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontLoader.FromBinary(bytes));
        Assert.Equal("Wrong format font.", error.Message);
    }

    /// <summary>
    /// A block header is 5 bytes, so a size of -5 ends where the block began. In the second case
    /// the block at 11 has its body at 16, and 16 - 12 = 4 leads back to the first block. The last
    /// case differs: its blocks advance, and it is refused for listing the pair A, B twice.
    /// </summary>
    public static TheoryData<byte[]> BlocksThatDoNotMoveForward => new()
    {
        // A block whose end is its own start.
        new FontFileBuilder().Block(1, -5).Build(),
        // Ends before its own start: it would otherwise walk back into the previous block and cycle.
        new FontFileBuilder().Block(1, 2, 0, 0).Block(1, -12).Build(),
        new FontFileBuilder().Common(10, 10, 10).Block(3, -20).Build(),
        new FontFileBuilder().Block(1, int.MinValue).Build(),
        new FontFileBuilder().Characters(-40).Build(),
        new FontFileBuilder().Characters(A, B).Kernings(('A', 'B', 1), ('A', 'B', 2)).Build(),
    };

    [Theory]
    [MemberData(nameof(BlocksThatDoNotMoveForward))]
    public void BadBlockSequenceIsRefusedAndNeverCycles(byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontLoader.FromBinary(bytes));
        Assert.Equal("Bad font.", error.Message);
    }

    /// <summary>
    /// The first case stops inside the size field; the next three hold 3 of 15 common bytes, one of
    /// two glyph records and 5 of 10 kerning bytes.
    /// </summary>
    public static TheoryData<byte[]> TruncatedFonts => new()
    {
        new FontFileBuilder().Raw(2, 15, 0).Build(),
        new FontFileBuilder().Block(2, 15, 32, 0, 0).Build(),
        new FontFileBuilder().Characters(40, A).Build(),
        new FontFileBuilder().Block(5, 10, 65, 0, 0, 0, 66).Build(),

        // Found by fuzzing: nine bytes whose character block claims 2 GB; the room made for its records must not
        // follow the claim.
        new byte[] { 66, 77, 70, 3, 4, 0xFF, 0xFF, 0xFF, 0x7F },
        new FontFileBuilder().Characters(int.MaxValue, A, B).Build(),
        new FontFileBuilder().Characters(1_000_000_000).Build(),
    };

    [Theory]
    [MemberData(nameof(TruncatedFonts))]
    public void DataEndingInsideABlockIsAReadError(byte[] bytes)
    {
        Assert.Throws<EndOfStreamException>(() => FontLoader.FromBinary(bytes));
    }

    [Fact]
    public void BlockSizeBeyondTheDataEndsTheWalk()
    {
        // Type 1 is skipped, not read, so a size past the end finishes the load instead of
        // failing. Its end, 34 + int.MaxValue, does not fit in 32 bits.
        var bytes = new FontFileBuilder().Characters(A).Block(1, int.MaxValue, 1, 2, 3).Build();

        Assert.Single(FontLoader.FromBinary(bytes).Bounds);
    }

    [Fact]
    public void CorrectionsAdjustKerningsAndOffsets()
    {
        var bytes = new FontFileBuilder()
            .Characters(A, B)
            .Kernings(('A', 'B', -2))
            .Build();
        var corrections = new FontExtensionData { FontName = "f" };
        corrections.Kernings.Add(new KerningPair('A', 'B', 1));
        corrections.Kernings.Add(new KerningPair('A', 'A', 4));
        // The file has no pair B, B, so its corrections add up from zero: -6 + 1 = -5.
        corrections.Kernings.Add(new KerningPair('B', 'B', -6));
        corrections.Kernings.Add(new KerningPair('B', 'B', 1));
        corrections.Offsets.Add(new OffsetAdjustment('B', 2, -3));
        corrections.Offsets.Add(new OffsetAdjustment('Q', 100, 100));

        var font = FontLoader.FromBinary(bytes, corrections);

        Assert.Equal(-1f, font.GetKerning('A', 'B'));
        Assert.Equal(4f, font.GetKerning('A', 'A'));
        Assert.Equal(-5f, font.GetKerning('B', 'B'));
        Assert.Equal(new Vector3(-1, 2, 33), font.Offsets[0]);
        // B's own (3, -4) plus (2, -3) gives (5, -7); the advance of 9 stays.
        Assert.Equal(new Vector3(5, -7, 9), font.Offsets[1]);
        // An adjustment for a character the font lacks is ignored and does not add that character.
        Assert.False(font.CharMap.ContainsKey('Q'));
    }
}
