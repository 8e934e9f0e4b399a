/*
 * Tests a reader that walks a string line by line and returns views into it instead of copies. A
 * view with a null Source marks the end, which keeps an empty line distinct from no line, so loops
 * test Source and not Length.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class SubStringReaderTests
{
    /// <summary>
    /// "\r\n" ends one line, while "\n\r" is two separate endings and gives two empty lines. An
    /// ending at the very end of the text adds no extra empty line.
    /// </summary>
    [Theory]
    [InlineData("ab\r\ncd\nef", new[] { "ab", "cd", "ef" })]
    [InlineData("\n\nx", new[] { "", "", "x" })]
    [InlineData("a\rb\r\rc\r\n", new[] { "a", "b", "", "c" })]
    [InlineData("\n\r", new[] { "", "" })]
    [InlineData("one", new[] { "one" })]
    [InlineData("", new string[0])]
    public void ReadsLinesUntilTheTextEnds(string text, string[] expected)
    {
        var reader = new SubStringReader(text);
        var lines = new List<string>();
        for (var line = reader.ReadLine(); line.Source != null; line = reader.ReadLine())
        {
            Assert.Same(text, line.Source);
            lines.Add(line.ToString());
        }

        Assert.Equal(expected, lines);
        Assert.Equal(text.Length, reader.Position);
    }

    [Fact]
    public void AfterTheEndEveryReadIsTheEmptyViewAndThePositionStays()
    {
        var reader = new SubStringReader("ab\n");
        Assert.Equal("ab", reader.ReadLine().ToString());

        for (var i = 0; i < 2; i++)
        {
            var line = reader.ReadLine();
            Assert.Null(line.Source);
            Assert.Equal(0, line.Start);
            Assert.Equal(0, line.Length);
            // Position is 3, the length of "ab\n", and further reads must not push it past the
            // end.
            Assert.Equal(3, reader.Position);
        }
    }

    [Fact]
    public void EmptyLinesAreViewsWithASource()
    {
        var reader = new SubStringReader("\n\nx");
        var first = reader.ReadLine();

        Assert.NotNull(first.Source);
        Assert.Equal(0, first.Length);
        // Only the first "\n" has been consumed, although the line itself has no characters.
        Assert.Equal(1, reader.Position);
    }
}
