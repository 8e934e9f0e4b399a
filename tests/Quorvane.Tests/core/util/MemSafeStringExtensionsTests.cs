/*
 * Tests splitting text into SubString views that point into the source string, written to a list
 * the caller supplies and can reuse. The full-string, ranged and view forms drop empty pieces, and
 * the tests compare the pieces as text and by their position in the source.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class MemSafeStringExtensionsTests
{
    [Theory]
    [InlineData(",a,,b,", new[] { "a", "b" })]
    [InlineData("a,b", new[] { "a", "b" })]
    [InlineData("abc", new[] { "abc" })]
    [InlineData(",,,", new string[0])]
    [InlineData("", new string[0])]
    [InlineData("key=1,other=22", new[] { "key=1", "other=22" })]
    public void SplitKeepsOnlyNonEmptyPieces(string text, string[] expected)
    {
        var output = new List<SubString>();

        text.SafeSplit(output, ',');

        Assert.Equal(expected, output.Select(s => s.ToString()));
        // The pieces must refer to the very same string object; equal text in a copy would fail.
        Assert.All(output, s => Assert.Same(text, s.Source));
    }

    [Fact]
    public void SplitClearsAndReusesTheCallersList()
    {
        // A leftover entry shows that the list is cleared first and not appended to.
        var output = new List<SubString> { new("stale", 0, 5) };

        "x;y".SafeSplit(output, ';');
        Assert.Equal(["x", "y"], output.Select(s => s.ToString()));

        "z".SafeSplit(output, ';');
        Assert.Equal(["z"], output.Select(s => s.ToString()));
    }

    [Fact]
    public void SplitOfARangeStaysInsideIt()
    {
        var output = new List<SubString>();

        "aa,bb,cc,dd".SafeSplit(output, ',', 2, 5);

        Assert.Equal(["bb", "c"], output.Select(s => s.ToString()));
        Assert.Equal(3, output[0].Start);
    }

    [Fact]
    public void SplitOfAViewUsesItsRangeOfTheSource()
    {
        var text = "name=a|b|c\nnext=d|e";
        var line = new SubStringReader(text).ReadLine();
        var output = new List<SubString>();

        // Skips the five characters of "name=" and stops at the end of the line, so "d|e" on the
        // next line is not reached.
        new SubString(text, line.Start + 5, line.Length - 5).SafeSplit(output, '|');

        Assert.Equal(["a", "b", "c"], output.Select(s => s.ToString()));

        // A default view has no source text; splitting it still clears the pieces left from the
        // call above.
        default(SubString).SafeSplit(output, '|');
        Assert.Empty(output);
    }

    /// <summary>
    /// In the last row 2 + 3 = 5 runs past the four characters.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, -1)]
    [InlineData(2, 3)]
    public void SplitOfARangeOutsideTheTextIsRefused(int start, int length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => "abcd".SafeSplit([], ',', start, length));
    }
}
