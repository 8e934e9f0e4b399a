/*
 * Holds pixels in one flat array and encodes them as a PNG held in memory. The constructor
 * enforces a length of width × height × 3, which ToPng relies on to slice rows. ToPng writes the
 * signature and then the header, data and end chunks in that order, each framed by Chunk with a
 * checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Drawing;

/// <summary>A picture of 8-bit red, green and blue pixels, top row first, with a PNG encoder.</summary>
public sealed class RgbPicture
{
    public RgbPicture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // A supplied array is kept, not copied, so later writes to it change the picture.
        Pixels = pixels ?? new byte[width * height * 3];
        if (Pixels.Length != width * height * 3)
        {
            throw new ArgumentException("A picture holds three bytes per pixel.", nameof(pixels));
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue per pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>The picture as a PNG file: 8-bit RGB, no interlacing, one zlib stream.</summary>
    public byte[] ToPng()
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], Height);
        header[8] = 8;
        header[9] = 2;
        Chunk(output, "IHDR"u8, header);

        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since that flushes its last bytes;
        // leaveOpen keeps raw usable afterwards.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = Width * 3;
            for (var y = 0; y < Height; y++)
            {
                // PNG puts a filter byte before each row, 0 meaning unfiltered, so a 2-pixel row
                // takes 7 bytes.
                zlib.WriteByte(0);
                zlib.Write(Pixels, y * stride, stride);
            }
        }

        Chunk(output, "IDAT"u8, raw.ToArray());
        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length; the running value is chained
        // across both and inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
