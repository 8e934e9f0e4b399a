/*
 * Starts the app on a test display, lets it draw a check scene, and reads single pixels of the
 * saved screenshot to prove where light falls and where shadow hides things. Each test gets its
 * picture from a run helper, turns world points into pixels with PixelOf or At, and compares
 * colours through Near. The two converters differ only in the world point they take as the
 * picture's centre, so each must be used with the scene whose camera stands there. xUnit builds a
 * new instance for each test, so the temp folder belongs to one test and Dispose removes it
 * afterwards.
 */
using Quorvane.Checks.Vision;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Ui.Effects;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class VisionWindowTests(XServer display) : IDisposable
{
    // Bilinear sampling of the shadow picture and 8-bit rounding keep a pixel within a few steps of its colour.
    private const int Tolerance = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-vision-").FullName;

    [WindowFact]
    public void TheLightShowsTheFloorAndTheWallHidesTheCrewmateBeyondIt()
    {
        var picture = RunVisionCheck(frames: 6);
        var shadow = ShadowCamera.DefaultShadowColor.ToBytes();

        // This point and the one beyond the wall share x = 0, so the two samples differ only in
        // how far up the line from the light they lie.
        var insideFan = PixelOf(picture, new Vector2(0f, 11f));
        Assert.True(Near(picture[insideFan.X, insideFan.Y], VisionCheckScene.FloorBytes), $"Inside the fan {picture[insideFan.X, insideFan.Y]} is not the floor's {VisionCheckScene.FloorBytes}.");

        // Within the radius, but beyond the hull line the light stands below.
        var beyondWall = PixelOf(picture, new Vector2(0f, 13f));
        Assert.True(Near(picture[beyondWall.X, beyondWall.Y], (shadow.R, shadow.G, shadow.B)), $"Beyond the wall {picture[beyondWall.X, beyondWall.Y]} is not the shadow's {shadow}.");

        // The whole picture is searched, not just the place behind the wall, so a single pixel
        // near the hidden body's colour fails the test.
        var hidden = VisionCheckScene.HiddenBodyBytes;
        Assert.Equal(0, picture.Bounds(p => Near(p, hidden)).Count);

        // The lit crewmate shows, so a crewmate is drawn where the light reaches.
        Assert.True(picture.Bounds(p => p.R > 180 && p.G < 40 && p.B < 40).Count > 1000, "The lit crewmate is not in the picture.");
    }

    [WindowFact]
    public void AOneWayWallLetsTheCafeteriasLightThroughAndShadowsTheCafeteriaFromTheCorridor()
    {
        var shadow = ShadowCamera.DefaultShadowColor.ToBytes();
        // Both runs share one folder; the scene name in the file name keeps their pictures apart.
        var inside = Run(VisionCheckScene.OneWayInsideSceneName);
        var outside = Run(VisionCheckScene.OneWayOutsideSceneName);

        // Two units from each light, on the wall's far side: the corridor floor from inside, the shadow from outside.
        var corridor = At(inside, new Vector2(8.5f, 0f));
        Assert.True(Near(corridor, VisionCheckScene.FloorBytes), $"Through the wall from inside, {corridor} is not the corridor floor's {VisionCheckScene.FloorBytes}.");
        var cafeteria = At(outside, new Vector2(5.5f, 0f));
        Assert.True(Near(cafeteria, (shadow.R, shadow.G, shadow.B)), $"Beyond the wall from the corridor, {cafeteria} is not the shadow's {shadow}.");

        // The light's own side shows in both.
        Assert.False(Near(At(inside, new Vector2(5f, 0.8f)), (shadow.R, shadow.G, shadow.B)), "the cafeteria is dark around its own light");
        // The inside check above only rules out the shadow's colour, while this one demands the
        // floor's own.
        Assert.True(Near(At(outside, new Vector2(9f, 0.5f)), VisionCheckScene.FloorBytes), "the corridor is not lit around its own light");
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
    /// World y grows upwards and picture rows grow downwards, hence the minus. With a height of 720
    /// and a camera size of 3 the scale is 120, so a point one unit above the centre lands on row
    /// 360 - 120 = 240.
    /// </summary>
    private static (int X, int Y) PixelOf(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * VisionCheckScene.CameraSize);
        var offset = world - VisionCheckScene.LitPosition;
        return ((int)((picture.Width / 2f) + (offset.X * scale)), (int)((picture.Height / 2f) - (offset.Y * scale)));
    }

    private static (byte R, byte G, byte B) At(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * VisionCheckScene.CameraSize);
        var offset = world - VisionCheckScene.OneWayCenter;
        return picture[(int)((picture.Width / 2f) + (offset.X * scale)), (int)((picture.Height / 2f) - (offset.Y * scale))];
    }

    /// <summary>
    /// The path is given twice, to the helper and on the app's command line, and both must name the
    /// same file.
    /// </summary>
    private Picture Run(string scene)
    {
        var path = Path.Combine(_folder, scene + ".png");
        return AppProcess.Screenshot(display.Display, path, "--scene", scene, "--smoke-test", "6", path);
    }

    /// <summary>
    /// Each channel is compared by itself, so (100, 100, 100) matches (103, 97, 100) but not (104,
    /// 100, 100).
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;

    private Picture RunVisionCheck(int frames)
    {
        var path = Path.Combine(_folder, $"vision-{frames}.png");
        return AppProcess.Screenshot(display.Display, path, "--scene", VisionCheckScene.SceneName, "--smoke-test", frames.ToString(CultureInfo.InvariantCulture), path);
    }
}
