/*
 * Drives single players through a headless MovementWorld and checks their physics: speed, clips,
 * facing, depth, spawning, scripted walks, ladders and incoming calls. Tests set the world's stick
 * or start a coroutine, step the host, then read the body, animator and flags of the player.
 * Changes to the world go through _world.In, which enters the host for the length of the action.
 * Call feeds a hand-written payload straight to HandleRpc, so the handling of calls is tested
 * without a network.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Pellux;
using Quorvane.Game.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Players.Movement;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Tests.Game.Players.Movement;

public sealed class PlayerPhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// world and leaves no players behind for the next.
    /// </summary>
    private readonly MovementWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The option is 1.5 in both rows. The living reach 4.5 × 1.5 = 6.75, while the dead reach 4.5
    /// under the same option.
    /// </summary>
    [Theory]
    [InlineData(false, 6.75f)]
    [InlineData(true, 4.5f)]
    public void FullStickMovesAtTheTrueSpeedOfTheLivingOrTheDead(bool dead, float speed)
    {
        var player = _world.AddPlayer(1);
        _world.In(() =>
        {
            PlayerControl.GameOptions.PlayerSpeedMod = 1.5f;
            player.Data!.IsDead = dead;
        });
        _world.Stick.Delta = new Vector2(1f, 0f);
        _world.Host.Step();
        Assert.Equal(speed, player.MyPhysics!.Body!.Velocity.Length(), 4);

        _world.Stick.Delta = Vector2.Zero;
        _world.Host.Step();
        Assert.Equal(Vector2.Zero, player.MyPhysics.Body.Velocity);
    }

    /// <summary>
    /// Each player fails just one condition: the first may move but belongs to client 7, while the
    /// world's client is 1; the second is owned here but held. Both must ignore the same full
    /// stick.
    /// </summary>
    [Fact]
    public void OnlyTheOwnerThatCanMoveIsDriven()
    {
        var other = _world.AddPlayer(1, owner: 7);
        var held = _world.AddPlayer(2);
        _world.In(() => held.Moveable = false);
        _world.Stick.Delta = new Vector2(0f, 1f);
        _world.Host.Step();
        Assert.Equal(Vector2.Zero, other.MyPhysics!.Body!.Velocity);
        Assert.Equal(Vector2.Zero, held.MyPhysics!.Body!.Velocity);
    }

    [Fact]
    public void ResettingTheAnimationStopsTheLoopingStepSound()
    {
        var player = _world.AddPlayer(1);
        var steps = _world.In(() =>
        {
            var source = player.GameObject.AddComponent<AudioSource>();
            source.Clip = new AudioClip("step", [.. Enumerable.Repeat(0.5f, 300)], 30);
            // A looping source does not end by itself, so silence after the reset can only come
            // from the reset.
            source.Loop = true;
            source.Play();
            player.FootSteps = source;
            return source;
        });
        Assert.True(steps.IsPlaying);

        _world.In(player.MyPhysics!.ResetAnimState);

        Assert.False(steps.IsPlaying);
        Assert.False(steps.Loop);
    }

    [Fact]
    public void TheRunClipStartsPartWayAndIdleWaitsForTheSlowdown()
    {
        var player = _world.AddPlayer(1);
        var physics = player.MyPhysics!;
        _world.Stick.Delta = new Vector2(1f, 0f);
        _world.Host.Step();
        var animator = player.MyAnim!;
        Assert.Same(physics.RunAnim, animator.CurrentClip);
        // The clip begins at RunStartTime and may have advanced by one frame at most, so a start
        // from zero or a skipped frame falls outside the range.
        Assert.InRange(animator.Time, PlayerPhysics.RunStartTime, PlayerPhysics.RunStartTime + (float)_world.Host.FrameDelta + 0.001f);
        Assert.False(player.MyRend!.FlipX);

        // Squared speed 0.06 still runs; 0.04 goes idle.
        _world.Stick.Delta = new Vector2(-MathF.Sqrt(0.06f) / 4.5f, 0f);
        // Dividing by 4.5, the full walking speed here, turns a wanted speed into a stick
        // deflection: the square root of 0.06 is about 0.245, and 0.245 / 4.5 is about 0.054. The
        // minus sign makes this slow run face left.
        _world.Host.Step();
        Assert.Same(physics.RunAnim, animator.CurrentClip);
        Assert.True(player.MyRend.FlipX);
        _world.Stick.Delta = new Vector2(MathF.Sqrt(0.04f) / 4.5f, 0f);
        // The speed is now 0.2, which is not zero: the idle clip starts below a threshold and does
        // not wait for a full stop.
        _world.Host.Step();
        Assert.Same(physics.IdleAnim, animator.CurrentClip);
    }

    [Fact]
    public void AGhostKeepsItsIdleClipAndFacesItsMotion()
    {
        var player = _world.AddPlayer(1);
        _world.In(() => player.Data!.IsDead = true);
        _world.Stick.Delta = new Vector2(-1f, 0f);
        _world.Host.RunFrames(3);
        Assert.Same(FigureClips.Instance.GhostIdle, player.MyAnim!.CurrentClip);
        Assert.True(player.MyRend!.FlipX);
        // The stick also points upwards, yet the facing is decided by the sign of the horizontal
        // part alone.
        _world.Stick.Delta = new Vector2(1f, 0.5f);
        _world.Host.RunFrames(2);
        Assert.Same(FigureClips.Instance.GhostIdle, player.MyAnim.CurrentClip);
        Assert.False(player.MyRend.FlipX);

        _world.In(() => player.MyPhysics!.ResetMoveState(true));
        // A dead player's collider stays off after the reset, although the same player is
        // otherwise put back into its moving state.
        Assert.False(player.Collider!.Enabled);
    }

    [Fact]
    public void DepthFollowsYAndSpawnPointsConvertTheSameWay()
    {
        var player = _world.AddPlayer(1, new Vector2(2f, -3f));
        _world.Host.Step();
        // Depth is y divided by 1000, so -3 gives -0.003 and 2 gives 0.002. Vec2ToPosition has to
        // use the same factor, or a spawned player would change depth on its first step.
        Assert.Equal(-0.003f, player.Transform.Position.Z, 6);
        Assert.Equal(new Vector3(1f, 2f, 0.002f), PlayerPhysics.Vec2ToPosition(new Vector2(1f, 2f)));
    }

    /// <summary>
    /// The seat is the id modulo the number of seats: 6 with 4 seats gives 2, and 12 with 10 seats
    /// gives 2. Both of those face right, while seats 5 and 7 face left, so it is the wrapped seat
    /// and not the raw id that the facing follows.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 2, false)]
    [InlineData(5, 6, 5, true)]
    [InlineData(4, 6, 4, false)]
    [InlineData(12, 10, 2, false)]
    [InlineData(7, 10, 7, true)]
    public void ASpawnTakesTheSeatOfItsIdFacingAndSteppingByTheSeat(byte id, int seats, int seat, bool left)
    {
        var lobby = _world.In(() => Lobby(seats));
        var player = _world.AddPlayer(id);
        var physics = player.MyPhysics!;
        _world.In(() => physics.StartCoroutine(physics.CoSpawnPlayer(lobby)));
        _world.Host.RunUntil(() => player.MyAnim!.IsPlayingClip(physics.SpawnAnim), 10, "the spawn clip started");
        // The helper lays seats one unit apart from x = -2 at y = 1, so seat 5 lies at (3, 1).
        var spawn = PlayerPhysics.Vec2ToPosition(lobby.SpawnPositions[seat]);
        Assert.Equal(new Vector2(spawn.X, spawn.Y), Flat(player.Transform.Position));
        Assert.Equal(left, player.MyRend!.FlipX);
        // During the spawn the player is held and has no collider, so neither the stick nor
        // another object can push it off its seat.
        Assert.False(player.Moveable);
        Assert.False(player.Collider!.Enabled);

        _world.Host.RunUntil(() => !player.MyAnim!.IsPlayingClip(physics.SpawnAnim), 60, "the spawn clip ended");
        // The step away from the seat is read one frame after the clip has ended, to give the
        // coroutine a turn to move the player.
        _world.Host.Step();
        var stepped = Flat(player.Transform.Position) - new Vector2(spawn.X, spawn.Y);
        // The horizontal step changes sign with the facing, while the drop of 0.24 is the same for
        // both sides.
        Assert.Equal(left ? -PlayerPhysics.SeatStep : PlayerPhysics.SeatStep, stepped.X, 4);
        Assert.Equal(-0.24f, stepped.Y, 4);

        _world.Host.RunUntil(() => player.Moveable, 120, "the spawn-in ended");
        Assert.True(player.Collider.Enabled);
        Assert.True(player.NetTransform!.Enabled);
        Assert.False(physics.InputHandler!.Enabled);
    }

    /// <summary>
    /// Both targets lie behind the wall at x = 0.9, so neither can be reached. At 0.95 the blocked
    /// player is near enough for the walk to give up; at 1.3 it is too far away, and the walk goes
    /// on trying.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true)]
    [InlineData(1.3f, false)]
    public void AWalkIntoAWallEndsOnceStuckCloseByAndKeepsTryingOtherwise(float targetX, bool ends)
    {
        var player = _world.AddPlayer(1);
        _world.In(() =>
        {
            // Scripted walks run while the player is held, so the stick does not steer meanwhile.
            player.Moveable = false;
            var wall = new GameObject("Wall") { Layer = Layers.Ship };
            wall.Transform.Position = new Vector3(0.9f, player.ColliderOffset.Y, 0f);
            // The wall is centred at the collider's height and is 4 units tall, so the level walk
            // meets it and cannot slide round an end. Its near face is at 0.9 - 0.02 = 0.88.
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.04f, 4f);
        });
        var done = false;
        _world.In(() => player.MyPhysics!.StartCoroutine(Walk(player.MyPhysics!, new Vector2(targetX, player.ColliderOffset.Y), () => done = true)));
        // A fixed time is run instead of waiting for the end, because in the second row the walk
        // is expected not to end.
        _world.Host.RunFor(TimeSpan.FromSeconds(3));
        Assert.Equal(ends, done);
        Assert.True(player.Transform.Position.X < 0.9f - 0.2f, $"the player passed the wall: {player.Transform.Position}");
    }

    [Fact]
    public void AWalkToAFreePointEndsThereAndStops()
    {
        var player = _world.AddPlayer(1);
        _world.In(() => player.Moveable = false);
        var done = false;
        var target = new Vector2(1.5f, 1f);
        _world.In(() => player.MyPhysics!.StartCoroutine(Walk(player.MyPhysics!, target, () => done = true)));
        _world.Host.RunUntil(() => done, 120, "the walk ended");
        // The limit of 0.01 is a squared distance, so the player may stop up to 0.1 units short.
        // It is measured from GetTruePosition, not from the transform.
        Assert.True(Vector2.DistanceSquared(player.GetTruePosition(), target) <= 0.01f);
        Assert.Equal(Vector2.Zero, player.MyPhysics!.Body!.Velocity);
    }

    /// <summary>
    /// An id is newer when it lies 1 to 127 steps ahead, counted modulo 256. From 255 to 0 is one
    /// step and from 10 to 137 is 127, so both climb. From 10 to 138 is 128, from 0 to 255 is 255,
    /// and an equal id is 0 steps ahead, so those are ignored.
    /// </summary>
    [Theory]
    [InlineData(255, 0, true)]
    [InlineData(10, 11, true)]
    [InlineData(10, 137, true)]
    [InlineData(10, 10, false)]
    [InlineData(10, 138, false)]
    [InlineData(0, 255, false)]
    public void ClimbIdsWrapAndOnlyNewerOnesClimb(byte last, byte next, bool climbs)
    {
        var player = _world.AddPlayer(1);
        var ladder = _world.In(() => new GameObject("Ladder").AddComponent<Ladder>());
        _world.In(() =>
        {
            player.MyPhysics!.LastClimbLadderSid = last;
            player.MyPhysics.ClimbLadder(ladder, next);
        });
        Assert.Equal(climbs ? next : last, player.MyPhysics!.LastClimbLadderSid);
        // An accepted climb holds the player within the call itself, before any frame runs, so
        // Moveable shows at once whether the id was taken.
        Assert.Equal(climbs, !player.Moveable);
    }

    [Fact]
    public void AClimbWalksUpAtOnceSpeedAndDownAtTwice()
    {
        var player = _world.AddPlayer(1);
        var (bottom, top) = _world.In(() =>
        {
            var b = new GameObject("Bottom") { Transform = { Position = new Vector3(0f, 0f, 0f) } }.AddComponent<Ladder>();
            var t = new GameObject("Top") { Transform = { Position = new Vector3(0f, 3f, 0f) } }.AddComponent<Ladder>();
            t.IsTop = true;
            (b.Destination, t.Destination) = (t, b);
            return (b, t);
        });
        _world.In(() => player.Transform.Position = new Vector3(bottom.Transform.Position.X, bottom.Transform.Position.Y, 0f));
        var up = ClimbFrames(player, bottom, 1);
        // This id must be newer than the one used for the way up, or the climb would be ignored
        // and the helper would return after a couple of checks.
        var down = ClimbFrames(player, top, 2);
        // The test asks for less than 0.8 of the upward count and not for exactly half: 100 frames
        // up would need fewer than 80 down.
        Assert.True(down < up * 0.8f, $"up took {up} frames, down {down}");
        Assert.True(player.Collider!.Enabled);
        Assert.True(player.NetTransform!.Enabled);
    }

    [Fact]
    public void AClimbCallNamingNoLadderChangesNothing()
    {
        _world.In(() => new GameObject("Ship").AddComponent<Quorvane.Game.Ship.ShipStatus>());
        var player = _world.AddPlayer(1);
        // The payload is the ladder id 9 followed by the climb id 1. The climb id must not be
        // stored when the ladder is unknown, or a valid climb numbered 1 would afterwards count as
        // a repeat.
        Call(player.MyPhysics!, RpcCalls.ClimbLadder, w =>
        {
            w.Write((byte)9);
            w.Write((byte)1);
        });
        Assert.Contains(_world.Lines, l => l.Level == LogLevel.Error && l.Message == "PlayerPhysics: no ladder 9 on this ship");
        Assert.Equal(0, player.MyPhysics!.LastClimbLadderSid);
        Assert.True(player.Moveable);
    }

    [Theory]
    [InlineData(RpcCalls.EnterVent)]
    [InlineData(RpcCalls.ExitVent)]
    [InlineData(RpcCalls.BootFromVent)]
    public void AVentCallNamingNoVentIsDroppedBeforeAnythingStops(RpcCalls call)
    {
        var player = _world.AddPlayer(1);
        var physics = player.MyPhysics!;
        var running = false;
        _world.In(() => physics.StartCoroutine(Forever(() => running = true)));
        Call(physics, call, w => w.WritePacked(42));
        // The flag is cleared after the call, so only a routine that is still alive can set it
        // again in the next frame. This shows that the vent was looked up before any coroutine was
        // stopped.
        running = false;
        _world.Host.Step();
        Assert.True(running, "the player's routine was stopped");
        Assert.Contains(_world.Lines, l => l.Level == LogLevel.Warning && l.Message == $"PlayerPhysics: {call} names vent 42, which this ship does not have; dropped");
        _world.In(() => Assert.True(player.Moveable && player.Visible && !player.InVent));
    }

    [Fact]
    public void SetSkinGoesThroughTheMovementAndRealignsADuringSpawn()
    {
        var lobby = _world.In(() => Lobby(1));
        var player = _world.AddPlayer(0);
        var physics = player.MyPhysics!;
        _world.In(() => physics.StartCoroutine(physics.CoSpawnPlayer(lobby)));
        _world.Host.RunUntil(() => player.MyAnim!.IsPlayingClip(physics.SpawnAnim), 10, "the spawn clip started");
        // Four frames into the clip the body's time is past zero, so a skin that simply started
        // its own clip from the beginning would not match.
        _world.Host.RunFrames(4);
        _world.In(() => player.SetSkin(2));
        Assert.Equal(player.MyAnim!.Time, player.Skin!.Animator!.Time, 4);
    }

    private int ClimbFrames(PlayerControl player, Ladder from, int sid)
    {
        _world.In(() => player.MyPhysics!.ClimbLadder(from, (byte)sid));
        var frames = 0;
        // The first check fails because frames is still 0, so the climb gets a chance to run
        // before Moveable is trusted. The result counts checks of the condition, which is enough
        // to compare two climbs.
        _world.Host.RunUntil(() => frames++ > 0 && player.Moveable, 600, "the climb ended");
        return frames;
    }

    /// <summary>
    /// Writes the payload, reads it back through a MessageReader and hands it to HandleRpc inside
    /// the world, so a test must write the fields in the order in which the handler reads them.
    /// </summary>
    private void Call(PlayerPhysics physics, RpcCalls call, Action<MessageWriter> payload)
    {
        var writer = MessageWriter.Get();
        payload(writer);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        _world.In(() => physics.HandleRpc((byte)call, reader));
    }

    private static IEnumerator Walk(PlayerPhysics physics, Vector2 target, Action done)
    {
        // Yielding the nested routine makes this one wait for it, so done runs only when the walk
        // has ended by itself. The 0.01 is the figure the free walk test checks as a squared
        // distance.
        yield return physics.WalkPlayerTo(target, 0.01f, 1f);
        done();
    }

    /// <summary>
    /// Ticks once per frame without end, so a tick that stops coming means that the coroutine was
    /// stopped from outside.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Creates a game object, so it has to be called inside _world.In, as its callers do.
    /// </summary>
    private static LobbyBehaviour Lobby(int seats)
    {
        var lobby = new GameObject("Lobby").AddComponent<LobbyBehaviour>();
        lobby.SpawnPositions = [.. Enumerable.Range(0, seats).Select(i => new Vector2(-2f + i, 1f))];
        return lobby;
    }
}
