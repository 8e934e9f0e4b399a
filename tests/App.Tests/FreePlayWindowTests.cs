using System.Numerics;
using App.Tests.Support;
using Quorvane.Core.Util;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.FreePlay;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Tutorial;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class FreePlayWindowTests(XServer display) : IDisposable
{
    // The game camera shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-freeplay-").FullName;

    [WindowFact]
    public void FreePlayOnTheFirstMapShowsThePlayerAtTheCentreAndADummyAtItsPlace()
    {
        var picture = Path.Combine(_folder, "freeplay.png");
        var script = Path.Combine(_folder, "freeplay.script");
        File.WriteAllLines(script,
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            "wait " + MainMenuScene.FreePlayButtonName,
            "frames 5",
            "click " + MainMenuScene.FreePlayButtonName,
            "wait " + FreeplayPopoverBuilder.MapButtonName(0),
            "frames 5",
            "click " + FreeplayPopoverBuilder.MapButtonName(0),
            "scene Tutorial 600",
            "wait " + TutorialScene.ManagerName,
            "frames 90",
            "screenshot " + picture,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        var shot = Picture.Load(picture);

        // A fresh data folder saves colour 0: the player wears it and the dummies take 1, 2, 3 ...
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);
        var player = ShipBuilder.ToVector(map.MeetingSpawnCenter) + (map.SpawnRadius * Vector2.UnitY.Rotate(360f / 18f * -1f)) + new Vector2(0f, ShipStatus.SpawnRaise);
        AssertNear(shot, Vector2.Zero, Palette.PlayerColors[0], "the player");
        var nearest = Enumerable.Range(0, map.DummyLocations.Count).MinBy(i => Vector2.Distance(ShipBuilder.ToVector(map.DummyLocations[i]), player));
        var place = ShipBuilder.ToVector(map.DummyLocations[nearest]) - player;
        AssertNear(shot, place, Palette.PlayerColors[TutorialManager.DummyColor(nearest, 0)], $"dummy {nearest + 1}");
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

    /// <summary>Some pixel within half a unit of <paramref name="offset"/> from the screen centre shows <paramref name="colour"/>.</summary>
    private static void AssertNear(Picture shot, Vector2 offset, Engine.Drawing.Color colour, string what)
    {
        var (r, g, b, _) = colour.ToBytes();
        var cx = (shot.Width / 2f) + (offset.X * PixelsPerUnit);
        var cy = (shot.Height / 2f) - (offset.Y * PixelsPerUnit);
        const int Reach = 60;
        for (var y = (int)cy - Reach; y <= cy + Reach; y++)
        {
            for (var x = (int)cx - Reach; x <= cx + Reach; x++)
            {
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Picture.Near(shot[x, y], r, g, b))
                {
                    return;
                }
            }
        }

        Assert.Fail($"No pixel near {what} at ({cx:0}, {cy:0}) shows {(r, g, b)}.");
    }
}
