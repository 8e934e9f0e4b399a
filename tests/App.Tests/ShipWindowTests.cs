/*
 * Runs the app on the ship check scene and compares single pixels of its screenshot with the
 * colours expected at chosen world points. RunSmoke has the picture saved in a temp folder and
 * loaded, AssertColour maps each world point to a pixel, and Dispose removes the folder.
 */
using Quorvane.Checks.Ship;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Objects;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShipWindowTests(XServer display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-ship-").FullName;

    [WindowFact]
    public void TheSpaceshipIsDrawnFromItsMapWithFloorsWallsTheDarkBeyondAndPlayersInFront()
    {
        var picture = RunSmoke();

        AssertColour(picture, new Vector2(2f, 1.5f), ShipArt.RoomFloor.ToBytes(), "the Cafeteria floor");
        AssertColour(picture, new Vector2(-1.5f, 12f), ShipArt.Wall.ToBytes(), "the hull wall above the Cafeteria");
        AssertColour(picture, new Vector2(-1.5f, 12.7f), (0, 0, 0, 255), "the camera colour outside the hull");
        AssertColour(picture, new Vector2(-15f, 12.7f), (0, 0, 0, 255), "the camera colour outside the hull");
        for (var i = 0; i < ShipCheckScene.PlayerSpots.Length; i++)
        {
            var colour = Palette.PlayerColors[ShipCheckScene.PlayerColorIds[i]];
            AssertColour(picture, ShipCheckScene.PlayerSpots[i] + FigureArt.BodyCentre, colour.ToBytes(), $"the body of player {i}");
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

    private static void AssertColour(Picture picture, Vector2 world, (byte R, byte G, byte B, byte A) expected, string what)
    {
        // Pixels per world unit. CameraSize counts as half the visible height, so 720 rows at a
        // size of 3 would give 120; both axes use this scale.
        var scale = picture.Height / (2f * ShipCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + ((world.X - ShipCheckScene.CameraCenter.X) * scale));
        // World y grows upward but pixel rows grow downward, hence the minus.
        var y = (int)MathF.Round((picture.Height / 2f) - ((world.Y - ShipCheckScene.CameraCenter.Y) * scale));
        var actual = picture[x, y];
        // Up to 3 steps of difference per channel pass; alpha is not compared, since Picture keeps
        // none.
        var near = Math.Abs(actual.R - expected.R) <= 3 && Math.Abs(actual.G - expected.G) <= 3 && Math.Abs(actual.B - expected.B) <= 3;
        Assert.True(near, $"At {what} ({x}, {y}) the pixel is {actual}, expected {(expected.R, expected.G, expected.B)}.");
    }

    private Picture RunSmoke()
    {
        var path = Path.Combine(_folder, "spaceship.png");
        // The path goes in twice: for the helper to check and load, and as the app's own argument
        // for where to save.
        return AppProcess.Screenshot(display.Display, path, "--scene", ShipCheckScene.SceneName, "--smoke-test", 3.ToString(CultureInfo.InvariantCulture), path);
    }
}
