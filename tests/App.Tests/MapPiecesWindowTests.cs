/*
 * Checks how single map pieces are drawn: each window test starts the app in one check scene,
 * takes a picture and compares pixels at chosen world points with the colours the art classes
 * declare. Piece positions come mostly from the loaded map data, with small offsets that move the
 * sample onto the part meant. A local function named at joins each point to the centre and
 * half-height of the scene's view, and AssertColour or IsColour uses those three to find the
 * pixel. A scene's picture must therefore be paired with that same scene's view constants.
 */
using Quorvane.Checks.Ship;
using Quorvane.Checks.Exile;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Effects.Scenery;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class MapPiecesWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-pieces-").FullName;

    [WindowFact]
    public void TheAirshipDrawsItsPlatformLadderEndsAndBothLooksOfTheMazeDoors()
    {
        var picture = RunSmoke(MapPiecesCheckScene.AirshipSceneName);
        var map = ShipMapLoader.Load(ShipMapLoader.AirshipId);
        // Carries the view along with the point, because the colour helpers know nothing of the
        // scene. Using another scene's centre or size here would sample the wrong pixels without
        // any other error.
        var at = (Vector2 world) => (world, MapPiecesCheckScene.AirshipCenter, MapPiecesCheckScene.AirshipSize);

        // The platform is optional in the map data, so this test depends on the airship having
        // one; the sample then sits half a unit right of and 0.3 above its left stop.
        var platform = ShipBuilder.ToVector(map.Platform!.LeftPosition);
        AssertColour(picture, at(platform + new Vector2(0.5f, 0.3f)), MapPieceArt.PlatformDeck, "the platform's deck at the left side");
        foreach (var ladder in map.Ladders.Where(l => l.Id < 2))
        {
            AssertColour(picture, at(ShipBuilder.ToVector(ladder.Position)), MapPieceArt.LadderPlate, $"ladder end {ladder.Id}");
        }

        // The scene's two constants index this door list, so reordering the maze doors in the map
        // changes which positions are sampled.
        var maze = map.ElectricalMaze!;
        AssertColour(picture, at(ShipBuilder.ToVector(maze.Doors[MapPiecesCheckScene.OpenMazeDoor].Position)), MapPieceArt.MazeOpen, "the open maze door");
        AssertColour(picture, at(ShipBuilder.ToVector(maze.Doors[MapPiecesCheckScene.ClosedMazeDoor].Position) + new Vector2(0.1f, 0f)), MapPieceArt.MazeClosed, "the shut maze door");
    }

    [WindowFact]
    public void TheHeadquartersChamberIsShutWithItsFloorDigit()
    {
        var picture = RunSmoke(MapPiecesCheckScene.ChamberSceneName);
        var chamber = ShipMapLoader.Load(ShipMapLoader.HeadquartersId).Decontaminations[0];
        var at = (Vector2 world) => (world, MapPiecesCheckScene.ChamberCenter, MapPiecesCheckScene.ChamberSize);

        // Both doors are sampled at the same offset from their own positions, so a chamber with
        // only one door shut fails.
        AssertColour(picture, at(ShipBuilder.ToVector(chamber.UpperDoor.Position) + new Vector2(0.5f, 0.1f)), MapPieceArt.ChamberDoor, "the shut upper door");
        AssertColour(picture, at(ShipBuilder.ToVector(chamber.LowerDoor.Position) + new Vector2(0.5f, 0.1f)), MapPieceArt.ChamberDoor, "the shut lower door");

        // The idle chamber shows its full count, a 9, whose top stroke runs across the digit's upper edge.
        AssertColour(picture, at(MapPiecesCheckScene.ChamberCenter + new Vector2(0f, 0.5f)), DigitArt.Paint, "the top stroke of the floor digit");
        // A 9 has no lower left stroke, so bare floor shows here, whereas a 0, 6 or 8 would put
        // paint at this spot. Together with the top stroke this narrows down which digit is drawn.
        AssertColour(picture, at(MapPiecesCheckScene.ChamberCenter + new Vector2(-0.3f, -0.3f)), ShipArt.RoomFloor, "the floor left of the 9's tail");
    }

    [WindowFact]
    public void ThePlanetBaseEjectionShowsTheFigureAboveThePool()
    {
        var picture = RunSmoke(PbExileCheckScene.SceneName);
        // This view is centred on the world's origin, so the sampled points are also offsets from
        // the middle of the picture.
        var at = (Vector2 world) => (world, Vector2.Zero, PbExileCheckScene.CameraSize);

        AssertColour(picture, at(PbExileCheckScene.FigureSpot + FigureArt.BodyCentre), Palette.PlayerColors[PbExileCheckScene.FigureColorId], "the figure's body");
        AssertColour(picture, at(new Vector2(1.5f, -2.6f)), ExileArt.Lava, "the pool below the splash line");
        // Compares constants only, not pixels: the body sampled above counts as hanging over the
        // pool only while the scene's figure spot is higher than the splash line.
        Assert.True(PbExileCheckScene.FigureSpot.Y > PbExileController.SplashLine);
    }

    [WindowFact]
    public void TheAirshipsShowerSpraysUnderItsHeadWhileTheWashRuns()
    {
        var picture = RunSmoke(MapPiecesCheckScene.ShowerSceneName);
        // Single throws unless the airship has exactly one shower anchor, so adding a second to
        // the map breaks this test before any pixel is read.
        var anchor = ShipMapLoader.Load(ShipMapLoader.AirshipId).EffectAnchors.Single(a => a.Kind == EffectAnchorKind.Shower);
        var head = ShipBuilder.ToVector(anchor.Position);
        var at = (Vector2 world) => (world, MapPiecesCheckScene.ShowerCenter, MapPiecesCheckScene.ShowerSize);
        AssertColour(picture, at(head + new Vector2(0.3f, 0.06f)), ShipScenery.HeadColor, "the shower head");

        // The drops are see-through: each shows the spray's colour laid over the floor.
        var spray = ShipScenery.SprayColor;
        var floor = ShipArt.RoomFloor;
        // Ordinary alpha blending per channel: a spray channel of 0.8 at alpha 0.5 over a floor
        // channel of 0.4 gives 0.6. The result is compared as an opaque colour, so a change to
        // either the floor or the spray moves the expected value with it.
        var drop = new Engine.Drawing.Color(
            (spray.R * spray.A) + (floor.R * (1f - spray.A)),
            (spray.G * spray.A) + (floor.G * (1f - spray.A)),
            (spray.B * spray.A) + (floor.B * (1f - spray.A)));
        var drops = 0;
        // Scans the area below the head, 0.6 units to either side and SprayDrop units down, in
        // steps of 0.02. The drops' exact places are not assumed; only their colour is looked for.
        for (var y = -ShipScenery.SprayDrop; y < 0f; y += 0.02f)
        {
            for (var x = -0.6f; x <= 0.6f; x += 0.02f)
            {
                if (IsColour(picture, at(head + new Vector2(x, y)), drop))
                {
                    drops++;
                }
            }
        }

        // The count is of sample spots, not of separate drops, since one drop can cover several
        // neighbouring spots.
        Assert.True(drops >= 20, $"only {drops} spots under the shower head show a drop");
    }

    [WindowFact]
    public void TheReactorsArmsHangOverItsOrbInAMeltdown()
    {
        var picture = RunSmoke(MapPiecesCheckScene.ReactorSceneName);
        var at = (Vector2 world) => (world, MapPiecesCheckScene.ReactorCenter, MapPiecesCheckScene.ReactorSize);
        // Pivots are offsets from the reactor's centre. The sample lies 0.1 below each one, where
        // an arm hanging down from it has to show.
        foreach (var pivot in ShipScenery.ArmPivots)
        {
            AssertColour(picture, at(MapPiecesCheckScene.ReactorCenter + pivot + new Vector2(0f, -0.1f)), ShipScenery.ArmColor, $"the arm hanging from {pivot}");
        }

        AssertColour(picture, at(MapPiecesCheckScene.ReactorCenter + new Vector2(0.5f, -0.5f)), Engine.Drawing.Color.Red, "the orb in its meltdown red");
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
    /// Returns the result instead of asserting, because the spray scan expects many misses and only
    /// counts the hits. A channel may be off by 4 here, against 3 in AssertColour.
    /// </summary>
    private static bool IsColour(Picture picture, (Vector2 World, Vector2 Center, float Size) spot, Engine.Drawing.Color colour)
    {
        var expected = colour.ToBytes();
        var scale = picture.Height / (2f * spot.Size);
        var x = (int)MathF.Round((picture.Width / 2f) + ((spot.World.X - spot.Center.X) * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - ((spot.World.Y - spot.Center.Y) * scale));
        var actual = picture[x, y];
        return Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4;
    }

    /// <summary>
    /// Finds the pixel from the view's half-height: with size 3 and 600 rows there are 100 pixels
    /// per unit, so a point 0.5 right of and 0.1 above the view's centre is read 50 columns right
    /// of and 10 rows above the middle. Alpha is not compared.
    /// </summary>
    private static void AssertColour(Picture picture, (Vector2 World, Vector2 Center, float Size) spot, Engine.Drawing.Color colour, string what)
    {
        var expected = colour.ToBytes();
        var scale = picture.Height / (2f * spot.Size);
        var x = (int)MathF.Round((picture.Width / 2f) + ((spot.World.X - spot.Center.X) * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - ((spot.World.Y - spot.Center.Y) * scale));
        var actual = picture[x, y];
        var near = Math.Abs(actual.R - expected.R) <= 3 && Math.Abs(actual.G - expected.G) <= 3 && Math.Abs(actual.B - expected.B) <= 3;
        Assert.True(near, $"At {what} ({x}, {y}) the pixel is {actual}, expected {(expected.R, expected.G, expected.B)}.");
    }

    private Picture RunSmoke(string scene)
    {
        // The scene's name doubles as the file name, which keeps pictures of different scenes
        // apart. The path is used twice below: as the picture to load and as the app's last
        // argument.
        var path = Path.Combine(_folder, scene + ".png");
        return AppProcess.Screenshot(display.Display, path, "--scene", scene, "--smoke-test", 3.ToString(CultureInfo.InvariantCulture), path);
    }
}
