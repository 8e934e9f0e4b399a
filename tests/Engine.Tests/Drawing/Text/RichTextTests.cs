/*
 * These tests pin how RichText turns tagged strings into colours, links and shown text. Some parse
 * single colours or tags, others build the styles for a whole string and look them up by index
 * into the raw text, tags included. The last theory passes names through RichText.Literal and
 * measures the line, so that the characters shown and the styles found are checked against the
 * same string.
 */
using Engine.Drawing;
using Engine.Drawing.Text;

namespace Engine.Tests.Drawing.Text;

public sealed class RichTextTests
{
    /// <summary>
    /// Six digits leave alpha at 255, and three digits are each doubled: #f80 becomes FF, 88, 00.
    /// Names match in any letter case.
    /// </summary>
    [Theory]
    [InlineData("#FF0000FF", 255, 0, 0, 255)]
    [InlineData("#00DD00FF", 0, 0xDD, 0, 255)]
    [InlineData("#7272e3", 0x72, 0x72, 0xE3, 255)]
    [InlineData("#FF191980", 255, 0x19, 0x19, 0x80)]
    [InlineData("#f80", 255, 0x88, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("WHITE", 255, 255, 255, 255)]
    public void ParsesTheColourFormsTheGameWrites(string value, int r, int g, int b, int a)
    {
        Assert.True(RichText.TryParseColor(value, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
    }

    /// <summary>
    /// #-10000 has the length of a valid six-digit colour, so only a check of each character, with
    /// no sign allowed, turns it down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("FF0000")]
    [InlineData("#-10000")]
    [InlineData("chartreuse")]
    public void RejectsColoursItCannotRead(string value) => Assert.False(RichText.TryParseColor(value, out _));

    [Fact]
    public void ColoursNestAndClose()
    {
        // The colour values hold only 0 and F, so searching for the digits 1 to 5 finds the shown
        // characters and not part of a tag.
        const string Text = "1<color=#FF0000>2<color=#00FF00>3</color>4</color>5";
        var styles = RichText.Styles(Text);

        Assert.Null(RichText.StyleAt(styles, Text.IndexOf('1')).Color);
        Assert.Equal(Color.Red, RichText.StyleAt(styles, Text.IndexOf('2')).Color);
        Assert.Equal(Color.Green, RichText.StyleAt(styles, Text.IndexOf('3')).Color);
        // Closing green brings back the enclosing red instead of clearing the colour, so open
        // colours must be remembered in order.
        Assert.Equal(Color.Red, RichText.StyleAt(styles, Text.IndexOf('4')).Color);
        Assert.Null(RichText.StyleAt(styles, Text.IndexOf('5')).Color);
    }

    [Fact]
    public void LinksKeepTheirIdWhenTheColourClosesFirst()
    {
        // The announcement's link colouring closes the colour before the link.
        const string Text = "see <color=#7272e3><link=\"https://example.org/a\">here</color></link> now";
        var styles = RichText.Styles(Text);

        var here = RichText.StyleAt(styles, Text.IndexOf("here", StringComparison.Ordinal));
        Assert.Equal("https://example.org/a", here.Link);
        Assert.Equal(Color.FromBytes(0x72, 0x72, 0xE3), here.Color);
        Assert.Null(RichText.LinkAt(Text, Text.IndexOf("see", StringComparison.Ordinal)));
        Assert.Null(RichText.LinkAt(Text, Text.IndexOf("now", StringComparison.Ordinal)));
    }

    [Fact]
    public void StrayClosingTagsAndUnreadableColoursChangeNothingElse()
    {
        const string Text = "</color>x<color=nonsense>y</color></link>z";
        var styles = RichText.Styles(Text);

        Assert.All("xyz", c => Assert.Null(RichText.StyleAt(styles, Text.IndexOf(c)).Color));
        Assert.All("xyz", c => Assert.Null(RichText.StyleAt(styles, Text.IndexOf(c)).Link));
    }

    /// <summary>
    /// The length runs from the opening bracket through the closing one: &lt;link='id 1'&gt; is 13
    /// characters although the value without its quotes is 4. Names come back in lower case.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>", 0, "color", "#FF0000", false, 15)]
    [InlineData("x</LINK>", 1, "link", "", true, 7)]
    [InlineData("<link='id 1'>", 0, "link", "id 1", false, 13)]
    public void ReadsTags(string text, int start, string name, string value, bool closing, int length)
    {
        Assert.True(RichText.TryReadTag(text, start, out var tag));
        Assert.Equal(new RichTextTag(name, value, closing, length), tag);
    }

    [Theory]
    [InlineData("<3", 0)]
    [InlineData("a < b", 2)]
    [InlineData("<color=#FF0000", 0)]
    [InlineData("<color<b>", 0)]
    [InlineData("</>", 0)]
    public void TextThatOnlyLooksLikeATagIsShown(string text, int start) => Assert.Equal(0, RichText.TagLength(text, start));

    [Theory]
    [InlineData("<color=#FF0000>Bob")]
    [InlineData("Eve</color><color=#00FF00>")]
    [InlineData("x</noparse><color=red>y")]
    [InlineData("<NOPARSE></NoParse><link=a>z")]
    [InlineData("plain")]
    public void ALiteralNameIsShownWithItsBracketsAndStylesNothing(string name)
    {
        // Yellow closes before the name, so any colour found later must come from the name itself.
        // Two of the names carry noparse tags, which must neither end the literal early nor vanish
        // from the shown text.
        var line = "<color=#FFFF00>Kicked: </color>" + RichText.Literal(name) + ".";
        var shown = new string([.. new HeadlessTextMeasurer().Measure(line, 1f, richText: true).Characters.Select(c => c.Character)]);

        Assert.Equal("Kicked: " + name + ".", shown);
        var styles = RichText.Styles(line);
        var nameStart = line.IndexOf(RichText.LiteralOpen, StringComparison.Ordinal) + RichText.LiteralOpen.Length;
        // The loop runs past the name to the end of the line, so a tag leaking out of the literal
        // would also show on the final full stop.
        for (var i = nameStart; i < line.Length; i++)
        {
            Assert.Null(RichText.StyleAt(styles, i).Color);
            Assert.Null(RichText.StyleAt(styles, i).Link);
        }
    }
}
