/*
 * Opens the overlay check scene in the app, takes one picture and looks in it for the player's
 * marker and the task icons. Expected places come from the scene's own helpers as world positions;
 * dividing by the map's scale gives the overlay's local units, and Pixel turns those into picture
 * coordinates. Around then searches a small square, so a mark need not cover the exact pixel.
 */
using Quorvane.Checks.Overlay;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Maps;
using Quorvane.Ui.Hud.Map;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class MapOverlayWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-mapoverlay-").FullName;

    [WindowFact]
    public void TheNormalMapShowsTheHerePointInTheAdminRoomAndAYellowIconAtEachTasksConsole()
    {
        var path = Path.Combine(_folder, "map.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--scene", OverlayCheckScene.SceneName, "--smoke-test", 20.ToString(CultureInfo.InvariantCulture), path);
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);

        var body = Palette.PlayerColors[0].ToBytes();
        // With a map scale of 5, a player at (10, -5) would be marked at (2, -1) on the overlay.
        var here = OverlayCheckScene.PlayerSpot(map) / map.MapScale;
        Assert.True(Around(picture, here, 8, body), $"no here-point at {here}: {PixelAt(picture, here)}");

        var kinds = OverlayCheckScene.Kinds(map);
        // Pins the count before the loop, which would otherwise pass without checking anything on
        // an empty list.
        Assert.Equal(2, kinds.Count);
        var yellow = MapTaskOverlay.TaskYellow.ToBytes();
        foreach (var kind in kinds)
        {
            // Beside the icon's centre, where its disc shows past the mark drawn in the middle.
            var icon = (OverlayCheckScene.ConsolePlace(map, kind) / map.MapScale) + new Vector2(0.09f, 0f);
            Assert.True(Around(picture, icon, 6, yellow), $"no yellow icon for {kind} at {icon}: {PixelAt(picture, icon)}");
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

    // The overlay's local units are the HUD's: world units from the camera's centre at the scene's half-height.
    private static (int X, int Y) Pixel(Picture picture, Vector2 local)
    {
        // A 600-pixel picture at a camera size of 3 gives 100 pixels per unit, so local (1, 1)
        // lies 100 columns right of and 100 rows above the middle.
        var scale = picture.Height / (2f * OverlayCheckScene.CameraSize);
        return ((int)MathF.Round((picture.Width / 2f) + (local.X * scale)), (int)MathF.Round((picture.Height / 2f) - (local.Y * scale)));
    }

    /// <summary>
    /// Serves the failure messages, which are built even when the check passes.
    /// </summary>
    private static (byte R, byte G, byte B) PixelAt(Picture picture, Vector2 local)
    {
        var (x, y) = Pixel(picture, local);
        return picture[x, y];
    }

    /// <summary>
    /// One matching pixel is enough. Radius 6 covers 13 by 13 pixels and radius 8 covers 17 by 17;
    /// each colour channel may differ by 4 and alpha is ignored. The square is not clamped, so the
    /// point must lie at least the radius inside the picture.
    /// </summary>
    private static bool Around(Picture picture, Vector2 local, int radius, (byte R, byte G, byte B, byte A) expected)
    {
        var (cx, cy) = Pixel(picture, local);
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var p = picture[cx + dx, cy + dy];
                if (Math.Abs(p.R - expected.R) <= 4 && Math.Abs(p.G - expected.G) <= 4 && Math.Abs(p.B - expected.B) <= 4)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
