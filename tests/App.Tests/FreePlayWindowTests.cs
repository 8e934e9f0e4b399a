using System.Numerics;
using App.Tests.Support;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Accounts;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Tutorial;
using Quorvane.Screens.Tasks.Doors;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Screens.Tasks.Laptop;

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
            .. ScriptSteps.FreePlayOn(0, 600),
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

    [WindowFact]
    public void OnTheAirshipTheMainHallsDoorConsoleOpensTheCardReaderOnceTheDoorIsShut()
    {
        var picture = Path.Combine(_folder, "cardswipe.png");
        var script = Path.Combine(_folder, "cardswipe.script");

        // The player comes in at the main hall's middle, the laptop a few steps to the left and the hall's top door
        // a little to the right of that; the stepped clock makes each held key walk the same way every run.
        string[] hideOtherRooms = [.. ShipMapLoader.Load(ShipMapLoader.AirshipId).MapOverlay!.SabotageRooms
            .Where(r => r.Room != SystemTypes.MainHall).Select(r => "hide Sabotage " + r.Room)];
        File.WriteAllLines(script,
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            .. ScriptSteps.FreePlayOn(ShipMapLoader.AirshipId, 1800),

            // The task list shows once free play has dealt the tasks and the player may walk.
            "wait TaskStuff 1800",
            "frames 30",
            "hold A",
            "frames 30",
            "release A",
            "frames 5",

            // At the laptop: its impostor file makes the player an impostor, who may shut doors.
            "key E",
            "wait " + TaskAdderGame.ScreenName,
            "frames 20",
            "click File",
            "frames 5",
            "click " + TaskAdderArt.BackButtonName,
            "frames 20",

            // Under the top door, out of the laptop's reach: the use key opens the sabotage map, whose main-hall
            // door button (the others' hidden, as every room's button has the same name) shuts the hall's doors.
            "hold D",
            "frames 8",
            "release D",
            "frames 5",
            "key E",
            "wait InfectedOverlay",
            "frames 20",
            .. hideOtherRooms,
            "click Door",
            "frames 5",
            "key Escape",
            "frames 10",

            // The shut door's console is now in reach, and the use key opens the map's door panel.
            "key E",
            "wait DoorCardSwipeGame",
            "frames 30",
            "text Status",
            "screenshot " + picture,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);
        Assert.Contains("ScriptRun: text Status: " + "Please insert card", output);
        var shot = Picture.Load(picture);

        // The screen stands at the view's centre: the reader's slot in its steel, and the card in its wallet
        // below, its face, its photo and its magnetic stripe.
        AssertAt(shot, new Vector2(-1.43f, 0.1f), ScreenKit.Ink, "the reader's slot");
        AssertAt(shot, new Vector2(-1.43f + 0.45f, 0.1f), ScreenKit.DarkSteel, "the reader");
        var card = new Vector2(DoorCardSwipeGame.WalletPosition.X, DoorCardSwipeGame.WalletPosition.Y);
        AssertAt(shot, card + new Vector2(0.7f, 0.35f), new Engine.Drawing.Color(0.93f, 0.93f, 0.88f), "the card's face");
        AssertAt(shot, card + new Vector2(-0.6f, 0.1f), new Engine.Drawing.Color(0.55f, 0.7f, 0.85f), "the card's photo");
        AssertAt(shot, card + new Vector2(0.5f, -0.45f), ScreenKit.Ink, "the card's stripe");
        AssertAt(shot, new Vector2(2.1f, -2.1f), new Engine.Drawing.Color(0.45f, 0.28f, 0.15f), "the wallet");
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

    /// <summary>The pixel <paramref name="offset"/> from the screen centre shows <paramref name="colour"/>.</summary>
    private static void AssertAt(Picture shot, Vector2 offset, Engine.Drawing.Color colour, string what)
    {
        var (r, g, b, _) = colour.ToBytes();
        var p = shot[(int)((shot.Width / 2f) + (offset.X * PixelsPerUnit)), (int)((shot.Height / 2f) - (offset.Y * PixelsPerUnit))];
        Assert.True(Picture.Near(p, r, g, b), $"{what} at {offset} shows {p}, not {(r, g, b)}.");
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
