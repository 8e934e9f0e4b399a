/*
 * Checks a PNG writer, its CRC-32 and a bitmap font against known constants and library results.
 * The encoder test splits the output with ReadChunks, which compares each stored checksum with
 * System.IO.Hashing, and then inflates the IDAT data to compare the pixels byte for byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorvane.Testing.Maps;

namespace Quorvane.Tests.Game.Ship;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32MatchesTheKnownValues(string text, uint expected)
    {
        var bytes = Encoding.ASCII.GetBytes(text);

        Assert.Equal(expected, Crc32.Compute(bytes));
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(bytes), Crc32.Compute(bytes));
    }

    [Fact]
    public void EncodesChunksWithValidChecksumsAndTheExactPixels()
    {
        const int Width = 3;
        const int Height = 2;
        // The 18 bytes run from 0 to 17 * 13 = 221, so none wraps and all differ; a swapped
        // channel, pixel or row therefore shows up.
        byte[] rgb = [.. Enumerable.Range(0, Width * Height * 3).Select(i => (byte)(i * 13))];

        var png = PngEncoder.Encode(Width, Height, rgb);

        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(Width, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(Height, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // In an IHDR chunk these bytes mean 8 bits per sample, RGB colour, and the standard
        // compression, filter and no interlace.
        Assert.Equal([8, 2, 0, 0, 0], header[8..]);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        // PNG puts a filter byte before each row, here 0 for unfiltered, so the data is 2 * (1 +
        // 9) = 20 bytes.
        byte[] expected = [0, .. rgb[..9], 0, .. rgb[9..]];
        Assert.Equal(expected, inflated.ToArray());
    }

    [Fact]
    public void RefusesPixelsThatDoNotMatchTheSize()
    {
        // A 2 by 2 image needs 2 * 2 * 3 = 12 bytes, so 11 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[11]));
    }

    [Fact]
    public void FontDrawsLowerCaseAsUpperCaseAndUnknownAsQuestionMark()
    {
        static string Glyph(char c) => string.Concat(Enumerable.Range(0, BitmapFont.GlyphWidth * BitmapFont.GlyphHeight)
            .Select(i => BitmapFont.IsSet(c, i % BitmapFont.GlyphWidth, i / BitmapFont.GlyphWidth) ? '#' : '.'));

        Assert.Equal(Glyph('A'), Glyph('a'));
        Assert.Equal(Glyph('?'), Glyph('\u00e9'));
        Assert.NotEqual(Glyph('O'), Glyph('0'));
        Assert.Equal(29, BitmapFont.Measure("HELLO", 1));
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // The first chunk follows the 8 signature bytes.
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length field.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(typeAndData), crc);
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // Length, type and checksum take 4 bytes each, so an empty chunk still advances by 12.
            at += 12 + length;
        }

        return chunks;
    }
}
