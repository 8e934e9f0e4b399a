/*
 * Runs the app on two ship check scenes and checks the particles in the screenshots: debris thrown
 * from an open hatch, and mist from a decontamination chamber's sprayers. Each test takes one
 * picture through RunSmoke and wraps it, with the scene's centre and size, in a View that goes
 * between world points and pixels. The hatch, sprayer and door positions are read from the ship
 * map data rather than written here. Pictures go to a temporary folder that each test instance
 * makes and Dispose deletes.
 */
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Checks.Ship;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Effects.Scenery;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class ParticlesWindowTests(XServer display) : IDisposable
{
    private const int Frames = 20;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-particles-").FullName;

    [WindowFact]
    public void TheOpenHatchThrowsItsRubbishOutBelowIt()
    {
        var picture = RunSmoke(ParticlesCheckScene.HatchSceneName);
        var view = new View(picture, ParticlesCheckScene.HatchCenter, ParticlesCheckScene.HatchSize);
        var anchor = ShipMapLoader.Load(ShipMapLoader.SpaceshipId).EffectAnchors.First(a => a.Kind == Quorvane.Game.Ship.Maps.Rooms.EffectAnchorKind.GarbageHatch);
        var mouth = ShipBuilder.ToVector(anchor.Position) + ShipParticles.HatchMouth;

        // Each bit is solid, so its middle shows its own colour exactly; count those pixels per colour, below the
        // hatch's middle and above it.
        var below = new int[ParticleSprites.DebrisColors.Length];
        var above = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                for (var c = 0; c < below.Length; c++)
                {
                    var (r, g, b, _) = ParticleSprites.DebrisColors[c].ToBytes();
                    if (Picture.Near(picture[x, y], r, g, b, 4))
                    {
                        // World Y grows upwards, so a smaller Y is lower on the screen. Bits up to
                        // 0.4 units above the mouth still count as below, which leaves room for
                        // those only just leaving it.
                        if (view.World(x, y).Y < mouth.Y + 0.4f)
                        {
                            below[c]++;
                        }
                        else
                        {
                            above++;
                        }
                    }
                }
            }
        }

        // The limit holds for each colour by itself, so one missing colour fails however many
        // pixels the others have.
        Assert.True(below.All(n => n >= 40), $"the rubbish's colours show on only {string.Join(", ", below)} pixels below the hatch");
        // Integer division rounds the tenth down: 405 pixels below give 40, so at most 39 may lie
        // above.
        Assert.True(above < below.Sum() / 10, $"{above} rubbish pixels above the hatch's mouth, against {below.Sum()} below");
    }

    [WindowFact]
    public void TheShutChambersSprayersMistItTowardsItsMiddle()
    {
        var picture = RunSmoke(ParticlesCheckScene.SprayersSceneName);
        var middle = ParticlesCheckScene.ChamberCenter;
        var view = new View(picture, middle, ParticlesCheckScene.ChamberSize);
        var chamber = ShipMapLoader.Load(ShipMapLoader.HeadquartersId).Decontaminations[0];
        var floor = ShipArt.RoomFloor.ToBytes();

        // The mist is lighter than the floor it lies on; a patch of floor beside the upper door, out of every
        // sprayer's way, stays the floor's colour.
        int Misted(Vector2 from, Vector2 to)
        {
            // Samples a strip 0.6 units wide along the line: about 51 steps along by 31 across,
            // some 1,580 spots. The 200 asked of each sprayer is therefore about an eighth of
            // them. Spots are samples, not distinct pixels.
            var count = 0;
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                for (var side = -0.3f; side <= 0.3f; side += 0.02f)
                {
                    var along = to - from;
                    // A quarter turn of the direction, (1, 0) becoming (0, 1). The two ends must
                    // differ, as a zero length would normalize to NaN.
                    var across = Vector2.Normalize(new Vector2(-along.Y, along.X));
                    var (r, g, b) = view.At(from + (along * t) + (across * side));
                    // All three channels must rise by 20, so a mere change of tint does not count
                    // as mist.
                    if (r >= floor.R + 20 && g >= floor.G + 20 && b >= floor.B + 20)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        foreach (var sprayer in chamber.Sprayers.Select(ShipBuilder.ToVector))
        {
            var reach = sprayer + (Vector2.Normalize(middle - sprayer) * 1.2f);
            AssertNear(view.At(sprayer), ShipParticles.NozzleColor, $"the nozzle at {sprayer}, over its mist");
            // The strip starts 0.2 units out, so that the nozzle's own colour is not taken for
            // mist, and ends 1.2 units out.
            var misted = Misted(sprayer + (Vector2.Normalize(middle - sprayer) * 0.2f), reach);
            Assert.True(misted >= 200, $"only {misted} of the spots in front of the sprayer at {sprayer} are misted");
        }

        // This strip runs level, 0.6 units under the upper door's height and from 2.5 to 1.2 units
        // left of the middle. A single lightened spot fails it, which shows that Misted does not
        // count bare floor.
        var clear = Misted(new Vector2(middle.X - 2.5f, ShipBuilder.ToVector(chamber.UpperDoor.Position).Y - 0.6f), new Vector2(middle.X - 1.2f, ShipBuilder.ToVector(chamber.UpperDoor.Position).Y - 0.6f));
        Assert.Equal(0, clear);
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

    private static void AssertNear((byte R, byte G, byte B) actual, Engine.Drawing.Color colour, string what)
    {
        var (r, g, b, _) = colour.ToBytes();
        Assert.True(Picture.Near(actual, r, g, b, 4), $"At {what} the pixel is {actual}, expected {(r, g, b)}.");
    }

    private Picture RunSmoke(string scene)
    {
        var path = Path.Combine(_folder, scene + ".png");
        return AppProcess.Screenshot(display.Display, path, "--scene", scene, "--smoke-test", Frames.ToString(CultureInfo.InvariantCulture), path);
    }

    /// <summary>The camera of a check scene: world points to pixels and back.</summary>
    private readonly record struct View(Picture Picture, Vector2 Center, float Size)
    {
        /// <summary>
        /// Size is half the visible height in world units: a 720-pixel picture with a Size of 3 has
        /// 120 pixels to the unit.
        /// </summary>
        private float Scale => Picture.Height / (2f * Size);

        public (byte R, byte G, byte B) At(Vector2 world)
        {
            var x = (int)MathF.Round((Picture.Width / 2f) + ((world.X - Center.X) * Scale));
            var y = (int)MathF.Round((Picture.Height / 2f) - ((world.Y - Center.Y) * Scale));
            return Picture[x, y];
        }

        /// <summary>
        /// Undoes At, apart from its rounding. At 1280 by 720 and 120 pixels to the unit, pixel
        /// (640, 360) gives Center and (760, 360) the point one unit to its right.
        /// </summary>
        public Vector2 World(int x, int y) =>
            new(Center.X + ((x - (Picture.Width / 2f)) / Scale), Center.Y - ((y - (Picture.Height / 2f)) / Scale));
    }
}
