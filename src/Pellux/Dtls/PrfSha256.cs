using System.Security.Cryptography;

namespace Pellux.Dtls;

/// <summary>
/// The key expansion with HMAC-SHA-256 from which the DTLS exchange derives its master secret, key block and
/// Finished values. Stateless; any thread may call it.
/// </summary>
/// <remarks>
/// This is not RFC 5246's P_SHA256: each output block is HMAC(A(i) ‖ S[31..]), the new A(i) overwriting the
/// first 32 bytes of the zero-prefixed seed rather than being prepended to it. The peer computes exactly this,
/// so a textbook P_SHA256 gives keys that do not match.
/// </remarks>
public static class PrfSha256
{
    private const int HashSize = 32;

    /// <summary>
    /// Fills <paramref name="output"/> with the expansion of <paramref name="key"/> over
    /// <paramref name="label"/> ‖ <paramref name="initialSeed"/>, which together must be at least 31 bytes.
    /// </summary>
    public static void ExpandSecret(ByteSpan output, ByteSpan key, ByteSpan label, ByteSpan initialSeed)
    {
        var seedLength = label.Length + initialSeed.Length;
        var seed = new byte[seedLength];
        label.CopyTo(seed, 0);
        initialSeed.CopyTo(seed, label.Length);

        var input = new ByteSpan(new byte[seedLength + 1]);
        new ByteSpan(seed).CopyTo(input.Slice(1));

        using var hmac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key.AsReadOnlySpan());
        var a = new byte[HashSize];
        ReadOnlySpan<byte> previous = seed;
        var block = new byte[HashSize];
        var written = 0;
        while (written < output.Length)
        {
            hmac.AppendData(previous);
            hmac.GetHashAndReset(a);
            previous = a;

            new ByteSpan(a).CopyTo(input);
            hmac.AppendData(input.AsReadOnlySpan());
            hmac.GetHashAndReset(block);

            var count = Math.Min(HashSize, output.Length - written);
            new ByteSpan(block, 0, count).CopyTo(output.Slice(written));
            written += count;
        }

        CryptographicOperations.ZeroMemory(a);
        CryptographicOperations.ZeroMemory(block);
        CryptographicOperations.ZeroMemory(input.GetUnderlyingArray());
    }
}
