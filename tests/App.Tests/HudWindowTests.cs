using Quorvane.Checks.Hud;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Hud;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class HudWindowTests(XServer display) : IDisposable
{
    // Enough frames for the panel's slide (0.25 s) and the first task-text rebuild (past 0.25 s) at 30 frames a second.
    private const int Frames = 20;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-hud-").FullName;

    [WindowFact]
    public void AnImpostorsHudShowsThePanelTheSabotageIconAHalfWipedKillButtonADesaturatedReportAndAnOutlinedTarget()
    {
        var picture = RunSmoke();
        var unit = picture.Height / (2f * HudCheckScene.CameraSize);

        // Just inside the open panel's top-left corner, above and left of the first line of text.
        var panel = new Vector2(0.1f + 0.05f, 0.6f + 0.05f) * unit;
        AssertColour(picture, (int)panel.X, (int)panel.Y, HudArt.PanelBackground, "the task panel behind the text");

        var use = Corner(picture, HudBuilder.UseButtonPlace, unit);
        AssertColour(picture, (int)(use.X + (0.35f * unit)), (int)use.Y, HudArt.SabotageFace, "the sabotage icon");

        var kill = Corner(picture, HudBuilder.KillButtonPlace, unit);
        var offset = new Vector2(0.38f, -0.1f) * unit;
        var wiped = picture[(int)(kill.X + offset.X), (int)(kill.Y + offset.Y)];
        var open = picture[(int)(kill.X - offset.X), (int)(kill.Y + offset.Y)];
        Assert.True(Brightness(wiped) + 30 < Brightness(open), $"The kill button's wiped side {wiped} is not darker than its open side {open}.");

        // With no body in reach the report button is desaturated: its yellow face comes out grey over the floor.
        var report = Corner(picture, HudBuilder.ReportButtonPlace, unit);
        var face = picture[(int)(report.X - (0.35f * unit)), (int)report.Y];
        Assert.True(face.B + 5 >= face.R, $"The dimmed report button's face {face} is still yellow.");

        // The blue kill target is ringed in red: going right from its body's middle, a red pixel comes before the floor.
        var body = HudCheckScene.TargetSpot - HudCheckScene.PlayerSpot + FigureArt.BodyCentre;
        var row = (int)((picture.Height / 2f) - (body.Y * unit));
        var from = (int)((picture.Width / 2f) + (body.X * unit));
        var ringed = Enumerable.Range(from, (int)unit).Any(x => picture[x, row] is { R: > 180, G: < 80, B: < 80 });
        Assert.True(ringed, $"No red outline right of the kill target's body at row {row} from x {from}.");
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

    private static Vector2 Corner(Picture picture, Vector3 distance, float unit) =>
        new(picture.Width - (distance.X * unit), picture.Height - (distance.Y * unit));

    private static int Brightness((byte R, byte G, byte B) pixel) => pixel.R + pixel.G + pixel.B;

    private static void AssertColour(Picture picture, int x, int y, Engine.Drawing.Color colour, string what)
    {
        var (r, g, b, a) = colour.ToBytes();
        var actual = picture[x, y];
        var near = Math.Abs(actual.R - r) <= 3 && Math.Abs(actual.G - g) <= 3 && Math.Abs(actual.B - b) <= 3;
        Assert.True(near, $"At {what} ({x}, {y}) the pixel is {actual}, expected {(r, g, b, a)}.");
    }

    private Picture RunSmoke()
    {
        var path = Path.Combine(_folder, "hud.png");
        return AppProcess.Screenshot(display.Display, path, "--scene", HudCheckScene.SceneName, "--smoke-test", Frames.ToString(CultureInfo.InvariantCulture), path);
    }
}
