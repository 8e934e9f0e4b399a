/*
 * Writes a four-byte header and then appends blocks in call order, each a type byte, a
 * little-endian 32-bit size and a body. The appending methods return the builder so calls chain,
 * and Build copies out the bytes gathered so far. Sizes given explicitly are written unchecked,
 * which lets a test describe broken or truncated files.
 */
using System.Buffers.Binary;

namespace Quorvane.Tests.Core.Fonts;

/// <summary>Builds BMFont binary descriptions byte by byte, so each test shows the exact layout it feeds the loader.</summary>
internal sealed class FontFileBuilder
{
    private readonly List<byte> _bytes = [66, 77, 70, 3];

    /// <summary>
    /// The declared size need not match the body's length; Block(2, 15, 32, 0, 0) claims 15 bytes
    /// and supplies 3.
    /// </summary>
    public FontFileBuilder Block(byte type, int size, params byte[] body)
    {
        _bytes.Add(type);
        Int32(size);
        _bytes.AddRange(body);
        return this;
    }

    public FontFileBuilder Common(ushort lineHeight, ushort width, ushort height)
    {
        // Only the values at offsets 0, 4 and 6 are filled in; the rest of the 15 bytes stay zero.
        var body = new byte[15];
        BinaryPrimitives.WriteUInt16LittleEndian(body, lineHeight);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(4), width);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(6), height);
        return Block(2, body.Length, body);
    }

    /// <summary>
    /// Declares the true size, 20 bytes per glyph; the overload below takes any size, such as 45
    /// for two records.
    /// </summary>
    public FontFileBuilder Characters(params Glyph[] glyphs) => Characters(glyphs.Length * 20, glyphs);

    public FontFileBuilder Characters(int size, params Glyph[] glyphs)
    {
        _bytes.Add(4);
        Int32(size);
        foreach (var g in glyphs)
        {
            _bytes.AddRange(Glyph.Encode(g));
        }

        return this;
    }

    public FontFileBuilder Kernings(params (int First, int Second, short Amount)[] pairs)
    {
        // Each pair takes 10 bytes: first and second character as 32-bit values at 0 and 4, then
        // the signed amount at 8.
        var body = new byte[pairs.Length * 10];
        for (var i = 0; i < pairs.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(i * 10), pairs[i].First);
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan((i * 10) + 4), pairs[i].Second);
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan((i * 10) + 8), pairs[i].Amount);
        }

        return Block(5, body.Length, body);
    }

    /// <summary>
    /// Adds bytes with no type or size in front, for data that stops inside a block header.
    /// </summary>
    public FontFileBuilder Raw(params byte[] bytes)
    {
        _bytes.AddRange(bytes);
        return this;
    }

    public byte[] Build() => [.. _bytes];

    private void Int32(int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        _bytes.AddRange(buffer.ToArray());
    }

    /// <summary>
    /// Position and size are unsigned, while offsets and advance are signed and may be negative.
    /// </summary>
    internal readonly record struct Glyph(
        int Id, ushort X, ushort Y, ushort Width, ushort Height, short OffsetX, short OffsetY, short Advance, byte Channel)
    {
        public static byte[] Encode(Glyph g)
        {
            var record = new byte[20];
            BinaryPrimitives.WriteInt32LittleEndian(record, g.Id);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(4), g.X);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(6), g.Y);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(8), g.Width);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(10), g.Height);
            BinaryPrimitives.WriteInt16LittleEndian(record.AsSpan(12), g.OffsetX);
            BinaryPrimitives.WriteInt16LittleEndian(record.AsSpan(14), g.OffsetY);
            BinaryPrimitives.WriteInt16LittleEndian(record.AsSpan(16), g.Advance);
            record[18] = 0;
            record[19] = g.Channel;
            return record;
        }
    }
}
