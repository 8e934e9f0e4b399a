using Engine.Drawing;
using Quorvane.Frontend;
using Quorvane.Frontend.HowToPlay;
using Quorvane.Frontend.MainMenu;
using Quorvane.Tests.Frontend.MainMenu;

namespace Quorvane.Tests.Frontend;

/// <summary>
/// The menus' texts, measured headless: each drawn text stays on the screen and clear of every other. The three
/// window sizes the game is played at (711x400, 1280x720, 1920x1080) are all 16:9 and the menus' camera shows a
/// fixed height, so one check in world units covers all three.
/// </summary>
public sealed class MenuTextLayoutTests
{
    private const float ScreenHalfHeight = MenuBackdrop.CameraSize;
    private const float ScreenHalfWidth = MenuBackdrop.CameraSize * 16f / 9f;

    [Theory]
    [InlineData(FrontEnd.MainMenuScene, 0)]
    [InlineData(FrontEnd.OnlineMenuScene, 0)]
    [InlineData(FrontEnd.LocalMenuScene, 0)]
    [InlineData(HowToPlayController.SceneName, 0)]
    [InlineData(HowToPlayController.SceneName, 1)]
    [InlineData(HowToPlayController.SceneName, 2)]
    public void EveryTextStaysOnTheScreenAndApartFromTheOthers(string scene, int page)
    {
        using var menu = new MenuHost();
        menu.Load(scene);
        menu.Host.RunFrames(30);
        for (var i = 0; i < page; i++)
        {
            menu.World.FindObjectOfType<HowToPlayController>()!.NextScene();
            menu.Host.RunFrames(5);
        }

        // The region's name comes from the server list, which no headless run reads; give it the longest shown one.
        if (scene == FrontEnd.OnlineMenuScene)
        {
            menu.Find(Quorvane.Frontend.Online.OnlineMenuArt.RegionLabelName).GetComponent<TextRenderer>()!.Text = "North America";
        }

        // A panel parked off the screen until it slides in (the account tab) is not seen, so only texts that
        // reach onto the screen count.
        var texts = TextBounds.Drawn(menu.World)
            .Where(t => t.Right > -ScreenHalfWidth && t.Left < ScreenHalfWidth && t.Top > -ScreenHalfHeight && t.Bottom < ScreenHalfHeight)
            .ToList();
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(
            t.Left >= -ScreenHalfWidth && t.Right <= ScreenHalfWidth && t.Bottom >= -ScreenHalfHeight && t.Top <= ScreenHalfHeight,
            $"\"{t.Text}\" at {t} leaves the screen"));
        Assert.Empty(TextBounds.Overlaps(texts));
    }
}

/// <summary>The world rectangle a drawn text covers, as the text renderer lays it out (top of the first line at its origin).</summary>
internal readonly record struct TextBounds(string Text, float Left, float Right, float Bottom, float Top)
{
    public static List<TextBounds> Drawn(Engine.Core.World world) =>
        [.. world.FindObjectsOfType<TextRenderer>().Where(t => t.IsDrawn && t.Text.Trim().Length > 0).Select(Of)];

    public static TextBounds Of(TextRenderer text)
    {
        var box = text.WorldRect();
        return new TextBounds(text.Text, box.X, box.X + box.Width, box.Y, box.Y + box.Height);
    }

    public static List<string> Overlaps(IReadOnlyList<TextBounds> texts)
    {
        var found = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                if (a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top)
                {
                    found.Add($"\"{a.Text}\" {a} overlaps \"{b.Text}\" {b}");
                }
            }
        }

        return found;
    }
}
