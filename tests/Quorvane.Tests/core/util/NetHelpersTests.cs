/*
 * Checks the comparison that decides whether a wrapping sequence number is newer than the previous
 * one, for 8-bit and 16-bit numbers. Hand-picked rows pin the edges, and two loops then compare
 * the method with a plain modular distance computed in int.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class NetHelpersTests
{
    /// <summary>
    /// Going from 255 to 126 is 127 steps forward with the wrap, so it is newer; 127 is 128 steps
    /// and is not. Numbers exactly 128 apart, such as 0 and 128, are newer in neither direction.
    /// </summary>
    [Theory]
    [InlineData(1, 255, true)]
    [InlineData(0, 255, true)]
    [InlineData(126, 255, true)]
    [InlineData(127, 255, false)]
    [InlineData(0, 128, false)]
    [InlineData(128, 0, false)]
    [InlineData(127, 0, true)]
    [InlineData(5, 5, false)]
    [InlineData(4, 5, false)]
    [InlineData(255, 128, true)]
    [InlineData(0, 129, true)]
    [InlineData(1, 129, false)]
    [InlineData(129, 1, false)]
    public void EightBitSidIsNewerWhenUpTo127StepsAhead(int newSid, int prevSid, bool expected) =>
        Assert.Equal(expected, NetHelpers.SidGreaterThan((byte)newSid, (byte)prevSid));

    [Theory]
    [InlineData(0, 65535, true)]
    [InlineData(32766, 65535, true)]
    [InlineData(32767, 65535, false)]
    [InlineData(32768, 0, false)]
    [InlineData(0, 32768, false)]
    [InlineData(32767, 0, true)]
    [InlineData(7, 7, false)]
    [InlineData(6, 7, false)]
    [InlineData(0, 32769, true)]
    [InlineData(1, 32769, false)]
    public void SixteenBitSidIsNewerWhenUpTo32767StepsAhead(int newSid, int prevSid, bool expected) =>
        Assert.Equal(expected, NetHelpers.SidGreaterThan((ushort)newSid, (ushort)prevSid));

    [Fact]
    public void EightBitRuleIsTheModularWindowForEveryPair()
    {
        for (var prev = 0; prev < 256; prev++)
        {
            for (var next = 0; next < 256; next++)
            {
                // Adding 256 keeps the remainder from going negative: next 0 after prev 255 gives
                // 1.
                var ahead = (next - prev + 256) % 256;
                Assert.Equal(ahead is >= 1 and <= 127, NetHelpers.SidGreaterThan((byte)next, (byte)prev));
            }
        }
    }

    [Fact]
    public void SixteenBitRuleIsTheModularWindowAroundEveryPrevious()
    {
        // A stride of 97 samples the previous values to keep the loop short; the steps below sit
        // at both edges of the window, where an off-by-one would show.
        for (var prev = 0; prev < 65536; prev += 97)
        {
            foreach (var step in new[] { 0, 1, 2, 32766, 32767, 32768, 32769, 65535 })
            {
                var next = (ushort)((prev + step) % 65536);
                Assert.Equal(step is >= 1 and <= 32767, NetHelpers.SidGreaterThan(next, (ushort)prev));
            }
        }
    }
}
