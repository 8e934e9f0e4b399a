/*
 * Drives the scanner queue, the security cameras, the door-sensor log and a ship's full state in a
 * match world with real players. Work on game objects runs inside _world.In, whose lambdas hand
 * back values for the asserts outside. Systems move through two kinds of call, RepairDamage for a
 * request and Detoriorate for a time step, and several tests turn on which of the two makes a
 * change visible. The log capture is created before the world and disposed after it, so output
 * from the world's teardown still reaches it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class ScannerAndSecurityTests : IDisposable
{
    private readonly LogCapture _log = new LogCapture()
        .Expect(LogLevel.Warning, "MedScanSystem: dropped");
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheSecondRequesterBecomesCurrentTheStepAfterTheFirstReleases()
    {
        var first = _world.AddPlayer(0, Vector2.Zero);
        var second = _world.AddPlayer(1, new Vector2(2f, 0f));
        var scanner = _world.In(() => new MedScanSystem(_world.World));

        var current = _world.In(() =>
        {
            // A code is the operation combined with the player id in one byte, and the id must be
            // that of the player passed as sender.
            scanner.RepairDamage(first, MedScanSystem.Request | 0);
            scanner.RepairDamage(second, MedScanSystem.Request | 1);
            // The repeated request must not queue the player twice; the final list would otherwise
            // be [1, 1].
            scanner.RepairDamage(second, MedScanSystem.Request | 1);
            scanner.Detoriorate(Time.FixedDeltaTime);
            var afterRequests = scanner.CurrentUser;
            scanner.RepairDamage(first, MedScanSystem.Release | 0);
            // Sampled between the release and the next step, because a release alone leaves
            // CurrentUser at 0 and only the step moves it on to 1.
            var beforeStep = scanner.CurrentUser;
            scanner.Detoriorate(Time.FixedDeltaTime);
            return (afterRequests, beforeStep, scanner.CurrentUser);
        });

        Assert.Equal(((byte)0, (byte)0, (byte)1), current);
        Assert.Equal([1], scanner.UsersList);
    }

    [Fact]
    public void AHeadWhoDisconnectsNoLongerHoldsTheScanner()
    {
        var first = _world.AddPlayer(0, Vector2.Zero);
        var second = _world.AddPlayer(1, new Vector2(2f, 0f));
        var scanner = _world.In(() => new MedScanSystem(_world.World));

        var current = _world.In(() =>
        {
            scanner.RepairDamage(first, MedScanSystem.Request | 0);
            scanner.RepairDamage(second, MedScanSystem.Request | 1);
            scanner.Detoriorate(Time.FixedDeltaTime);
            // No release is sent here, so the next step has to notice the flag and drop the head
            // by itself.
            first.Data!.Disconnected = true;
            scanner.Detoriorate(Time.FixedDeltaTime);
            return scanner.CurrentUser;
        });

        Assert.Equal(1, current);
        Assert.Equal([1], scanner.UsersList);
    }

    /// <summary>
    /// The sender is player 0 in both cases: id 1 belongs to someone else in the match, and id 9 to
    /// nobody.
    /// </summary>
    [Theory]
    [InlineData(MedScanSystem.Request | 1)]
    [InlineData(MedScanSystem.Request | 9)]
    public void TheHostDropsScannerCodesForAnotherOrAnAbsentPlayer(int code)
    {
        var first = _world.AddPlayer(0, Vector2.Zero);
        // Added only so that id 1 exists, which keeps the first case apart from the absent player
        // of the second.
        _world.AddPlayer(1, new Vector2(2f, 0f));
        var scanner = _world.In(() => new MedScanSystem(_world.World));

        _world.In(() => scanner.RepairDamage(first, (byte)code));

        Assert.Empty(scanner.UsersList);
        // A dropped code must not mark the state, or it would count as a change to be sent.
        Assert.False(scanner.IsDirty);
    }

    [Fact]
    public void TheQueueTravelsInOrderAndAClientDerivesTheCurrentUser()
    {
        var first = _world.AddPlayer(0, Vector2.Zero);
        var second = _world.AddPlayer(1, new Vector2(2f, 0f));
        var host = _world.In(() => new MedScanSystem(_world.World));
        var copy = _world.In(() => new MedScanSystem(_world.World));

        var current = _world.In(() =>
        {
            // Player 1 asks first, so the expected [1, 0] cannot be confused with a list sorted by
            // id.
            host.RepairDamage(second, MedScanSystem.Request | 1);
            host.RepairDamage(first, MedScanSystem.Request | 0);
            var writer = MessageWriter.Get();
            host.Serialize(writer, false);
            var reader = MessageReader.Get(writer.ToByteArray(includeHeader: false));
            writer.Recycle();
            copy.Deserialize(reader, false);
            reader.Recycle();
            // The copy sets its current user in its own step, from the head of the queue it has
            // just read.
            copy.Detoriorate(Time.FixedDeltaTime);
            return copy.CurrentUser;
        });

        Assert.Equal([1, 0], copy.UsersList);
        Assert.Equal(1, current);
        // The partial write above cleared the mark that the two requests had set.
        Assert.False(host.IsDirty);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CamerasRunWhileSomeoneWatchesAndStopWhenTheLastWatcherClosesOrLeaves(bool disconnects)
    {
        var watcher = _world.AddPlayer(0, Vector2.Zero);
        var ship = _world.In(() => Quorvane.Game.Ship.ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<Quorvane.Game.Ship.ShipStatus>()!);
        var system = (SecurityCameraSystemType)ship.Systems![Quorvane.Core.Vocabulary.SystemTypes.Security];
        // Assert.All passes on an empty collection, so without this check a ship with no cameras
        // would satisfy the clip checks below.
        Assert.NotEmpty(ship.AllCameras);

        _world.In(() => system.RepairDamage(watcher, SecurityCameraSystemType.IncrementOp));
        Assert.All(ship.AllCameras, c => Assert.Same(c.OnAnim, c.Images[0].CurrentClip));

        _world.In(() =>
        {
            if (disconnects)
            {
                watcher.Data!.Disconnected = true;
                // A disconnect is noticed in a step, whereas the decrement in the other branch
                // takes effect at once and needs none.
                system.Detoriorate(Time.FixedDeltaTime);
            }
            else
            {
                system.RepairDamage(watcher, SecurityCameraSystemType.DecrementOp);
            }
        });

        Assert.False(system.InUse);
        Assert.True(system.IsDirty);
        Assert.All(ship.AllCameras, c => Assert.Same(c.OffAnim, c.Images[0].CurrentClip));
    }

    [Fact]
    public void TheTwentyFirstLogEntryPushesOutTheOldest()
    {
        var player = _world.AddPlayer(3, Vector2.Zero);
        var log = _world.In(() => new GameObject("Log").AddComponent<SecurityLogBehaviour>());

        _world.In(() =>
        {
            // The oldest entry gets a location of its own, so its removal shows: after MaxEntries
            // more, every entry left must be North.
            log.LogPlayer(player, DoorSensorLocation.Southwest);
            for (var i = 0; i < SecurityLogBehaviour.MaxEntries; i++)
            {
                log.LogPlayer(player, DoorSensorLocation.North);
            }
        });

        Assert.Equal(SecurityLogBehaviour.MaxEntries, log.LogEntries.Count);
        Assert.All(log.LogEntries, e => Assert.Equal(DoorSensorLocation.North, e.Location));
        Assert.True(log.HasNew);
    }

    /// <summary>
    /// Over 12 s a living player is logged at about 0, 5 and 10 s, which gives 3; death or a comms
    /// task gives 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void ASensorLogsALivingPlayerEveryFiveSecondsUnlessCommsAreDownHere(bool dead, bool commsDown, int logged)
    {
        // The walker is the local player, whose own task list is where the comms task is added
        // below.
        var walker = _world.AddPlayer(2, Vector2.Zero, local: true);
        var (sensor, log) = _world.In(() =>
        {
            var parent = new GameObject("Log").AddComponent<SecurityLogBehaviour>();
            var holder = new GameObject("Sensor");
            var area = holder.AddComponent<BoxCollider2D>();
            area.Size = new Vector2(2f, 2f);
            area.IsTrigger = true;
            var logger = holder.AddComponent<SecurityLogger>();
            logger.LogParent = parent;
            logger.Sensor = area;
            logger.MyLocation = DoorSensorLocation.Southeast;
            walker.Data!.IsDead = dead;
            if (commsDown)
            {
                walker.MyTasks.Add(new GameObject("Comms").AddComponent<CommsRepairStandIn>());
            }

            return (logger, parent);
        });
        // Lets physics register the overlap between the walker and the trigger area before the
        // sensor is stepped by hand.
        _world.Step();

        _world.In(() =>
        {
            // The sensor's own step runs in the world's fixed steps too; stepping it by hand keeps the count exact.
            sensor.Enabled = false;
            // 12 s lies well clear of both the third entry near 10 s and a fourth near 15 s, so
            // rounding in the summed time cannot change the count.
            for (var t = 0f; t < 12f; t += Time.FixedDeltaTime)
            {
                sensor.Step(Time.FixedDeltaTime);
            }
        });

        Assert.Equal(logged, log.LogEntries.Count);
        Assert.All(log.LogEntries, e => Assert.Equal((2, DoorSensorLocation.Southeast), (e.PlayerId, e.Location)));
        // When nothing is logged, player 2's timer must already be below zero, so it is not the
        // five-second wait that holds the entry back.
        Assert.True(sensor.Timers[2] < 0f || logged > 0);
    }

    [Fact]
    public void TheSpaceshipsFullStateCarriesEverySystemInAscendingOrder()
    {
        var ship = _world.In(() => Quorvane.Game.Ship.ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<Quorvane.Game.Ship.ShipStatus>()!);

        var tags = _world.In(() =>
        {
            var writer = Pellux.MessageWriter.Get();
            ship.Serialize(writer, initialState: true);
            var reader = Pellux.MessageReader.Get(writer.ToByteArray(includeHeader: false));
            writer.Recycle();
            var found = new List<int>();
            // Each system is a nested message; reading one moves the outer reader past it, so the
            // loop ends when the whole state is consumed.
            while (reader.BytesRemaining > 0)
            {
                found.Add(reader.ReadMessage().Tag);
            }

            reader.Recycle();
            return found;
        });

        // The exact list checks membership and order together, so adding, removing or reordering a
        // system in the full state breaks it.
        Assert.Equal([3, 7, 8, 10, 11, 14, 16, 17, 37], tags);
    }

    [Fact]
    public void RepairingTheHeadquartersCommsEmptiesTheDoorLog()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var ship = _world.In(() => Quorvane.Game.Ship.ShipBuilder.Build(ShipMapLoader.HeadquartersId, 3).GetComponent<Quorvane.Game.Ship.ShipStatus>()!);
        var log = ship.GetComponent<SecurityLogBehaviour>()!;
        _world.In(() =>
        {
            // The task sits on an object of its own and is given no ship, so the built ship has to
            // be the current one before Complete runs.
            Quorvane.Game.Ship.ShipStatus.Instance = ship;
            // Puts an entry in the log first, so that finding it empty afterwards proves the
            // repair cleared it.
            log.LogPlayer(local, DoorSensorLocation.North);
            new GameObject("Comms").AddComponent<HqHudOverrideTask>().Complete();
        });

        Assert.Empty(log.LogEntries);
    }

    /// <summary>
    /// Needs no body: the base class lets it be a component in the player's task list, and the
    /// interface is what makes it count as a comms sabotage.
    /// </summary>
    private sealed class CommsRepairStandIn : NormalPlayerTask, IHudOverrideTask
    {
    }
}
