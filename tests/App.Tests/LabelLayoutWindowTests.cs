using System.Globalization;
using App.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.HowToPlay;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;
using VornNet;

namespace App.Tests;

/// <summary>
/// Every menu and screen a newcomer meets, at the three window sizes the game is played at: the main menu, the
/// online and local menus, the how-to-play pages, the hosted lobby and the quick-chat wheel over it. The app writes
/// where each drawn text lies, measured with the window's own font; no two texts may overlap and none may leave its
/// panel (the box drawn around it, else the screen). The display is 1920 x 1080, so Alt+Return's full screen takes
/// that size and a second press gives the small window.
/// </summary>
public sealed class LabelLayoutWindowTests : IDisposable
{
    // Measured bounds are rounded to a tenth of a pixel; a text may touch its panel's edge.
    private const float Slack = 1f;

    private static readonly string[] Screens = ["main", "online", "howtoplay-0", "howtoplay-1", "howtoplay-2", "local", "lobby", "wheel"];

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-labels-").FullName;

    [WindowTheory]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1920, 1080)]
    [InlineData(2, 711, 400)]
    public void EveryScreensTextsStayApartAndInsideTheirPanels(int toggles, int width, int height)
    {
        using var display = XServer.OfSize(1920, 1080);
        string Labels(string screen) => Path.Combine(_folder, $"{screen}-{width}.txt");

        var script = Path.Combine(_folder, $"labels-{width}.script");
        File.WriteAllLines(script,
        [
            .. LoginScript.ToTheMainMenuResized(toggles),
            "labels " + Labels("main"),

            "click " + MainMenuScene.OnlineButtonName,
            "scene " + FrontEnd.OnlineMenuScene + " 60",
            "wait " + OnlineMenuArt.RegionButtonName,
            "frames 20",
            "labels " + Labels("online"),
            "click " + SubMenuScene.BackButtonName,
            "wait " + MainMenuScene.HowToPlayButtonName,
            "frames 20",

            "click " + MainMenuScene.HowToPlayButtonName,
            "scene " + HowToPlayController.SceneName + " 60",
            "wait " + HowToPlayScene.RightArrowName,
            "frames 10",
            "labels " + Labels("howtoplay-0"),
            "click " + HowToPlayScene.RightArrowName,
            "frames 10",
            "labels " + Labels("howtoplay-1"),
            "click " + HowToPlayScene.RightArrowName,
            "frames 10",
            "labels " + Labels("howtoplay-2"),
            "click " + HowToPlayScene.CloseButtonName,
            "wait " + MainMenuScene.LocalButtonName,
            "frames 20",

            "click " + MainMenuScene.LocalButtonName,
            "wait " + HostingMenus.HostButtonName,
            "frames 20",
            "labels " + Labels("local"),

            // The lobby's HUD and options summary, then the chat window with its quick-chat wheel open over them.
            "click " + HostingMenus.HostButtonName,
            "scene " + VornNetClient.OnlineSceneName + " 600",
            "wait ChatUi 600",
            "frames 30",
            "labels " + Labels("lobby"),
            "click ChatUi",
            "wait QuickChatButton",
            "frames 10",
            "click QuickChatButton",
            "wait SliceLabel2",
            "frames 5",
            "labels " + Labels("wheel"),
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(180), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);

        var failures = new List<string>();
        foreach (var screen in Screens)
        {
            var labels = Label.Read(Labels(screen));
            Assert.True(labels.Count > 0, $"No text was drawn on the {screen} screen at {width}x{height}.");
            var size = labels.Select(l => l.Panel).Where(p => p.Left == 0f && p.Top == 0f).Max(p => (p.Right, p.Bottom));
            Assert.Equal(((float)width, (float)height), size);
            foreach (var label in labels.Where(l => !l.Box.Within(l.Panel, Slack)))
            {
                failures.Add($"{screen}: \"{label.Text}\" ({label.Name}) at {label.Box} leaves its panel {label.Panel}");
            }

            for (var i = 0; i < labels.Count; i++)
            {
                for (var j = i + 1; j < labels.Count; j++)
                {
                    var (a, b) = (labels[i], labels[j]);
                    if (a.Box.Overlaps(b.Box) && !a.Covers(b) && !b.Covers(a))
                    {
                        failures.Add($"{screen}: \"{a.Text}\" ({a.Name}) at {a.Box} overlaps \"{b.Text}\" ({b.Name}) at {b.Box}");
                    }
                }
            }
        }

        Assert.True(failures.Count == 0, $"At {width}x{height}:{Environment.NewLine}{string.Join(Environment.NewLine, failures)}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public bool Overlaps(Box other) => Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

        public bool Within(Box panel, float slack) =>
            Left >= panel.Left - slack && Top >= panel.Top - slack && Right <= panel.Right + slack && Bottom <= panel.Bottom + slack;

        public override string ToString() => $"({Left}, {Top}) .. ({Right}, {Bottom})";
    }

    private sealed record Label(string Text, Box Box, Box Panel, float Z, float PanelZ, string Name)
    {
        // A text under another's panel, which is drawn in front of it (a window open over the lobby), is hidden there.
        public bool Covers(Label under) => !float.IsInfinity(PanelZ) && PanelZ < under.Z && Panel.Overlaps(under.Box);

        public static List<Label> Read(string path)
        {
            Assert.True(File.Exists(path), $"The app wrote no labels to {Path.GetFileName(path)}.");
            return [.. File.ReadAllLines(path).Where(l => l.Length > 0).Select(Parse)];
        }

        private static Label Parse(string line)
        {
            var f = line.Split('\t');
            float F(int i) => float.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            return new Label(f[0], new Box(F(1), F(2), F(3), F(4)), new Box(F(5), F(6), F(7), F(8)), F(9), F(10), f[11]);
        }
    }
}
