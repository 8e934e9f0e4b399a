namespace Pellux.Crypto;

/// <summary>
/// Comparisons whose running time does not depend on the bytes compared, for tags and Finished values.
/// Each result is 1 for equal and 0 for different.
/// </summary>
public static class Const
{
    public static byte ConstantCompareByte(byte a, byte b) => IsZero(a ^ b);

    /// <summary>1 when every byte of the two equal-length spans matches; every byte is visited whatever the data.</summary>
    public static byte ConstantCompareSpans(ByteSpan a, ByteSpan b)
    {
        if (a.Length != b.Length)
        {
            throw new ArgumentException("Spans to compare must have the same length", nameof(b));
        }

        var left = a.AsReadOnlySpan();
        var right = b.AsReadOnlySpan();
        var difference = 0;
        for (var i = 0; i < left.Length; i++)
        {
            difference |= left[i] ^ right[i];
        }

        return IsZero(difference);
    }

    /// <summary>1 when every byte is 0; an empty span counts as all zero.</summary>
    public static byte ConstantCompareZeroSpan(ByteSpan a)
    {
        var bytes = a.AsReadOnlySpan();
        var difference = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            difference |= bytes[i];
        }

        return IsZero(difference);
    }

    private static byte IsZero(int difference)
    {
        var x = ~difference & 0xFF;
        x &= x >> 4;
        x &= x >> 2;
        x &= x >> 1;
        return (byte)(x & 1);
    }
}
