/*
 * Takes one screenshot of the sabotage check scene and tests single pixels of it: door colour in
 * the Cafeteria's four doorways and pure red on the reactor's orb. PixelAt turns a world point
 * into a pixel using the scene's camera, and Near compares that pixel with the expected colour.
 * The points are fixed world positions, not read from the map, so a change to the ship's layout
 * has to be carried over here.
 */
using Quorvane.Checks.Ship;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Ship.Objects;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class SabotageWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-sabotage-").FullName;

    [WindowFact]
    public void TheCafeteriasShutDoorsCrossEveryDoorwayAndTheReactorOrbGlowsRed()
    {
        var picture = RunSmoke();

        // The Cafeteria's four doors: left, right, top and bottom.
        foreach (var at in (Vector2[])[new(-7f, 0.5f), new(7f, 0.5f), new(0.5f, 6f), new(0.5f, -6f)])
        {
            Assert.True(Near(picture, at, ShipArt.DoorColor.ToBytes()), $"no shut door at {at}: {PixelAt(picture, at)}");
        }

        // The orb's glass turns over it; of two points an eighth of a turn apart, at least one lies between its bars.
        var orb = new Vector2(-35.5f, 0f);
        var red = (byte.MaxValue, (byte)0, (byte)0, byte.MaxValue);
        // Both points are about 0.7 units from the orb's centre, since (0.5, 0.5) has a length of
        // 0.707, so they differ mainly in angle.
        Assert.True(
            Near(picture, orb + new Vector2(0.7f, 0f), red) || Near(picture, orb + new Vector2(0.5f, 0.5f), red),
            $"the orb is not red: {PixelAt(picture, orb + new Vector2(0.7f, 0f))}, {PixelAt(picture, orb + new Vector2(0.5f, 0.5f))}");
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

    private static (byte R, byte G, byte B) PixelAt(Picture picture, Vector2 world)
    {
        // CameraSize is half the visible height, so the whole picture spans twice that in world
        // units.
        var scale = picture.Height / (2f * SabotageCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + ((world.X - SabotageCheckScene.CameraCenter.X) * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - ((world.Y - SabotageCheckScene.CameraCenter.Y) * scale));
        return picture[x, y];
    }

    /// <summary>
    /// Each channel may differ by 3, so 252 passes for 255 and 251 does not. The expected alpha is
    /// ignored, because a picture's pixel has none.
    /// </summary>
    private static bool Near(Picture picture, Vector2 world, (byte R, byte G, byte B, byte A) expected)
    {
        var actual = PixelAt(picture, world);
        return Math.Abs(actual.R - expected.R) <= 3 && Math.Abs(actual.G - expected.G) <= 3 && Math.Abs(actual.B - expected.B) <= 3;
    }

    private Picture RunSmoke()
    {
        var path = Path.Combine(_folder, "sabotage.png");
        return AppProcess.Screenshot(display.Display, path, "--scene", SabotageCheckScene.SceneName, "--smoke-test", 3.ToString(CultureInfo.InvariantCulture), path);
    }
}
