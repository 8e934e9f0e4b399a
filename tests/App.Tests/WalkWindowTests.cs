/*
 * Drives the app with a written script that holds a key, then reads the screenshot to see that the
 * player has moved and the on-screen stick is drawn. RunScript writes the script and returns the
 * picture, and Pixel maps world points to it on the assumption that the camera stays at the
 * scene's CameraCenter.
 */
using Quorvane.Checks.Walk;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Input.Sticks;

namespace App.Tests;

// The "Walk" check scene in a real window with D held from the first frame: the local player has walked right,
// and the on-screen stick is drawn where it sits.
[Collection(WindowCollection.Name)]
public sealed class WalkWindowTests(XServer display) : IDisposable
{
    private const int ChannelTolerance = 4;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-walk-").FullName;

    [WindowFact]
    public void TheLocalPlayerWalksRightWithDHeldAndTheStickIsDrawn()
    {
        var picture = RunScript(frames: 30);
        var body = Palette.PlayerColors[WalkCheckScene.ColorId].ToBytes();
        // The body's centre at the starting place gives both the pixel that must have been left
        // and the row to search, since walking right does not change the height.
        var (sx, sy) = Pixel(picture, WalkCheckScene.Start + FigureArt.BodyCentre);
        Assert.False(Near(picture[sx, sy], body), $"the body is still where it started ({sx}, {sy})");

        var scale = picture.Height / (2f * WalkCheckScene.CameraSize);
        var found = -1;
        // The search begins one unit right of the start, so a body that has barely moved does not
        // pass, and ends before eight units. Those columns must lie within the picture unless the
        // body is found first.
        for (var x = sx + (int)scale; x < sx + (int)(8 * scale) && found < 0; x++)
        {
            if (Near(picture[x, sy], body))
            {
                found = x;
            }
        }

        Assert.True(found > 0, $"no body colour right of the start along row {sy}");

        var stick = WalkCheckScene.CameraCenter + WalkCheckScene.StickOffset;
        var (kx, ky) = Pixel(picture, stick);
        Assert.True(Near(picture[kx, ky], (217, 230, 255, 255)), $"the knob is not at the stick's centre ({kx}, {ky}): {picture[kx, ky]}");
        var ring = false;
        // The outline's exact radius is not assumed: points straight right of the centre are tried
        // from 0.9 to about 1.05 of the ring's radius until one is white.
        for (var r = 0.9f; r <= 1.05f && !ring; r += 0.01f)
        {
            var (rx, ry) = Pixel(picture, stick + new Vector2(r * VirtualJoystick.RingRadius, 0f));
            ring = Near(picture[rx, ry], (255, 255, 255, 255));
        }

        Assert.True(ring, "no ring outline around the stick");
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
    /// The expected alpha is ignored, because the picture's pixels carry only three channels.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) actual, (byte R, byte G, byte B, byte A) expected) =>
        Math.Abs(actual.R - expected.R) <= ChannelTolerance && Math.Abs(actual.G - expected.G) <= ChannelTolerance && Math.Abs(actual.B - expected.B) <= ChannelTolerance;

    private static (int X, int Y) Pixel(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * WalkCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + ((world.X - WalkCheckScene.CameraCenter.X) * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - ((world.Y - WalkCheckScene.CameraCenter.Y) * scale));
        return (x, y);
    }

    private Picture RunScript(int frames)
    {
        var path = Path.Combine(_folder, "walk.png");
        var script = Path.Combine(_folder, "walk.script");
        // The order matters: the key goes down before the frames are counted, and the screenshot
        // comes after them.
        File.WriteAllLines(script,
        [
            "scene " + WalkCheckScene.SceneName,
            "hold D",
            "frames " + frames.ToString(CultureInfo.InvariantCulture),
            "screenshot " + path,
        ]);
        return AppProcess.Screenshot(display.Display, path, "--scene", WalkCheckScene.SceneName, "--script", script);
    }
}
