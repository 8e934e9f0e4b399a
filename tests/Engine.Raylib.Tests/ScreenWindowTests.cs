/*
 * Runs the app in its own process until two different frame counts and compares the saved
 * screenshots, to show that the demo screen is still moving early and centred later. Each run
 * writes its picture to a temporary folder, which is deleted when the test is disposed.
 */
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenWindowTests(XServer display) : IDisposable
{
    // The demo screen's panel fill, (0.24, 0.31, 0.40) in the game's art, as 8-bit channels.
    private static readonly (byte R, byte G, byte B) PanelFill = (61, 79, 102);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-screen-").FullName;

    [WindowFact]
    public void TheDemoScreenSlidesInOverTheSceneAndSettlesOnTheCentre()
    {
        var early = RunSmoke(frames: 3);
        var settled = RunSmoke(frames: 24);

        Assert.True(IsPanel(settled[settled.Width / 2, settled.Height / 2]), $"The centre shows {settled[settled.Width / 2, settled.Height / 2]} once the screen has slid in.");
        Assert.False(IsPanel(early[early.Width / 2, early.Height / 2]), "The centre already shows the panel three frames in.");
        // Comparing pixel counts also catches a panel that starts off centre but already fully
        // visible.
        Assert.True(early.Bounds(IsPanel).Count < settled.Bounds(IsPanel).Count, "The panel covers as much three frames in as when settled.");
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

    /// <summary>
    /// Each channel may differ by up to 3, so small rounding differences in drawing do not matter.
    /// </summary>
    private static bool IsPanel((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - PanelFill.R) <= 3 && Math.Abs(p.G - PanelFill.G) <= 3 && Math.Abs(p.B - PanelFill.B) <= 3;

    /// <summary>
    /// The frame count names the picture, so the two runs do not overwrite each other. The exit
    /// code is checked before the file, so a crash is reported with the app's output rather than as
    /// a missing picture.
    /// </summary>
    private Picture RunSmoke(int frames)
    {
        var path = Path.Combine(_folder, $"screen-{frames}.png");
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--smoke-test",
            frames.ToString(System.Globalization.CultureInfo.InvariantCulture), path, "--screen", "DemoMinigame");
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.True(File.Exists(path), $"The app saved no screenshot:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);
        return Picture.Load(path);
    }
}
