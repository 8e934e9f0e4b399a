namespace Pellux;

/// <summary>Big-endian (most significant byte first) reads and writes of the widths DTLS fields use.</summary>
/// <remarks>Every byte goes through the span's checked indexer, so a write that runs off the end has already
/// written the bytes before the failing index.</remarks>
public static class ByteSpanBigEndianExtensions
{
    public static void WriteBigEndian16(this ByteSpan output, ushort value, int offset)
    {
        output[offset] = (byte)(value >> 8);
        output[offset + 1] = (byte)value;
    }

    /// <summary>Writes bits 23 to 0 of <paramref name="value"/>; higher bits are ignored.</summary>
    public static void WriteBigEndian24(this ByteSpan output, uint value, int offset)
    {
        output[offset] = (byte)(value >> 16);
        output[offset + 1] = (byte)(value >> 8);
        output[offset + 2] = (byte)value;
    }

    public static void WriteBigEndian32(this ByteSpan output, uint value, int offset)
    {
        output[offset] = (byte)(value >> 24);
        output[offset + 1] = (byte)(value >> 16);
        output[offset + 2] = (byte)(value >> 8);
        output[offset + 3] = (byte)value;
    }

    /// <summary>Writes bits 47 to 0 of <paramref name="value"/>; higher bits are ignored.</summary>
    public static void WriteBigEndian48(this ByteSpan output, ulong value, int offset)
    {
        for (var i = 0; i < 6; i++)
        {
            output[offset + i] = (byte)(value >> (40 - (8 * i)));
        }
    }

    public static void WriteBigEndian64(this ByteSpan output, ulong value, int offset)
    {
        for (var i = 0; i < 8; i++)
        {
            output[offset + i] = (byte)(value >> (56 - (8 * i)));
        }
    }

    public static ushort ReadBigEndian16(this ByteSpan input, int offset) =>
        (ushort)((input[offset] << 8) | input[offset + 1]);

    public static uint ReadBigEndian24(this ByteSpan input, int offset) =>
        ((uint)input[offset] << 16) | ((uint)input[offset + 1] << 8) | input[offset + 2];

    public static ulong ReadBigEndian48(this ByteSpan input, int offset)
    {
        ulong value = 0;
        for (var i = 0; i < 6; i++)
        {
            value = (value << 8) | input[offset + i];
        }

        return value;
    }
}
