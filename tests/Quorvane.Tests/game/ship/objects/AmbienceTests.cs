/*
 * Tests the sounds that belong to a ship's rooms and engines: how loud a room's ambience is at a
 * listener's position, whether ambience players exist with sound effects on or off, and which room
 * supplies footstep sounds. The volume and footstep tests build a small room by hand in a seeded
 * world, with a wall or a room tracker where needed. The sound effects test builds the whole
 * spaceship inside a client and inspects the sound manager after some frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Testing;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Ship.Objects;

public sealed class AmbienceTests
{
    [Fact]
    public void FourUnitsOutWithOneWallBetweenTheTargetIsAQuarterOfTheRoomsVolume()
    {
        using var world = new SeededWorld(1);
        var room = Room();
        Wall(new Vector2(2f, 0f));
        // The step comes after the room and wall are made and before the volume is asked for, so
        // the world has run with both in place.
        world.World.Step(1f / 30f);

        // With a time step of 1 the volume goes from 0 right to its target. The wall halves it:
        // 0.175 here against 0.35 at the same distance with a clear line.
        Assert.Equal(0.175f, room.AmbientVolumeFor(0f, new Vector2(4f, 0f), 1f), 4);
        // Half a second covers half the gap from the current volume: 0 + (0.175 - 0) * 0.5 =
        // 0.0875.
        Assert.Equal(0.0875f, room.AmbientVolumeFor(0f, new Vector2(4f, 0f), 0.5f), 4);
        Assert.Equal(0.35f, room.AmbientVolumeFor(0f, new Vector2(0f, 4f), 1f), 4);
    }

    [Fact]
    public void BeyondTheGreatestDistanceTheVolumeDropsToNothingInOneFrame()
    {
        using var world = new SeededWorld(1);
        var room = Room();
        world.World.Step(1f / 30f);

        // Easing by a thirtieth of the gap would leave 0.58 of 0.6 even with a target of 0, so an
        // exact 0 needs the cut-off by distance. At 7.5 units the cut-off does not apply and the
        // volume only eases.
        Assert.Equal(0f, room.AmbientVolumeFor(0.6f, new Vector2(8.5f, 0f), 1f / 30f));
        Assert.True(room.AmbientVolumeFor(0.6f, new Vector2(7.5f, 0f), 1f / 30f) > 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRoomsAndEnginesSoundOnlyWithSoundEffectsOn(bool effects)
    {
        using var client = new GameClientHost("solo");
        client.In(() =>
        {
            // A local-network game plays effects only into a headset.
            Constants.LocalGameQuery.Value = () => true;
            // Set before the ship is built, so the sounds meet the chosen setting from their first
            // frame.
            client.World.Platform.HeadsetConnected = effects;
            ShipBuilder.Build(ShipMapLoader.SpaceshipId, GameClientHost.FirstShipSpawnId);
        });
        client.Step(90);

        var names = client.In(() => SoundManager.Instance.SoundPlayers.OfType<DynamicSound>().Select(s => s.Name).ToList());
        Assert.Equal(effects, names.Contains("Amb Reactor"));
        Assert.Equal(effects, names.Any(n => n.StartsWith("EngineShock", StringComparison.Ordinal)));
        Assert.Equal(effects, names.Any(n => n.StartsWith("EngineSteam", StringComparison.Ordinal)));
        // The prefix ends in a space, so only names of the form "Amb Reactor" are counted.
        Assert.Equal(effects ? 14 : 0, names.Count(n => n.StartsWith("Amb ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARoomsFootstepsApplyOnlyWhileTheRoomTrackerNamesIt()
    {
        using var world = new SeededWorld(1);
        var room = Room();
        room.FootStepSounds = new SoundGroup();
        var tracker = new Tracker();
        var hud = new GameObject("Hud").AddComponent<FakeHud>();
        hud.RoomTracker = tracker;
        var player = new GameObject("Player").AddComponent<Quorvane.Game.Players.PlayerControl>();

        // The tracker starts with no room, and null must not match the Cafeteria.
        Assert.Null(room.MakeFootstep(player));
        tracker.LastRoom = SystemTypes.Cafeteria;
        Assert.Same(room.FootStepSounds, room.MakeFootstep(player));
        tracker.LastRoom = SystemTypes.Admin;
        Assert.Null(room.MakeFootstep(player));
    }

    /// <summary>
    /// A square of two by two units around the origin, so positions passed to the volume query are
    /// also offsets from the room's centre. The area is a trigger: it marks the room's extent
    /// without being solid.
    /// </summary>
    private static RiradShipRoom Room()
    {
        var holder = new GameObject("Cafeteria") { Layer = Layers.Ship };
        var room = holder.AddComponent<RiradShipRoom>();
        room.RoomId = SystemTypes.Cafeteria;
        room.RoomArea = holder.AddComponent<PolygonCollider2D>();
        room.RoomArea.Points = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        room.RoomArea.IsTrigger = true;
        return room;
    }

    /// <summary>
    /// The box is 0.2 wide and 4 high. Placed at (2, 0) it covers y from -2 to 2, so it crosses the
    /// line from the origin to (4, 0) but not the one to (0, 4).
    /// </summary>
    private static void Wall(Vector2 at)
    {
        var wall = new GameObject("Wall") { Layer = Layers.Ship };
        wall.Transform.LocalPosition = new Vector3(at, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 4f);
    }

    private sealed class Tracker : Quorvane.Game.Seams.IRoomTracker
    {
        public SystemTypes? LastRoom { get; set; }
    }
}
