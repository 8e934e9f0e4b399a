/*
 * Checks the moving scenery that a built ship carries, which is shower sprays at their map anchors
 * and swinging arms around reactor orbs. Placement is tested for every map id, on a ship made from
 * its spawnable template. Other tests start and stop a reactor meltdown, or open and close the
 * shower's wash screen, and watch how the scenery follows. Ships are built and changed inside the
 * host and stepped outside it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Tests.Ui.Effects.Scenery;

public sealed class ShipSceneryTests
{
    public static TheoryData<byte> MapIds() => [.. ShipMapLoader.MapIds];

    [Theory]
    [MemberData(nameof(MapIds))]
    public void EachShipGetsASprayPerShowerAnchorAndTwoArmsPerReactorOrb(byte mapId)
    {
        // Through the ship's spawnable template, as a match makes it: built inside a build, woken after it.
        using var host = new HeadlessHost("scenery");
        GameObject root;
        using (host.Enter())
        {
            // The spawnables are indexed by spawn id, and a ship's id is the first ship's id plus
            // its map id.
            var template = QuorvaneGame.CreateSpawnables()[(int)(QuorvaneGame.FirstShipSpawnId + mapId)];
            root = host.World.Templates.Instantiate(template);
        }

        host.Step();
        var map = root.GetComponent<ShipStatus>()!.Map!;
        var showers = map.EffectAnchors.Where(a => a.Kind == EffectAnchorKind.Shower).Select(a => ShipBuilder.ToVector(a.Position)).ToList();
        var sprays = root.GetComponentsInChildren<SpriteParticle>(includeInactive: true);
        // The sequences are compared in order, so sprays must follow the order of the anchors. A
        // map without showers compares two empty sequences.
        Assert.Equal(showers.Select(Round), sprays.Select(s => Flat(s.Transform.Position)));
        Assert.All(sprays, s => Assert.False(s.IsPlaying));
        // SingleOrDefault gives null when there is no spray and throws when there is more than
        // one, so this also limits the airship to one.
        if (root.GetComponent<ShipStatus>() is DuzezizStatus airship)
        {
            Assert.Same(sprays.SingleOrDefault(), airship.ShowerParticles);
        }

        var reactors = root.GetComponentsInChildren<ReactorShipRoom>(includeInactive: true);
        Assert.Equal(map.Rooms.Count(r => r.Class == RoomClass.ReactorShipRoom), reactors.Count);
        foreach (var reactor in reactors)
        {
            var orb = Flat(reactor.Orb!.Transform.Position);
            var arms = reactor.GetComponentsInChildren<ChainBehaviour>(includeInactive: true);
            // Each arm hangs at the orb's position plus its own pivot, and the arms must come in
            // the order of ArmPivots.
            Assert.Equal(ShipScenery.ArmPivots.Select(p => Round(orb + p)), arms.Select(a => Flat(a.Transform.Position)));
            Assert.Equal(arms, reactor.Arms);
        }
    }

    [Fact]
    public void TheShipsWithTheseMapPiecesAreTheAirshipAndTheSpaceships()
    {
        var withShower = ShipMapLoader.MapIds.Where(id => ShipMapLoader.Load(id).EffectAnchors.Any(a => a.Kind == EffectAnchorKind.Shower));
        var withReactorRoom = ShipMapLoader.MapIds.Where(id => ShipMapLoader.Load(id).Rooms.Any(r => r.Class == RoomClass.ReactorShipRoom));

        Assert.Equal([ShipMapLoader.AirshipId], withShower);
        Assert.Contains(ShipMapLoader.SpaceshipId, withReactorRoom);
    }

    [Fact]
    public void TheReactorArmsSwingWiderDuringAMeltdownAndStayInTheirSpan()
    {
        using var host = new HeadlessHost("arms");
        GameObject root;
        using (host.Enter())
        {
            root = QuorvaneGame.BuildShip(ShipMapLoader.SpaceshipId, QuorvaneGame.FirstShipSpawnId);
        }

        var reactor = root.GetComponentInChildren<ReactorShipRoom>(includeInactive: true)!;
        var arms = reactor.Arms.Cast<ChainBehaviour>().ToList();
        Assert.All(arms, a => Assert.Equal((-0.15f, 0.15f), (a.SwingRange.Min, a.SwingRange.Max)));
        var widest = 0f;
        // The arms get 150 frames to come near the ends of their range. The lower bound below
        // proves that they really swing, and the upper one leaves a sliver for rounding.
        for (var frame = 0; frame < 150; frame++)
        {
            host.Step();
            widest = Math.Max(widest, arms.Max(a => Math.Abs(Signed(a.Transform.Rotation))));
        }

        Assert.InRange(widest, 0.1f, 0.1501f);

        using (host.Enter())
        {
            reactor.StartMeltdown();
        }

        // The range is five times wider as soon as StartMeltdown returns, before any frame has
        // run.
        Assert.All(arms, a => Assert.Equal((-0.75f, 0.75f), (a.SwingRange.Min, a.SwingRange.Max)));
        // Starting again from zero makes the second measurement cover the meltdown swing alone.
        widest = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            host.Step();
            widest = Math.Max(widest, arms.Max(a => Math.Abs(Signed(a.Transform.Rotation))));
        }

        Assert.InRange(widest, 0.5f, 0.7501f);

        using (host.Enter())
        {
            reactor.StopMeltdown();
        }

        Assert.All(arms, a => Assert.Equal((-0.15f, 0.15f), (a.SwingRange.Min, a.SwingRange.Max)));
    }

    [Fact]
    public void TheAirshipsShowerSprayRunsOnlyWhileTheWashScreenIsOpen()
    {
        using var harness = new MinigameHarness();
        var airship = harness.In(() =>
        {
            // The harness comes with its own ship, which is destroyed here. Instance is then
            // pointed at the airship, whose spray is the one being watched.
            EngineObject.Destroy(harness.Ship.GameObject);
            var ship = QuorvaneGame.BuildShip(ShipMapLoader.AirshipId, QuorvaneGame.FirstShipSpawnId + ShipMapLoader.AirshipId).GetComponent<DuzezizStatus>()!;
            ShipStatus.Instance = ship;
            return ship;
        });
        harness.Step();
        var spray = (SpriteParticle)airship.ShowerParticles!;
        Assert.False(spray.IsPlaying);

        var data = new byte[] { 0 };
        harness.OpenTask("ShowerMinigame", TaskTypes.Decontaminate, data);
        Assert.True(spray.IsPlaying);
        var before = spray.Particles.Select(p => p.Timer).ToArray();
        harness.RunFor(0.5);
        Assert.True(spray.IsPlaying);
        Assert.NotEqual(before, spray.Particles.Select(p => p.Timer));
        // An index other than 0 shows that the mesh holds real triangles and not just blank
        // entries.
        Assert.Contains(spray.Mesh!.Triangles, t => t != 0);

        harness.Press(Key.Escape);
        harness.RunUntil(() => harness.Screen == null, 1.0, "the wash screen closing");
        Assert.False(spray.IsPlaying);
        // Once the screen has closed, the timers must stand still for the next half second, which
        // shows that the spray is halted as well as flagged as stopped.
        var stopped = spray.Particles.Select(p => p.Timer).ToArray();
        harness.RunFor(0.5);
        Assert.Equal(stopped, spray.Particles.Select(p => p.Timer));

        // A wash that runs to its end stops the spray with the screen's own close.
        harness.OpenTask("ShowerMinigame", TaskTypes.Decontaminate, [90]);
        Assert.True(spray.IsPlaying);
        // This wash starts from 90 and not 0, so it can finish by itself within three seconds with
        // no key pressed.
        harness.RunUntil(() => harness.Screen == null, 3.0, "the finished wash closing");
        // Finishing moves the task on exactly once. The earlier wash, left with Escape, must not
        // have counted.
        Assert.Equal(1, harness.Task!.NextStepCalls);
        Assert.False(spray.IsPlaying);
        Assert.Empty(harness.Warnings);
    }

    private static Vector2 Flat(Vector3 v) => Round(new Vector2(v.X, v.Y));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Maps an angle to the range from -180 up to but not including 180, so that a small swing
    /// below zero reads as small: 359.9 becomes about -0.1. The added 360 and second remainder
    /// handle negative input, as C# keeps the sign: -200 gives -20, then 340, then 160.
    /// </summary>
    private static float Signed(float degrees) => ((degrees + 180f) % 360f + 360f) % 360f - 180f;
}
