/*
 * Builds whole ships from the map files in a headless host and checks their particle systems,
 * which are the garbage hatch's rubbish and the decontamination sprayers' mist. One test goes
 * through every map id and checks placement, aim and that nothing starts out playing. The others
 * run a hatch or a chamber frame by frame and watch when emission starts and ends. Ships are built
 * and acted on inside the host through Build and In, while frames are stepped outside it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Tests.Ui.Effects.Scenery;

public sealed class ShipParticlesTests
{
    public static TheoryData<byte> MapIds() => [.. ShipMapLoader.MapIds];

    [Theory]
    [MemberData(nameof(MapIds))]
    public void TheHatchAndTheSprayersStandAtTheMapsPlacesAndStartStopped(byte mapId)
    {
        using var host = new HeadlessHost("particles");
        var root = Build(host, mapId);
        var ship = root.GetComponent<ShipStatus>()!;
        var map = ship.Map!;

        var hatch = map.EffectAnchors.FirstOrDefault(a => a.Kind == EffectAnchorKind.GarbageHatch);
        // A map without a hatch anchor must leave the ship's reference null. Otherwise the system
        // stands at the anchor plus the HatchMouth offset.
        if (hatch == null)
        {
            Assert.Null(ship.HatchParticles);
        }
        else
        {
            var particles = Assert.IsType<ParticleSystem>(ship.HatchParticles);
            Assert.Equal(Round(ShipBuilder.ToVector(hatch.Position) + ShipParticles.HatchMouth), Flat(particles.Transform.Position));
            Assert.False(particles.IsPlaying);
            Assert.Same(ParticleSprites.Debris, particles.GetComponent<SpriteParticleSystem>()!.Ren?.Properties.GetPixelTexture(SpriteParticleSystem.TextureProperty));
        }

        var chambers = root.GetComponentsInChildren<DeconSystem>(includeInactive: true);
        Assert.Equal(map.Decontaminations.Count, chambers.Count);
        foreach (var data in map.Decontaminations)
        {
            var chamber = chambers.Single(c => c.TargetSystem == data.TargetSystem);
            var sprayers = chamber.Particles.Cast<ParticleSystem>().ToList();
            Assert.Equal(data.Sprayers.Select(p => Round(ShipBuilder.ToVector(p))), sprayers.Select(s => Flat(s.Transform.Position)));
            // The middle is the mean of the outline's corners. A dot product above 0.999 lets the
            // aim be off by about 2.5 degrees.
            var middle = data.Area.Select(ShipBuilder.ToVector).Aggregate(Vector2.Zero, (a, p) => a + p) / data.Area.Count;
            Assert.All(sprayers, s =>
            {
                Assert.False(s.IsPlaying);
                Assert.True(Vector2.Dot(Vector2.Normalize(s.Direction), Vector2.Normalize(middle - Flat(s.Transform.Position))) > 0.999f, "a sprayer aims off the chamber's middle");
            });
        }

        // Sprayers are expected on the headquarters map alone, so on other maps any chamber must
        // have an empty list.
        Assert.Equal(mapId == ShipMapLoader.HeadquartersId, chambers.Any(c => c.Particles.Count > 0));
    }

    [Fact]
    public void OpeningTheHatchThrowsItsRubbishOnceUntilTheClipEnds()
    {
        using var host = new HeadlessHost("hatch", frameDelta: 1.0 / 30.0);
        var ship = Build(host, ShipMapLoader.SpaceshipId).GetComponent<ShipStatus>()!;
        var particles = (ParticleSystem)ship.HatchParticles!;
        host.Step();

        In(host, ship.OpenHatch);
        Assert.True(ship.Hatch!.IsPlaying);
        Assert.True(particles.IsEmitting);
        // OpenHatch plays the system within the call, so the whole burst is alive before any frame
        // has run.
        Assert.Equal(particles.Burst, particles.LiveCount);
        host.RunFrames(5);
        var thrown = particles.LiveCount;
        Assert.True(thrown > particles.Burst, "the hatch threw only its first burst");

        // Opening an open hatch starts nothing again.
        In(host, ship.OpenHatch);
        // No frame runs between the two readings, so a restart would show as a second burst on top
        // of the first.
        Assert.True(particles.LiveCount <= thrown);

        // Ninety frames are three seconds, by which time the clip and the last particles are done
        // and the hatch can be opened afresh.
        host.RunFrames(30 * 3);
        Assert.False(ship.Hatch.IsPlaying);
        Assert.False(particles.IsPlaying);
        In(host, ship.OpenHatch);
        Assert.True(particles.IsEmitting);
    }

    [Fact]
    public void TheSprayersMistTheChamberOnlyWhileItIsShut()
    {
        using var host = new HeadlessHost("decon", frameDelta: 1.0 / 30.0);
        var root = Build(host, ShipMapLoader.HeadquartersId);
        var chamber = root.GetComponentsInChildren<DeconSystem>(includeInactive: true).First();
        var sprayers = chamber.Particles.Cast<ParticleSystem>().ToList();
        Assert.NotEmpty(sprayers);
        host.Step();

        In(host, () =>
        {
            // Nothing steps the systems without a network game; the chamber is stepped each fixed step, as the ship would.
            chamber.GameObject.AddComponent<ChamberStepper>().Chamber = chamber;
            // The command starts the cycle: the chamber shuts after DoorOpenTime and then sprays
            // for DeconTime.
            chamber.RepairDamage(null, DeconSystem.HeadDownCmd);
        });
        // A value of -1 means not seen yet. closedAt keeps the first frame found shut, while
        // sprayedUntil moves on with each frame that still emits.
        var closedAt = -1f;
        var sprayedUntil = -1f;
        for (var frame = 0; frame < 30 * 10; frame++)
        {
            host.Step();
            var now = frame / 30f;
            if (closedAt < 0f && chamber.CurState.HasFlag(DeconSystem.States.Closed))
            {
                closedAt = now;
            }

            if (closedAt < 0f)
            {
                Assert.All(sprayers, s => Assert.False(s.IsPlaying, $"a sprayer ran at {now} s, before the chamber shut"));
            }

            if (sprayers.Any(s => s.IsEmitting))
            {
                sprayedUntil = now;
                // A sprayer that has just started may have nothing alive yet, so the first 0.1 s
                // after closing, about three frames, is let off.
                Assert.All(sprayers, s => Assert.True(s.LiveCount > 0 || now - closedAt < 0.1f));
            }
        }

        // The time here is counted in frames while the chamber advances in fixed steps, so the two
        // can differ slightly and the bounds leave a few frames of slack.
        Assert.InRange(closedAt, chamber.DoorOpenTime - 0.1f, chamber.DoorOpenTime + 0.1f);
        Assert.InRange(sprayedUntil - closedAt, chamber.DeconTime - 0.15f, chamber.DeconTime + 0.15f);
        Assert.All(sprayers, s => Assert.False(s.IsPlaying));
    }

    private static GameObject Build(HeadlessHost host, byte mapId)
    {
        using (host.Enter())
        {
            return QuorvaneGame.BuildShip(mapId, QuorvaneGame.FirstShipSpawnId + mapId);
        }
    }

    private static void In(HeadlessHost host, Action action)
    {
        using (host.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// AddComponent returns before Chamber is assigned, so a fixed step without a chamber has to do
    /// nothing.
    /// </summary>
    private sealed class ChamberStepper : Behaviour
    {
        public DeconSystem? Chamber { get; set; }

        protected override void FixedUpdate() => Chamber?.Detoriorate(Time.FixedDeltaTime);
    }

    /// <summary>
    /// Drops Z and rounds to three decimals, so that positions read back from transforms compare
    /// equal to those worked out from the map.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => Round(new Vector2(v.X, v.Y));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
