/*
 * Checks the ByteSpan helpers SecureClear and FillWithRandom on a window inside a larger array, so
 * that a write outside the offset and length shows up in the neighbouring bytes.
 */
using System.Security.Cryptography;
using Pellux.Crypto;

namespace Pellux.Tests.Crypto;

public sealed class SpanCryptoExtensionsTests
{
    [Fact]
    public void SecureClearZeroesOnlyTheWindow()
    {
        var array = Enumerable.Repeat((byte)0xFF, 8).ToArray();
        // Offset 2 and length 4 cover indexes 2 to 5, so indexes 0, 1, 6 and 7 must keep 0xFF.
        new ByteSpan(array, 2, 4).SecureClear();
        Assert.Equal(Hex.Bytes("ffff00000000ffff"), array);
        ByteSpan.Empty.SecureClear();
    }

    [Theory]
    [InlineData(0, 64)]
    [InlineData(8, 32)]
    public void FillWithRandomFillsOnlyTheWindow(int offset, int length)
    {
        var array = new byte[64];
        using var random = RandomNumberGenerator.Create();

        new ByteSpan(array, offset, length).FillWithRandom(random);

        Assert.All(array[..offset], b => Assert.Equal(0, b));
        Assert.All(array[(offset + length)..], b => Assert.Equal(0, b));
        // 32 random bytes are all zero with probability 2^-256.
        Assert.Equal(0, Const.ConstantCompareZeroSpan(new ByteSpan(array, offset, length)));
    }
}
