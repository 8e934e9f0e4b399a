/*
 * Opens minigame screens by name in the running app and checks their colours in screenshots. One
 * test compares an early and a late picture of the demo screen to show its panel sliding in, the
 * other reads the shields' seven cells. RunSmoke starts the app afresh for each picture, and the
 * file name holds the screen and the frame count, so two pictures of one test do not overwrite
 * each other.
 */
using App.Tests.Support;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenWindowTests(XServer display) : IDisposable
{
    // The demo screen's panel fill, (0.24, 0.31, 0.40) in the game's art, as 8-bit channels.
    private static readonly (byte R, byte G, byte B) PanelFill = (61, 79, 102);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-screen-").FullName;

    [WindowFact]
    public void TheDemoScreenSlidesInOverTheSceneAndSettlesOnTheCentre()
    {
        // These are two separate runs, not two moments of one. The slide must last beyond 3 frames
        // and be over by 24.
        var early = RunSmoke(frames: 3);
        var settled = RunSmoke(frames: 24);

        Assert.True(IsPanel(settled[settled.Width / 2, settled.Height / 2]), $"The centre shows {settled[settled.Width / 2, settled.Height / 2]} once the screen has slid in.");
        Assert.False(IsPanel(early[early.Width / 2, early.Height / 2]), "The centre already shows the panel three frames in.");
        // A panel already fully in view but off the centre would pass the check above; the smaller
        // count rules that out.
        Assert.True(early.Bounds(IsPanel).Count < settled.Bounds(IsPanel).Count, "The panel covers as much three frames in as when settled.");
    }

    [WindowFact]
    public void TheShieldsOpenWithTheDealtMaskShowingTheCentreAndCellThreeOffAndTheRestOn()
    {
        var picture = RunSmoke(frames: 24, screen: "ShieldMinigame");

        // The cells' drawn places: the centre at (-1, 0) in the camera's units (half-height 3) and the six
        // others 1.3 away, going round from the top.
        for (var i = 0; i < 7; i++)
        {
            // Cell 1 is at 90 degrees and each next one 60 further, anticlockwise as Y grows
            // upwards. Cell 3 at 210 degrees lies at (-2.13, -0.65), which at 120 pixels to the
            // unit is 255 left of the middle and 78 below it.
            var angle = (90.0 + ((i - 1) * 60.0)) * Math.PI / 180.0;
            var x = -1.0 + (i == 0 ? 0 : 1.3 * Math.Cos(angle));
            var y = i == 0 ? 0 : 1.3 * Math.Sin(angle);
            var unit = picture.Height / 6.0;
            var p = picture[(int)Math.Round((picture.Width / 2.0) + (x * unit)), (int)Math.Round((picture.Height / 2.0) - (y * unit))];
            var off = i is 0 or 3;
            Assert.True(off ? IsNear(p, (255, 0, 0)) : IsNear(p, (255, 255, 255)), $"Cell {i} shows {p}; it should be {(off ? "red" : "white")}.");
        }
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

    private static bool IsPanel((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - PanelFill.R) <= 3 && Math.Abs(p.G - PanelFill.G) <= 3 && Math.Abs(p.B - PanelFill.B) <= 3;

    private static bool IsNear((byte R, byte G, byte B) p, (byte R, byte G, byte B) q) =>
        Math.Abs(p.R - q.R) <= 3 && Math.Abs(p.G - q.G) <= 3 && Math.Abs(p.B - q.B) <= 3;

    private Picture RunSmoke(int frames, string screen = "DemoMinigame")
    {
        var path = Path.Combine(_folder, $"{screen}-{frames}.png");
        return AppProcess.Screenshot(display.Display, path, "--smoke-test",
            frames.ToString(System.Globalization.CultureInfo.InvariantCulture), path, "--screen", screen);
    }
}
