/*
 * Exercises ladders, the moving platform and the ways some ship types change spawning and light,
 * using real players and physics. Objects are set up inside _world.In, and _world.Step then
 * advances physics and the running coroutines, so slides, climbs and the spawn chooser progress
 * only as far as a test steps them. Platform builds the gap scene that the platform tests share,
 * and Apply feeds a platform a hand-written state message.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Localisation;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Systems;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class TraversalAndVariantTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// 0.49 and 0.51 bracket the half-unit limit; 0.3 is well inside it, so there only the wall can
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false, true)]
    [InlineData(0.51f, false, false)]
    [InlineData(0.3f, true, false)]
    public void ALadderEndClimbsOnlyWithinHalfAUnitAndAClearLine(float distance, bool wall, bool usable)
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        if (wall)
        {
            // The wall goes halfway to the ladder, at x 0.15 for a distance of 0.3, so it crosses
            // the line between player and ladder.
            _world.Wall(new Vector2(distance / 2f, 0f), new Vector2(0.05f, 1f));
        }

        var ladder = _world.In(() =>
        {
            var end = new GameObject("Ladder").AddComponent<Ladder>();
            end.Transform.Position = new Vector3(distance, 0f, 0f);
            return end;
        });
        _world.Step();

        var (result, canUse) = _world.In(() => (ladder.CanUse(local.Data!, out var can, out _), can));

        Assert.Equal(usable, canUse);
        // The returned distance is pinned only for a clear line; with a wall only the refusal
        // matters.
        if (!wall)
        {
            Assert.Equal(distance, result, 3);
        }
    }

    [Fact]
    public void AConsoleWhosePlatformRestsAtTheOtherSideIsUnusable()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var (platform, near, far) = _world.In(() => Platform(Vector2.Zero));
        _world.Step();

        var nearResult = _world.In(() => (near.CanUse(local.Data!, out var can, out var could), can, could));
        var farResult = _world.In(() => (far.CanUse(local.Data!, out var can, out var could), can, could));

        Assert.True(nearResult.can);
        // The far console answers with float.MaxValue and with could false as well, so it is ruled
        // out altogether and not merely too far away.
        Assert.Equal((float.MaxValue, false, false), farResult);
        Assert.True(platform.IsLeft);
    }

    [Fact]
    public void PlatformStatesWrapAndARepeatedNumberIsIgnored()
    {
        var (platform, _, _) = _world.In(() => Platform(Vector2.Zero));
        _world.Step();

        _world.In(() =>
        {
            // Loads number 255 as the initial state. The 0 that follows must count as newer,
            // because the number is a byte and wraps.
            Apply(platform, 255, false, true);
            Apply(platform, 0, false, false);
        });
        Assert.Equal(0, platform.UseId);
        Assert.False(platform.IsLeft);

        // The same number arrives with the opposite side; it must be ignored, so IsLeft stays
        // false.
        _world.In(() => Apply(platform, 0, true, false));
        Assert.False(platform.IsLeft);
    }

    [Fact]
    public void AMeetingMidSlideLeavesTheRiderMovableWhereItIsAndThePlatformAtTheFarSide()
    {
        var rider = _world.AddPlayer(0, new Vector2(-1f, 0f));
        var (platform, _, _) = _world.In(() => Platform(new Vector2(-1f, 0f)));
        _world.Step();

        _world.In(() => platform.Use(rider));
        // Steps until the platform is in use and the rider's physics component is switched off.
        // The bound of 600 makes a ride that never starts fail at the asserts below instead of
        // hanging.
        for (var i = 0; i < 600 && !(platform.InUse && rider.MyPhysics is { Enabled: false }); i++)
        {
            _world.Step();
        }

        // Goes one stretch further so the rider is between the sides; the range check rules out
        // both the start at -1 and the far standing place at 10.
        _world.Step(60);
        Assert.True(platform.InUse);
        var before = _world.In(() => rider.Transform.Position.X);
        Assert.InRange(before, 0.5f, 9.5f);

        // No step follows, so everything checked below must be put right within this call: the
        // rider stays where it is, while the platform jumps to its right end.
        _world.In(platform.MeetingCalled);

        Assert.False(platform.InUse);
        Assert.True(rider.Moveable);
        Assert.True(rider.Collider!.Enabled);
        Assert.True(rider.NetTransform!.Enabled);
        Assert.Equal(before, _world.In(() => rider.Transform.Position.X), 3);
        Assert.False(platform.IsLeft);
        Assert.Equal(platform.RightPosition, platform.Transform.LocalPosition);
    }

    [Fact]
    public void TheHostRefusesARideForADeadOrDistantPlayer()
    {
        // The dead player stands right beside the platform and the distant one is alive, so each
        // has exactly one ground for refusal.
        var dead = _world.AddPlayer(0, Vector2.Zero);
        var far = _world.AddPlayer(1, new Vector2(0f, 5f));
        var (platform, _, _) = _world.In(() => Platform(Vector2.Zero));
        _world.Step();

        _world.In(() =>
        {
            dead.Data!.IsDead = true;
            platform.Use(dead);
            platform.Use(far);
        });

        Assert.False(platform.InUse);
    }

    [Theory]
    [InlineData(5.9f, true)]
    [InlineData(6.1f, false)]
    public void TheRideIsSilentBeyondSix(float distance, bool heard)
    {
        _world.AddPlayer(0, new Vector2(distance, 0f), local: true);
        var (platform, _, _) = _world.In(() => Platform(new Vector2(50f, 50f)));
        _world.Step();
        // Platform rests half a unit to the side of the point it is given, so it is moved to the
        // origin to make the distance to the local player exactly the case's value.
        _world.In(() => platform.Transform.Position = Vector3.Zero);

        Assert.Equal(heard, _world.In(platform.TargetVolume) > 0f);
    }

    [Fact]
    public void AClimbStoppedEarlyGivesThePlayerBackItsColliderAndSmoothing()
    {
        var climber = _world.AddPlayer(0, Vector2.Zero);
        _world.In(() =>
        {
            var bottom = new GameObject("Bottom").AddComponent<Ladder>();
            var top = new GameObject("Top").AddComponent<Ladder>();
            top.Transform.Position = new Vector3(0f, 3f, 0f);
            bottom.Destination = top;
            climber.MyPhysics!.ClimbLadder(bottom, 1);
        });
        _world.Step(5);
        // Confirms the climb is under way with the collider off; otherwise the checks after the
        // stop would prove nothing.
        Assert.False(climber.Collider!.Enabled);

        // A vent or snap call stops the physics component's routines.
        _world.In(() => climber.MyPhysics!.StopAllCoroutines());

        // Checked straight after the stop with no step between, so the restoring has to happen as
        // the routine is stopped and not at the end of a finished climb.
        Assert.True(climber.Collider.Enabled);
        Assert.True(climber.Moveable);
        Assert.True(climber.NetTransform!.Enabled);
    }

    /// <summary>
    /// Places are 0.6 apart, so the fifth in a row is at 4 * 0.6 = 2.4. The first row takes half
    /// the players rounded down: 5 of 10, but 4 of 9, which puts id 4 at the start of row two. Id
    /// 15 shares the first place with id 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 0f)]
    [InlineData(10, 4, 1, 2.4f)]
    [InlineData(10, 5, 2, 0f)]
    [InlineData(10, 9, 2, 2.4f)]
    [InlineData(9, 3, 1, 1.8f)]
    [InlineData(9, 4, 2, 0f)]
    [InlineData(10, 15, 1, 0f)]
    public void ThePlanetBaseLinesPlayersUpInTwoRowsAfterAMeeting(int players, int id, int row, float offset)
    {
        var ship = _world.In(() =>
        {
            var made = new GameObject("Pb").AddComponent<VazizShipStatus>();
            // The two row starts differ only in Y, so Y tells the row and X the place within it.
            made.MeetingSpawnCenter = new Vector2(1f, 1f);
            made.MeetingSpawnCenter2 = new Vector2(1f, -1f);
            return made;
        });

        var spot = _world.In(() => ship.MeetingSpot((byte)id, players));

        var start = row == 1 ? ship.MeetingSpawnCenter : ship.MeetingSpawnCenter2;
        Assert.Equal(start.X + offset, spot.X, 4);
        Assert.Equal(start.Y, spot.Y, 4);
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 1f)]
    public void TwoHalfLightZonesQuarterACrewmatesRadiusButNotAnImpostors(bool impostor, float share)
    {
        var player = _world.AddPlayer(0, Vector2.Zero, impostor: impostor);
        var ship = _world.In(() =>
        {
            // The zones are parented before the status component is added at the end, so they are
            // already beneath it when it is created. Both are centred on the player, and their
            // factors multiply: 0.5 * 0.5 = 0.25.
            var root = new GameObject("Airship");
            for (var i = 0; i < 2; i++)
            {
                var zone = new GameObject("Zone" + i) { Layer = Layers.Ship };
                zone.Transform.SetParent(root.Transform);
                var box = zone.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(4f, 4f);
                box.IsTrigger = true;
                var affector = zone.AddComponent<LightAffector>();
                affector.Multiplier = 0.5f;
                affector.Area = box;
            }

            return root.AddComponent<DuzezizStatus>();
        });
        _world.Step();

        // The world's own ship gives the radius without zones for the same player, so only the
        // ratio is tested, not a fixed radius.
        var baseline = _world.In(() => ((ShipStatus)_world.Ship).CalculateLightRadius(player.Data));
        var radius = _world.In(() => ship.CalculateLightRadius(player.Data));

        Assert.Equal(baseline * share, radius, 4);
    }

    [Fact]
    public void TheAirshipLeavesPlayersHaltedAfterAMeetingUntilTheChooserPlacesThem()
    {
        var local = _world.AddPlayer(0, new Vector2(3f, 3f), local: true);
        var ship = _world.In(() =>
        {
            var made = new GameObject("Airship").AddComponent<DuzezizStatus>();
            // With a single place on offer the result does not depend on which one is chosen.
            made.SpawnLocations.Add(new SpawnPlace(StringNames.Brig, new Vector2(-7f, 2f)));
            return made;
        });

        _world.In(() => ship.SpawnPlayer(local, 4, initialSpawn: false));
        _world.Step(10);
        // Ten steps after the spawn call the player is still where it stood, so a spawn after a
        // meeting moves nobody by itself.
        Assert.Equal(new Vector2(3f, 3f), _world.In(local.GetTruePosition), new Vector2Comparer());

        var step = _world.In(() => ship.StartCoroutine(ship.PrespawnStep()));
        _world.Step(3);
        // The step waits on the open chooser, with the local player hidden meanwhile.
        Assert.False(step.IsDone);
        Assert.False(_world.In(() => local.Visible));
        // The chooser is closed without a pick, which must still end the step, show the player and
        // put it at a spawn place.
        _world.In(() => Minigame.Instance!.Close());
        _world.Step(10);

        Assert.True(step.IsDone);
        Assert.True(_world.In(() => local.Visible));
        // GetTruePosition includes the collider offset, so it is taken off before comparing with
        // the spawn place.
        Assert.Equal(new Vector2(-7f, 2f), _world.In(local.GetTruePosition) - local.ColliderOffset, new Vector2Comparer());
    }

    private static void Apply(MovingPlatformBehaviour platform, byte number, bool isLeft, bool initial)
    {
        var writer = MessageWriter.Get();
        // Number, rider and side must be written in the order Deserialize reads them. NoRider
        // describes a platform at rest, so only the side changes.
        writer.Write(number);
        writer.Write(MovingPlatformBehaviour.NoRider);
        writer.Write(isLeft);
        var reader = MessageReader.Get(writer.ToByteArray(includeHeader: false));
        writer.Recycle();
        platform.Deserialize(reader, initial);
        reader.Recycle();
    }

    // A platform resting at the left beside the given point, sliding 10 units to the right.
    private static (MovingPlatformBehaviour Platform, PlatformConsole Near, PlatformConsole Far) Platform(Vector2 left)
    {
        // The parent stays at the origin, so the platform's local positions and the consoles'
        // world positions use the same coordinates. For left (0, 0) the platform runs from x 0.5
        // to 10, and riders stand at 0 and 11.
        var parent = new GameObject("Gap");
        var holder = new GameObject("Platform");
        holder.Transform.SetParent(parent.Transform);
        var platform = holder.AddComponent<MovingPlatformBehaviour>();
        platform.LeftPosition = new Vector3(left + new Vector2(0.5f, 0f), 0f);
        platform.RightPosition = new Vector3(left + new Vector2(10f, 0f), 0f);
        platform.LeftUsePosition = new Vector3(left, 0f);
        platform.RightUsePosition = new Vector3(left + new Vector2(11f, 0f), 0f);
        holder.Transform.LocalPosition = platform.LeftPosition;

        PlatformConsole Console(Vector2 at)
        {
            var console = new GameObject("Console").AddComponent<PlatformConsole>();
            console.Transform.Position = new Vector3(at, 0f);
            console.Platform = platform;
            return console;
        }

        // Each console sits 0.3 to the right of its end, close enough for a player at the left
        // point to use the near one.
        return (platform, Console(left + new Vector2(0.3f, 0f)), Console(left + new Vector2(10.3f, 0f)));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Positions reached through physics steps are not exact, so anything closer than 0.05
        /// counts as equal.
        /// </summary>
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.05f;

        /// <summary>
        /// Equality by tolerance has no matching hash, so a constant keeps equal values from ever
        /// hashing apart.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
