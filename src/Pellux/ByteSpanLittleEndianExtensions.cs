namespace Pellux;

/// <summary>Little-endian reads (least significant byte first), as the X25519 field elements are loaded.</summary>
public static class ByteSpanLittleEndianExtensions
{
    public static uint ReadLittleEndian24(this ByteSpan input, int offset) =>
        input[offset] | ((uint)input[offset + 1] << 8) | ((uint)input[offset + 2] << 16);

    public static uint ReadLittleEndian32(this ByteSpan input, int offset) =>
        input[offset] | ((uint)input[offset + 1] << 8) | ((uint)input[offset + 2] << 16) | ((uint)input[offset + 3] << 24);

    /// <summary>
    /// The first <paramref name="requiredSize"/> bytes of <paramref name="source"/> when it is long enough (same
    /// array and offset); otherwise a span over a new zero-filled array of that size.
    /// </summary>
    public static ByteSpan ReuseSpanIfPossible(this ByteSpan source, int requiredSize) =>
        source.Length >= requiredSize ? source.Slice(0, requiredSize) : new ByteSpan(new byte[requiredSize]);
}
