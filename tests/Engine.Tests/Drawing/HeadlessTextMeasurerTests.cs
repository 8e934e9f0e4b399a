/*
 * Pins down the headless text measurer, which gives each shown character half the line height as
 * its width, so expected sizes can be counted by hand.
 */
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public sealed class HeadlessTextMeasurerTests
{
    /// <summary>
    /// At line height 1 the tagged "red" is 3 characters, 1.5 wide, as rich text, but 28
    /// characters, 14 wide, as plain text. A limit of 2 holds four characters, so ten letters
    /// without a space break into 4, 4 and 2.
    /// </summary>
    [Theory]
    [InlineData("", 0f, false, 0, 0f)]
    [InlineData("abcd", 0f, false, 1, 2f)]
    [InlineData("ab\ncdef", 0f, false, 2, 2f)]
    [InlineData("<color=#FF0000FF>red</color>", 0f, true, 1, 1.5f)]
    [InlineData("<color=#FF0000FF>red</color>", 0f, false, 1, 14f)]
    [InlineData("a < b > c", 0f, true, 1, 4.5f)]
    [InlineData("one two three", 2.5f, false, 3, 2.5f)]
    [InlineData("one two", 3.5f, false, 1, 3.5f)]
    [InlineData("abcdefghij", 2f, false, 3, 2f)]
    [InlineData("<link=1>one</link> two", 2.5f, true, 2, 1.5f)]
    public void MeasuresLinesAndWidth(string text, float maxWidth, bool richText, int lines, float width)
    {
        var metrics = new HeadlessTextMeasurer().Measure(text, 1f, maxWidth, richText);

        Assert.Equal(lines, metrics.LineCount);
        Assert.Equal(width, metrics.Width, 4);
        Assert.Equal(lines * 1f, metrics.Height, 4);
    }

    [Fact]
    public void WrappedWordsMoveWholeToTheNextLine()
    {
        var metrics = new HeadlessTextMeasurer().Measure("ab cd", 1f, 2f);

        var d = metrics.Characters.Single(c => c.Character == 'd');
        // SourceIndex counts the space, so 'd' is 4.
        Assert.Equal((1, 0.5f, 4), (d.Line, d.X, d.SourceIndex));
        Assert.Equal(2, metrics.LineCount);
    }
}
