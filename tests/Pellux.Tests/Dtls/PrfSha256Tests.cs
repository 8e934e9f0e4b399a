/*
 * Checks PrfSha256.ExpandSecret against an expansion computed independently with HMACSHA256. The
 * chain values are those of the TLS 1.2 PRF, but each output block hashes only the part of label
 * and seed from byte 31 on. The remaining tests show that the result differs from TLS 1.2, that
 * writes stay inside the given window, and where the minimum input length lies.
 */
using System.Security.Cryptography;
using Pellux.Dtls;

namespace Pellux.Tests.Dtls;

public sealed class PrfSha256Tests
{
    [Theory]
    [InlineData(40)]
    [InlineData(64)]
    [InlineData(12)]
    public void EachBlockHashesTheChainValueOverTheSeedTail(int outputSize)
    {
        var key = Enumerable.Range(0, 48).Select(i => (byte)(i * 7)).ToArray();
        var label = "key expansion"u8.ToArray();
        var seed = Enumerable.Range(0, 64).Select(i => (byte)(200 - i)).ToArray();
        // Label and seed come to 13 + 64 = 77 bytes, so the tail is 46 bytes.
        var s = label.Concat(seed).ToArray();
        var tail = s[31..];

        // The first chain value hashes the full label and seed, the second hashes the first. Two
        // blocks give at most 64 bytes, so a larger outputSize would need a third chain value
        // here.
        var a1 = HMACSHA256.HashData(key, s);
        var a2 = HMACSHA256.HashData(key, a1);
        var expected = HMACSHA256.HashData(key, a1.Concat(tail).ToArray())
            .Concat(HMACSHA256.HashData(key, a2.Concat(tail).ToArray()))
            .Take(outputSize)
            .ToArray();

        var output = new byte[outputSize];
        PrfSha256.ExpandSecret(output, key, label, seed);

        Assert.Equal(expected, output);
    }

    [Fact]
    public void DiffersFromTheTls12Expansion()
    {
        var key = new byte[48];
        var s = "master secret"u8.ToArray().Concat(new byte[64]).ToArray();
        var tls12FirstBlock = HMACSHA256.HashData(key, HMACSHA256.HashData(key, s).Concat(s).ToArray());

        var output = new byte[32];
        PrfSha256.ExpandSecret(output, key, "master secret"u8.ToArray(), new byte[64]);

        Assert.NotEqual(tls12FirstBlock, output);
    }

    [Fact]
    public void WritesOnlyIntoTheOutputWindow()
    {
        var array = Enumerable.Repeat((byte)0xCC, 20).ToArray();
        var full = new byte[32];
        PrfSha256.ExpandSecret(full, new byte[16], "label"u8.ToArray(), new byte[32]);

        // The window covers indexes 4 to 15, and the guard bytes on both sides must keep 0xCC. A
        // 12-byte result is also the prefix of the 32-byte one.
        PrfSha256.ExpandSecret(new ByteSpan(array, 4, 12), new byte[16], "label"u8.ToArray(), new byte[32]);

        Assert.Equal(full[..12], array[4..16]);
        Assert.All(array[..4], b => Assert.Equal(0xCC, b));
        Assert.All(array[16..], b => Assert.Equal(0xCC, b));
    }

    [Fact]
    public void RefusesALabelAndSeedShorterThan31Bytes()
    {
        // 5 + 25 = 30 bytes is one too few. With 31 the tail is empty and accepted, and an empty
        // output passes even with 6 bytes.
        var error = Assert.Throws<ArgumentException>(
            () => PrfSha256.ExpandSecret(new byte[32], new byte[16], "short"u8.ToArray(), new byte[25]));
        Assert.StartsWith("Destination span is shorter than source", error.Message);

        PrfSha256.ExpandSecret(new byte[32], new byte[16], "short"u8.ToArray(), new byte[26]);
        PrfSha256.ExpandSecret(ByteSpan.Empty, new byte[16], "short"u8.ToArray(), new byte[1]);
    }
}
