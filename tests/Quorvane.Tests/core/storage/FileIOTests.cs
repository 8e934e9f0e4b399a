/*
 * Tests the text filter for typed names and the character ranges it accepts. FilterText works
 * through the input in order, so a backspace acts on what has been kept so far.
 */
using Quorvane.Core.Storage;

namespace Quorvane.Tests.Core.Storage;

public class FileIOTests
{
    /// <summary>
    /// Leading and repeated spaces are dropped, but a trailing one stays. A backspace removes the
    /// last kept character, so "abc\bd" gives "abd", and does nothing when none is left. The result
    /// is cut at ten characters. An emoji is two surrogate chars, and both are dropped.
    /// </summary>
    [Theory]
    [InlineData("   Bob", "Bob")]
    [InlineData("Bo  b", "Bo b")]
    [InlineData("Bob!", "Bob")]
    [InlineData("abc\bd", "abd")]
    [InlineData("\b\bab", "ab")]
    [InlineData("a \b b", "ab")]
    [InlineData("TwelveLetter", "TwelveLett")]
    [InlineData("Bob ", "Bob ")]
    [InlineData("Zoë Ñu", "Zoë Ñu")]
    [InlineData("Саша", "Саша")]
    [InlineData("ひらがな", "ひらがな")]
    [InlineData("한국어", "한국어")]
    [InlineData("a,b\tc\nd", "abcd")]
    [InlineData("😀x", "x")]
    public void FilterTextKeepsAllowedCharacters(string input, string expected) =>
        Assert.Equal(expected, FileIO.FilterText(input, null));

    /// <summary>
    /// The rows sit on the edges of the ranges, such as U+00FF allowed and U+0100 not, so a bound
    /// that is off by one fails.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('z', true)]
    [InlineData('5', true)]
    [InlineData(' ', true)]
    [InlineData('\u00C0', true)]
    [InlineData('\u00FF', true)]
    [InlineData('\u0100', false)]
    [InlineData('\u045F', true)]
    [InlineData('\u0460', false)]
    [InlineData('\u2C60', false)]
    [InlineData('\u2C61', true)]
    [InlineData('\uD7A3', true)]
    [InlineData('\uD7A4', false)]
    [InlineData('_', false)]
    [InlineData(',', false)]
    public void AllowedCharacterRanges(char c, bool allowed) => Assert.Equal(allowed, FileIO.IsCharAllowed(c));
}
