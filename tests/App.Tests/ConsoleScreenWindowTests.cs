using System.Numerics;
using App.Tests.Support;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Frontend.Accounts;
using Quorvane.Screens.Tasks.Spawn;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Maps;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class ConsoleScreenWindowTests(XServer display) : IDisposable
{
    // The frame shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-console-screen-").FullName;

    [WindowFact]
    public void TheVentScreenShowsItsLidUntilClickedAndThenTheGrateWithTheLidFlippedUp()
    {
        // The middle of the vent, between two of the lid's slats: steel while the lid is down; once it is up, the
        // grate, a slat of it or a patch of dirt, none of them the lid's colour.
        const float MiddleY = 0.5f;

        var (closed, open) = TwoShots(
        [
            "screen VentCleaningMinigame",
            "frames 40",
        ],
        [
            "click VentLidClosed",
            "frames 40",
        ]);
        Assert.True(Picture.Near(At(closed, 0f, MiddleY), 140, 148, 158, 12), $"the lid shows {At(closed, 0f, MiddleY)}");
        Assert.False(Picture.Near(At(closed, 1.5f, 2.15f), 140, 148, 158, 12), "the open lid shows before the click");
        Assert.False(Picture.Near(At(open, 0f, MiddleY), 140, 148, 158, 30), $"the vent's middle still shows the lid: {At(open, 0f, MiddleY)}");
        Assert.True(Picture.Near(At(open, 1.5f, 2.15f), 140, 148, 158, 12), $"the open lid shows {At(open, 1.5f, 2.15f)}");
    }

    [WindowFact]
    public void TheAirshipsSpawnChooserShowsThreeOfItsPlacesAndANumberKeyPutsThePlayerInView()
    {
        var (chooser, chosen) = TwoShots(
        [
            .. ScriptSteps.FreePlayOn(ShipMapLoader.AirshipId, 600),
            "frames 60",
            "screen " + SpawnInMinigame.ScreenName,
            "frames 40",
        ],
        [
            "key Digit2",
            "frames 40",
        ]);

        // Each card shows the fill of one of the map's places, drawn from its name.
        var fills = ShipMapLoader.Load(ShipMapLoader.AirshipId).SpawnLocations
            .Select(l => SpawnLocation.Make(l.Name.ToEnum<StringNames>(), Vector2.Zero).Image.Shapes[0].Color.ToBytes())
            .ToList();
        for (var i = 0; i < SpawnInMinigame.ButtonCount; i++)
        {
            var p = At(chooser, (i - 1) * 3.1f, 0.2f);
            Assert.True(fills.Any(f => Picture.Near(p, f.R, f.G, f.B)), $"card {i} shows {p}, the fill of no place");
        }

        // The camera snapped to the player at its place: its colour (0 on a fresh data folder) at the centre.
        var (r, g, b, _) = Palette.PlayerColors[0].ToBytes();
        var found = false;
        for (var y = 300; y <= 420 && !found; y++)
        {
            for (var x = 580; x <= 700 && !found; x++)
            {
                found = Picture.Near(chosen[x, y], r, g, b);
            }
        }

        Assert.True(found, "the player is not at the centre of the view after the choice");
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

    private static (byte R, byte G, byte B) At(Picture picture, float x, float y) =>
        picture[(int)((picture.Width / 2) + (x * PixelsPerUnit)), (int)((picture.Height / 2) - (y * PixelsPerUnit))];

    /// <summary>Signs in as a guest, runs <paramref name="first"/> and takes a picture, then <paramref name="second"/> and another.</summary>
    private (Picture First, Picture Second) TwoShots(string[] first, string[] second)
    {
        var one = Path.Combine(_folder, "first.png");
        var two = Path.Combine(_folder, "second.png");
        var script = Path.Combine(_folder, "shots.script");
        File.WriteAllLines(script, [.. LoginScript.Through(AccountScreens.GuestButtonName), .. first, "screenshot " + one, .. second, "screenshot " + two]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        return (Picture.Load(one), Picture.Load(two));
    }
}
