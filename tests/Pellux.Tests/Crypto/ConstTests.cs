/*
 * Checks the comparison helpers of Const, which answer with a byte, 1 for a match and 0 otherwise,
 * instead of a bool. Single bytes are tried exhaustively, and spans by chosen cases and by windows
 * into one array.
 */
using Pellux.Crypto;

namespace Pellux.Tests.Crypto;

public sealed class ConstTests
{
    [Fact]
    public void CompareByteIsOneOnlyForEqualBytes()
    {
        // All 65,536 pairs are tried, so no single bit difference can be missed.
        for (var a = 0; a < 256; a++)
        {
            for (var b = 0; b < 256; b++)
            {
                Assert.Equal(a == b ? 1 : 0, Const.ConstantCompareByte((byte)a, (byte)b));
            }
        }
    }

    /// <summary>
    /// The unequal rows differ in the top bit of the first byte or the lowest bit of the last, so a
    /// comparison that skips either end fails. Two empty spans count as equal.
    /// </summary>
    [Theory]
    [InlineData("", "", 1)]
    [InlineData("00", "00", 1)]
    [InlineData("013bbd2b349a4fe8bee6ab31", "013bbd2b349a4fe8bee6ab31", 1)]
    [InlineData("013bbd2b349a4fe8bee6ab31", "8107b1479256d07308289448", 0)]
    [InlineData("013bbd2b349a4fe8bee6ab31", "011c7290f03b3a8890205e94", 0)]
    [InlineData("ff", "fe", 0)]
    public void CompareSpansIsOneOnlyWhenEveryByteMatches(string a, string b, byte expected) =>
        Assert.Equal(expected, Const.ConstantCompareSpans(Hex.Bytes(a), Hex.Bytes(b)));

    [Theory]
    [InlineData("", 1)]
    [InlineData("000000", 1)]
    [InlineData("000001", 0)]
    [InlineData("800000", 0)]
    public void CompareZeroSpanIsOneOnlyForAllZeroBytes(string a, byte expected) =>
        Assert.Equal(expected, Const.ConstantCompareZeroSpan(Hex.Bytes(a)));

    [Fact]
    public void CompareSpansLooksOnlyInsideTheWindows()
    {
        // The two-byte windows both hold 01 02 at different offsets and match; widened by one byte
        // to the left, they start with aa and bb and do not.
        var array = Hex.Bytes("aa 01 02 bb 01 02 cc");
        Assert.Equal(1, Const.ConstantCompareSpans(new ByteSpan(array, 1, 2), new ByteSpan(array, 4, 2)));
        Assert.Equal(0, Const.ConstantCompareSpans(new ByteSpan(array, 0, 3), new ByteSpan(array, 3, 3)));
    }
}
