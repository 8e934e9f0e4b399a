/*
 * Checks that holding a direction key turns the matching vent arrow red while the other arrows
 * stay white. The test picks a vent from the map data, has Placements compute where its arrows
 * should be, and chooses a key that points at one of them. It then runs the app with a script that
 * takes a screenshot while the key is down, and AssertNear looks for the expected colour around
 * each arrow. Arrow offsets are measured from the screen centre, so the check scene must centre
 * its camera on the same vent.
 */
using Quorvane.Checks.Vents;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class VentWindowTests(XServer display) : IDisposable
{
    // The camera shows 3 units above and below the vent in the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 720f / (2f * VentCheckScene.CameraSize);

    /// <summary>
    /// Directions are in world space, where up is positive y.
    /// </summary>
    private static readonly (string Key, Vector2 Direction)[] Keys =
        [("Right", Vector2.UnitX), ("Left", -Vector2.UnitX), ("Up", Vector2.UnitY), ("Down", -Vector2.UnitY)];

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-vent-").FullName;

    [WindowFact]
    public void TheKeyHeldTowardAnArrowTurnsItRedAndLeavesTheOthersWhite()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);
        var vents = map.Vents.ToDictionary(v => v.Id);
        // The vent with the most links, the lowest id breaking ties, so the choice does not depend
        // on map order.
        var vent = map.Vents.OrderByDescending(v => v.Links().Count()).ThenBy(v => v.Id).First();
        var arrows = Placements(vent, vents);
        // One arrow must turn red and at least one other must stay white, or the test would prove
        // only half of its claim.
        Assert.True(arrows.Count >= 2, "the chosen vent has fewer than two links");

        // A key whose direction lies within 45 degrees of exactly one best arrow.
        var (key, slot) = Keys
            .Select(k => (k.Key, Best: arrows.OrderByDescending(a => Vector2.Dot(k.Direction, Vector2.Normalize(a.Value))).First()))
            .Where(k => Vector2.Dot(Keys.First(x => x.Key == k.Key).Direction, Vector2.Normalize(k.Best.Value)) > 0.7f)
            .Select(k => (k.Key, k.Best.Key))
            .First();

        var picture = Path.Combine(_folder, "vent.png");
        var script = Path.Combine(_folder, "vent.script");
        // The screenshot step stands between hold and release, so the key is still down when the
        // picture is taken.
        File.WriteAllLines(script,
        [
            "scene " + VentCheckScene.SceneName,
            "wait " + VentCheckScene.DriverName,
            "frames 5",
            "hold " + key,
            "frames 10",
            "screenshot " + picture,
            "release " + key,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", VentCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        var shot = Picture.Load(picture);

        // The keys are slot numbers from Placements, not vent ids, and slot is the one the held
        // key points at.
        foreach (var (i, place) in arrows)
        {
            if (i == slot)
            {
                AssertNear(shot, place, (255, 0, 0), $"the held arrow {i}");
            }
            else
            {
                AssertNear(shot, place, (255, 255, 255), $"arrow {i}");
            }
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

    /// <summary>Each link's arrow centre relative to the vent: toward the link at 0.7 plus the shift, 0.08 lower, turned by the spread.</summary>
    private static Dictionary<int, Vector2> Placements(VentData vent, Dictionary<int, VentData> vents)
    {
        var at = ShipBuilder.ToVector(vent.Position);
        // The index in this array is the arrow's slot: 0 right, 1 left, 2 center.
        int?[] slots = [vent.Right, vent.Left, vent.Center];
        // Points from the vent to the midpoint between its right and left neighbours; zero when
        // either is missing.
        var side = vent.Right is { } r && vent.Left is { } l
            ? ((ShipBuilder.ToVector(vents[r].Position) + ShipBuilder.ToVector(vents[l].Position)) / 2f) - at
            : Vector2.Zero;
        var result = new Dictionary<int, Vector2>();
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } id)
            {
                // A missing link leaves a gap and does not renumber the rest: right and center
                // alone give keys 0 and 2.
                continue;
            }

            var to = ShipBuilder.ToVector(vents[id].Position) - at;
            var dir = Vector2.Normalize(to);
            var reach = vent.SpreadShift + Vent.ArrowDistance;
            // The drop is applied before the turn, so it is rotated along with the arrow. A link
            // straight to the right with no shift gives (0.7, -0.08).
            var local = new Vector2(dir.X * reach, (dir.Y * reach) - Vent.ArrowDrop);
            // The side of the midpoint direction on which the link lies decides which way its
            // arrow is turned.
            var angle = Vent.SignedAngle(side, to) > 0f ? vent.SpreadAmount : -vent.SpreadAmount;
            var rad = angle * MathF.PI / 180f;
            // Standard counter-clockwise rotation about the vent: (1, 0) turned by 90 degrees
            // becomes (0, 1).
            result[i] = new Vector2((local.X * MathF.Cos(rad)) - (local.Y * MathF.Sin(rad)), (local.X * MathF.Sin(rad)) + (local.Y * MathF.Cos(rad)));
        }

        return result;
    }

    /// <summary>Some pixel within 4 pixels of <paramref name="offset"/> from the screen centre shows the colour.</summary>
    private static void AssertNear(Picture shot, Vector2 offset, (byte R, byte G, byte B) colour, string what)
    {
        var cx = (shot.Width / 2f) + (offset.X * PixelsPerUnit);
        // Rows grow downward, so y is subtracted: an offset of (0.7, -0.08) at 120 pixels a unit
        // lands 84 pixels right of the centre and 9.6 below it.
        var cy = (shot.Height / 2f) - (offset.Y * PixelsPerUnit);
        const int Reach = 4;
        for (var y = (int)cy - Reach; y <= cy + Reach; y++)
        {
            for (var x = (int)cx - Reach; x <= cx + Reach; x++)
            {
                // The bounds tests come first so that the indexer is not reached for a point
                // outside the picture. One matching pixel is enough to pass.
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Picture.Near(shot[x, y], colour.R, colour.G, colour.B))
                {
                    return;
                }
            }
        }

        Assert.Fail($"No pixel near {what} at ({cx:0}, {cy:0}) shows {colour}: {shot[(int)cx, (int)cy]}.");
    }
}
