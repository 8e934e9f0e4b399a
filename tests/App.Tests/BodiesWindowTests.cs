/*
 * Renders the bodies check scene once in a real window and compares three single pixels with
 * colours computed from the game's own palette and outline constants. RunSmoke produces the
 * picture, the test works out world positions relative to the console, and AssertColour turns each
 * into a pixel and compares it. The console's spot doubles as the view's centre, so every sampled
 * position depends on it.
 */
using Quorvane.Checks.Bodies;
using Engine.Raylib;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Objects.Consoles;
using DrawColor = Engine.Drawing.Color;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class BodiesWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-bodies-").FullName;

    [WindowFact]
    public void TheBodyAndItsBloodAreInTheVictimsColoursAndTheConsoleInReachIsRingedYellow()
    {
        var picture = RunSmoke();
        var console = BodiesCheckScene.ConsoleSpot();
        // The body is placed relative to the console, so moving the console in the scene moves the
        // sample points along with it.
        var body = console + BodiesCheckScene.BodyOffset;

        AssertColour(picture, console, body + new Vector2(0.2f, -0.16f), Palette.PlayerColors[BodiesCheckScene.BodyColorId], "the body");
        // The blood uses the same colour index as the body but takes it from the shadow palette,
        // so a body and blood drawn in one shade would not satisfy both checks unless the two
        // entries nearly match.
        AssertColour(picture, console, body + new Vector2(0f, -0.7f), Palette.ShadowColors[BodiesCheckScene.BodyColorId], "the blood");

        // The ring is drawn in the outline colour and, as the use target, tinted halfway towards the add colour.
        var ring = ConsoleOutline.TaskColor * DrawColor.Lerp(DrawColor.White, ConsoleOutline.TaskColor, RaylibRenderBackend.AddColorShare);
        AssertColour(picture, console, console + new Vector2(0.265f, 0f), ring, "the console's outline");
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
    /// Maps a world position to a pixel, with centre landing in the middle of the picture, and
    /// fails with the pixel's coordinates and both colours.
    /// </summary>
    private static void AssertColour(Picture picture, Vector2 centre, Vector2 world, DrawColor colour, string what)
    {
        var expected = colour.ToBytes();
        // Twice CameraSize is the visible height in world units, so the scale follows the
        // picture's height and the check does not assume a window size.
        var scale = picture.Height / (2f * BodiesCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + ((world.X - centre.X) * scale));
        // Picture rows grow downwards, so a point above the centre gets a smaller y.
        var y = (int)MathF.Round((picture.Height / 2f) - ((world.Y - centre.Y) * scale));
        var actual = picture[x, y];
        // Each channel may be off by up to 4 on its own; one channel off by 5 fails.
        var near = Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4;
        Assert.True(near, $"At {what} ({x}, {y}) the pixel is {actual}, expected {(expected.R, expected.G, expected.B)}.");
    }

    private Picture RunSmoke()
    {
        var path = Path.Combine(_folder, "bodies.png");
        return AppProcess.Screenshot(display.Display, path, "--scene", BodiesCheckScene.SceneName, "--smoke-test", 3.ToString(CultureInfo.InvariantCulture), path);
    }
}
