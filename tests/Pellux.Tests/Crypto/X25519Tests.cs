/*
 * Checks X25519.Func against published vectors and at the edges of its input. The three-argument
 * form multiplies a given point by a scalar and returns false when the result is all zero; the
 * two-argument form uses the base point. Both write into a 32-byte buffer owned by the caller.
 * Keys, points and results are little-endian, so byte 31 is the most significant.
 */
using Pellux.Crypto;

namespace Pellux.Tests.Crypto;

public sealed class X25519Tests
{
    /// <summary>
    /// The second point ends in 93, so its bit 255 is set, and the expected output comes out only
    /// if the function masks that bit off.
    /// </summary>
    [Theory]
    [InlineData(
        "a546e36bf0527c9d3b16154b82465edd62144c0ac1fc5a18506a2244ba449ac4",
        "e6db6867583030db3594c1a424b15f7c726624ec26b3353b10a903a6d0ab1c4c",
        "c3da55379de9c6908e94ea4df28d084f32eccf03491c71f754b4075577a28552")]
    [InlineData(
        "4b66e9d4d1b4673c5ad22691957d6af5c11b6421e0ea01d42ca4169e7918ba0d",
        "e5210f12786811d3f4b7959d0538ae2c31dbe7106fc03c3efc4cd549c715a493",
        "95cbde9476e8907d7aade45cb4b873f88b595a68799fa152e6f8f7647aac7957")]
    public void MatchesTheRfc7748Vectors(string scalarHex, string pointHex, string expectedHex)
    {
        var scalar = Hex.Bytes(scalarHex);
        // The scalar's bits are clamped for the multiplication; this copy shows that the clamping
        // is not written back into the caller's array.
        var original = scalar.ToArray();
        var output = new byte[32];

        Assert.True(X25519.Func(output, scalar, Hex.Bytes(pointHex)));

        Assert.Equal(Hex.Bytes(expectedHex), output);
        Assert.Equal(original, scalar);
    }

    [Theory]
    [InlineData(1, "422c8e7a6227d7bca1350b3e2bb7279f7897b87bb6854b783c60e80311ae3079")]
    [InlineData(1000, "684cf59ba83309552800ef566f2f4d3c1c3887c49360e3875f2eb94d99532c51")]
    public void MatchesTheRfc7748IterationVectors(int iterations, string expectedHex)
    {
        // k and u need separate copies, because the loop reuses their arrays as output buffers.
        // With one shared array, the second round would write its result over its own input point.
        var k = X25519.BasePoint.ToArray();
        var u = X25519.BasePoint.ToArray();
        var result = new byte[32];
        for (var i = 0; i < iterations; i++)
        {
            // After each call the result becomes the next scalar, the old scalar becomes the next
            // point, and the old point's array is recycled for output. The final value therefore
            // ends up in k, not in result.
            X25519.Func(result, k, u);
            (u, k, result) = (k, result, u);
        }

        Assert.Equal(Hex.Bytes(expectedHex), k);
    }

    [Fact]
    public void ReproducesTheRfc7748KeyExchange()
    {
        var alicePrivate = Hex.Bytes("77076d0a7318a57d3c16c17251b26645df4c2f87ebc0992ab177fba51db92c2a");
        var bobPrivate = Hex.Bytes("5dab087e624a8a4b79e17f8b83800ee66f3bb1292618b6fd1c2f8b27ff88e0eb");
        var shared = Hex.Bytes("4a5d9d5ba4ce2de1728e3bf480350f25e07e21c947d19e3376f09b3c1e161742");

        var alicePublic = new byte[32];
        var bobPublic = new byte[32];
        X25519.Func(alicePublic, alicePrivate);
        X25519.Func(bobPublic, bobPrivate);
        Assert.Equal(Hex.Bytes("8520f0098930a754748b7ddcb43ef75a0dbf3a0d26381af4eba4a98eaa9b4e6a"), alicePublic);
        Assert.Equal(Hex.Bytes("de9edb7d7b7dc1b4d35b61c2ece435373f8343c85b78674dadfc7e146f882b4f"), bobPublic);

        var aliceShared = new byte[32];
        var bobShared = new byte[32];
        Assert.True(X25519.Func(aliceShared, alicePrivate, bobPublic));
        Assert.True(X25519.Func(bobShared, bobPrivate, alicePublic));
        Assert.Equal(shared, aliceShared);
        Assert.Equal(shared, bobShared);
    }

    /// <summary>
    /// With p = 2^255 - 19, the first four rows encode 0, 1, p - 1 and p.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("0100000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("ecffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff7f")]
    [InlineData("edffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff7f")]
    [InlineData("e0eb7a7c3b41b8ae1656e3faf19fc46ada098deb9c32b1fd866205165f49b800")]
    public void ReportsAnAllZeroResultForSmallOrderPoints(string pointHex)
    {
        var output = new byte[32];
        // The non-zero fill makes the last assertion prove that the zeros were written by the call
        // and were not left over from the allocation.
        output.AsSpan().Fill(0xAA);

        Assert.False(X25519.Func(output, Hex.Bytes("a546e36bf0527c9d3b16154b82465edd62144c0ac1fc5a18506a2244ba449ac4"), Hex.Bytes(pointHex)));
        Assert.Equal(new byte[32], output);
    }

    [Fact]
    public void IgnoresTheTopBitOfThePoint()
    {
        var scalar = Hex.Bytes("4b66e9d4d1b4673c5ad22691957d6af5c11b6421e0ea01d42ca4169e7918ba0d");
        var point = Hex.Bytes("e5210f12786811d3f4b7959d0538ae2c31dbe7106fc03c3efc4cd549c715a493");
        var withTopBit = point.ToArray();
        withTopBit[31] |= 0x80;
        var expected = new byte[32];
        var actual = new byte[32];

        X25519.Func(expected, scalar, point);
        X25519.Func(actual, scalar, withTopBit);

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ReducesPointsAtOrAbovePrimeModulus()
    {
        // p + 9 encodes the base point a second time; the arithmetic must reduce it.
        var scalar = Hex.Bytes("77076d0a7318a57d3c16c17251b26645df4c2f87ebc0992ab177fba51db92c2a");
        // The lowest byte of p is ED, and ED + 09 = F6, with no carry into the higher bytes.
        var unreduced = Hex.Bytes("f6ffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff7f");
        var expected = new byte[32];
        var actual = new byte[32];

        X25519.Func(expected, scalar);
        X25519.Func(actual, scalar, unreduced);

        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Each row makes one size wrong and keeps the other two at 32, so the reported parameter can
    /// only come from that argument.
    /// </summary>
    [Theory]
    [InlineData(31, 32, 32, "output")]
    [InlineData(32, 33, 32, "scalar")]
    [InlineData(32, 32, 0, "point")]
    public void RefusesWrongSizesInOrder(int outputSize, int scalarSize, int pointSize, string parameter)
    {
        var error = Assert.Throws<ArgumentException>(
            () => X25519.Func(new byte[outputSize], new byte[scalarSize], new byte[pointSize]));
        Assert.Equal(parameter, error.ParamName);
        // ArgumentException adds the parameter name to its message, so only the start of the text
        // is compared.
        Assert.StartsWith($"Invalid {parameter} size", error.Message);
    }
}
