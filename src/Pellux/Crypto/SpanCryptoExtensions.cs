using System.Security.Cryptography;

namespace Pellux.Crypto;

/// <summary>Clearing and random filling of spans that hold secrets.</summary>
public static class SpanCryptoExtensions
{
    /// <summary>Sets every byte of the span to 0, in a way the compiler may not remove.</summary>
    public static void SecureClear(this ByteSpan span) => CryptographicOperations.ZeroMemory(span.AsSpan());

    /// <summary>Fills the span with bytes from the cryptographic generator <paramref name="random"/>.</summary>
    public static void FillWithRandom(this ByteSpan span, RandomNumberGenerator random)
    {
        var array = span.GetUnderlyingArray();
        if (span.Offset == 0 && span.Length == array.Length)
        {
            random.GetBytes(array);
            return;
        }

        var bytes = new byte[span.Length];
        random.GetBytes(bytes);
        new ByteSpan(bytes).CopyTo(span);
    }
}
