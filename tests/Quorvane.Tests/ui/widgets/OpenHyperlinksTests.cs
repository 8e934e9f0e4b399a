/*
 * Checks that links in displayed text are coloured and open when pressed, and that the real opener
 * turns away anything but an absolute web address. The constructor registers a recording opener as
 * the world's service, so a press adds to a list instead of launching a browser. Each press goes
 * from a world point through the camera to pixels, then through simulated input to the component.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Services;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class OpenHyperlinksTests : IDisposable
{
    private readonly UiFixture _ui = new("hyperlinks");
    private readonly RecordingOpener _opener = new();

    public OpenHyperlinksTests() => _ui.World.SetService<IUrlOpener>(_opener);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The opening colour tag goes before the link tag and the closing one before the link's end.
    /// The third case is already coloured and gains a second pair, so existing tags are not looked
    /// for.
    /// </summary>
    [Theory]
    [InlineData("No links here.", "No links here.")]
    [InlineData("See <link=https://a.example>news</link>!", "See <color=#7272e3><link=https://a.example>news</color></link>!")]
    [InlineData("<color=#7272e3><link=x>a</color></link>", "<color=#7272e3><color=#7272e3><link=x>a</color></color></link>")]
    public void SetLinkColorWrapsEveryLinkOnce(string text, string expected)
    {
        var links = MakeLinks(text);
        links.SetLinkColor();
        Assert.Equal(expected, links.PTextDisplay!.Text);
    }

    [Fact]
    public void APressOnALinkOpensItsAddressAndAPressBesideItDoesNot()
    {
        // Headless characters advance half the font size: with size 0.5 each is 0.25 wide.
        var links = MakeLinks("Go <link=https://news.example/a>here</link> now");
        var display = links.PTextDisplay!;
        _ui.Host.Step();

        Press(new Vector2(0.25f * 4.5f, -0.25f));
        Assert.Equal(["https://news.example/a"], _opener.Opened);

        Press(new Vector2(0.25f * 1.5f, -0.25f));
        // Same column as the link but at y -0.75, below the single line of height 0.5.
        Press(new Vector2(0.25f * 4.5f, -0.75f));
        Assert.Single(_opener.Opened);

        // Centring moves the start of the 11 visible characters to -1.375, so the middle of the
        // fifth character goes from 1.125 to -0.25.
        display.Alignment = TextAlignment.Center;
        Press(new Vector2((0.25f * 4.5f) - (0.25f * 11f / 2f), -0.25f));
        Assert.Equal(2, _opener.Opened.Count);
    }

    [Theory]
    [InlineData("https://example.org/x?y=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("example.org", false)]
    public void OnlyAbsoluteWebAddressesAreOpened(string url, bool opened)
    {
        Assert.Equal(opened, UrlOpener.IsWebAddress(url, out _));
        // Only rejected addresses reach the real opener, so running the test opens no browser.
        if (!opened)
        {
            _ui.Log.Expect(LogLevel.Warning, "not a web address");
            new UrlOpener().Open(url);
            Assert.True(_ui.Log.Contains(LogLevel.Warning, "UrlOpener: not a web address"));
        }
    }

    private OpenHyperlinks MakeLinks(string text)
    {
        return _ui.Make<OpenHyperlinks>(l =>
        {
            var display = l.GameObject.AddComponent<TextRenderer>();
            display.FontSize = 0.5f;
            display.Text = text;
            l.PTextDisplay = display;
        });
    }

    private void Press(Vector2 world)
    {
        var pixels = _ui.Camera.WorldToScreenPoint(world);
        _ui.Host.Input.ClickAt(pixels);
        _ui.Host.RunFrames(2);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public void Open(string url) => Opened.Add(url);
    }
}
