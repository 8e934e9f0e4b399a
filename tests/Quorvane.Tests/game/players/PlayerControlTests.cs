/*
 * Checks the life of a PlayerControl outside kills: its start, its serialized state, the calls it
 * receives, whether it can move, and the list of players. Each case gets its own PlayerWorld,
 * spawns a player with or without an id, and steps frames where the start or a destruction has to
 * take effect. Network calls are imitated by Receive, which writes a payload, reads it back and
 * hands it to HandleRpc. Services the player looks up, such as the start control or the platform,
 * are put in the world by Register before the call that needs them, and small recording classes at
 * the end keep what they were told.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Players;

public sealed class PlayerControlTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void NothingOfTheStartRunsWhileTheIdIsUnassigned()
    {
        // Spawned without an id, the player must sit through five frames with none of its start
        // done: still new, still visible, no emergencies handed out.
        var player = _world.Spawn();
        _world.Step(5);

        Assert.True(player.IsNew);
        Assert.Equal(0, player.SpawnInsStarted);
        Assert.True(player.Visible);
        Assert.Equal(0, player.RemainingEmergencies);

        using (_world.Enter())
        {
            // The option is set before the id because the start copies it into
            // RemainingEmergencies. Assigning the id is what releases the start.
            PlayerControl.GameOptions.NumEmergencyMeetings = 2;
            player.PlayerId = 4;
        }

        _world.Step(2);
        Assert.False(player.IsNew);
        Assert.Equal(1, player.SpawnInsStarted);
        // The start has run but there is no record for id 4, so the player is now hidden until it
        // has a look.
        Assert.False(player.Visible);
        Assert.Equal(2, player.RemainingEmergencies);
    }

    [Fact]
    public void AnExistingPlayerShowsUpWithoutTheSpawnIn()
    {
        var player = _world.Spawn();
        // The flag is cleared before the id is given, since the start reads it once the id is
        // there.
        player.IsNew = false;
        player.PlayerId = 1;
        _world.Step(3);
        Assert.Equal(0, player.SpawnInsStarted);
    }

    [Theory]
    [InlineData(true, 1, "01 01")]
    [InlineData(true, 0, "00 01")]
    [InlineData(false, 1, "01")]
    public void StateIsTheNewFlagOnlyAtSpawnThenTheId(bool initial, int isNew, string hex)
    {
        // At spawn the flag byte comes first and the id second, so a player who is not new with id
        // 1 gives 00 01. A later update carries the id alone, 01, and reading a flag from it would
        // take the id for the flag.
        var player = _world.Spawn(1);
        player.IsNew = isNew == 1;
        var writer = MessageWriter.Get(SendOption.None);
        Assert.True(player.Serialize(writer, initial));
        Assert.Equal(Convert.FromHexString(hex.Replace(" ", "")), writer.ToByteArray(false));
        writer.Recycle();

        var copy = _world.Spawn();
        // The copy starts with the opposite flag. After a spawn read it must match the sender,
        // which proves the flag was read; after an update it must still differ, which proves it
        // was left alone.
        copy.IsNew = !player.IsNew;
        copy.Deserialize(MessageReader.Get(Convert.FromHexString(hex.Replace(" ", ""))), initial);
        Assert.Equal(1, copy.PlayerId);
        Assert.Equal(initial ? player.IsNew : !player.IsNew, copy.IsNew);
    }

    // The sequence the receiver last accepted, the one that arrives, and whether the countdown shows its seconds.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(5, 5, false)]
    [InlineData(5, 4, false)]
    [InlineData(5, 6, true)]
    public void CountdownTakesOnlyNewerSequences(int last, int sequence, bool shown)
    {
        var player = _world.Spawn(0);
        var start = Register<IGameStartControl>(new RecordingStart());
        // The arriving sequence must be strictly greater: after 5, both 5 and 4 are dropped and 6
        // is shown. The stored sequence moves only when a countdown is accepted.
        player.LastStartCounter = last;
        Receive(player, 18, w =>
        {
            // The handler reads the packed sequence first and the signed seconds second, so the
            // payload has to keep this order.
            w.WritePacked(sequence);
            w.Write((sbyte)3);
        });

        Assert.Equal(shown ? new sbyte[] { 3 } : [], ((RecordingStart)start).Shown);
        Assert.Equal(shown ? sequence : last, player.LastStartCounter);
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(6)]
    [InlineData(-128)]
    public void ACountdownOutsideMinusOneToFiveIsDroppedWithALogLine(sbyte seconds)
    {
        using var log = new LogCapture().Expect(LogLevel.Warning, "dropped a start counter");
        var player = _world.Spawn(0);
        var start = (RecordingStart)Register<IGameStartControl>(new RecordingStart());
        Receive(player, 18, w =>
        {
            // Sequence 1 is newer than the stored 0, so only the seconds can be the reason for the
            // drop.
            w.WritePacked(1);
            w.Write(seconds);
        });

        Assert.Empty(start.Shown);
        // A refused countdown does not use up its sequence, so a valid one numbered 1 would still
        // be accepted.
        Assert.Equal(0, player.LastStartCounter);
        log.AssertLogged(LogLevel.Warning, $"dropped a start counter of {seconds} seconds");
    }

    [Fact]
    public void SettingsThatDoNotParseLeaveTheOptionsInForce()
    {
        using var log = new LogCapture().Expect(LogLevel.Warning, "dropped settings");
        var player = _world.Spawn(0);
        GameOptionsData before;
        using (_world.Enter())
        {
            before = PlayerControl.GameOptions;
            before.KillCooldown = 42f;
        }

        // The three bytes go out behind their length and do not make a full set of options. The
        // log line counts the bytes without that length.
        Receive(player, 2, w => w.WriteBytesAndSize(new byte[] { 4, 10, 0 }));
        using (_world.Enter())
        {
            // Compared by reference, so putting an equal copy in place of the options would fail
            // too.
            Assert.Same(before, PlayerControl.GameOptions);
        }

        log.AssertLogged(LogLevel.Warning, "dropped settings of 3 bytes");
    }

    [Fact]
    public void CountdownIsDroppedWithoutTheLobbysStartControl()
    {
        // No start control is registered. The sequence is newer and the seconds are in range, so
        // its absence alone explains why the counter stays at 0.
        var player = _world.Spawn(0);
        Receive(player, 18, w =>
        {
            w.WritePacked(3);
            w.Write((sbyte)3);
        });
        Assert.Equal(0, player.LastStartCounter);
    }

    [Fact]
    public void PlatformCallIsIgnoredOffTheAirshipAndOnANonHost()
    {
        var player = _world.Spawn(0);
        // With no platform registered the call must simply return without throwing.
        Receive(player, 32, _ => { });

        var platform = new RecordingPlatform();
        Register<IMovingPlatform>(platform);
        Receive(player, 32, _ => { });
        Assert.Empty(platform.Riders);

        using (_world.Enter())
        {
            // The received call moved nobody even with the platform there, while the player's own
            // request reaches it exactly once.
            player.RpcUsePlatform();
        }

        Assert.Equal([player], platform.Riders);
    }

    [Fact]
    public void FiguresThatAreNoParticipantStayOutOfTheList()
    {
        // The flag is set inside the template's factory, so the figure already carries it when it
        // comes alive. The list is read right after Instantiate, which would be too early for a
        // flag set on the finished copy.
        var template = new Template("Figure", () =>
        {
            var root = PlayerTemplate.Build(1);
            root.GetComponent<PlayerControl>()!.NotRealPlayer = true;
            return root;
        });
        PlayerControl figure;
        var real = _world.Spawn(1);
        using (_world.Enter())
        {
            figure = _world.World.Templates.Instantiate(template).GetComponent<PlayerControl>()!;
            Assert.Equal([real], PlayerControl.AllPlayerControls);
            EngineObject.Destroy(figure.GameObject);
        }

        // The step lets the destruction finish; removing a figure that was never listed must leave
        // the real player in place.
        _world.Step();
        using (_world.Enter())
        {
            Assert.Equal([real], PlayerControl.AllPlayerControls);
        }
    }

    [Fact]
    public void CanMoveOnlyWithNothingInFront()
    {
        var player = _world.Spawn(0);
        // The scope stays open for the whole test. Each obstacle is added alone and taken away
        // before the next, so every refusal has one cause, and the last check shows that none
        // lingers.
        using var scope = _world.Enter();
        Assert.True(player.CanMove);
        player.Moveable = false;
        Assert.False(player.CanMove);
        player.Moveable = true;

        var hud = new GameObject("Hud").AddComponent<Quorvane.Testing.Net.FakeHud>();
        var chat = Quorvane.Chat.ChatBuilder.Build(hud.GameObject);
        hud.Chat = chat;
        chat.Content!.SetActive(true);
        Assert.False(player.CanMove);
        chat.Content.SetActive(false);
        Assert.True(player.CanMove);
        hud.KillOverlay = new Stand { Open = true };
        Assert.False(player.CanMove);
        hud.KillOverlay = null;
        hud.GameMenu = new Stand { Open = true };
        Assert.False(player.CanMove);
        hud.GameMenu = null;

        // Open stays false here; the map counts as open through Stopped alone.
        _world.World.SetService<IMapBehaviour>(new Stand { Stopped = true });
        Assert.False(player.CanMove);
        _world.World.RemoveService<IMapBehaviour>();
        // This stand has no flag set, so the mere presence of the intro blocks movement. The same
        // goes for the custom menu below.
        _world.World.SetService<IIntroCutscene>(new Stand());
        Assert.False(player.CanMove);
        _world.World.RemoveService<IIntroCutscene>();
        _world.World.SetService<ICustomPlayerMenu>(new Stand());
        Assert.False(player.CanMove);
        _world.World.RemoveService<ICustomPlayerMenu>();
        Assert.True(player.CanMove);
    }

    [Fact]
    public void TruePositionIsTheFeet()
    {
        var player = _world.Spawn(0);
        player.Transform.Position = new System.Numerics.Vector3(2f, 3f, 0f);
        // The feet lie 0.3636 below the transform, so (2, 3) gives (2, 2.6364), with the depth
        // left out.
        Assert.Equal(new System.Numerics.Vector2(2f, 3f - 0.3636f), player.GetTruePosition());
    }

    [Fact]
    public void ColliderComparerTreatsADestroyedObjectAsNone()
    {
        using var scope = _world.Enter();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var comparer = PlayerControl.ColliderComparer.Instance;
        Assert.True(comparer.Equals(a, a));
        Assert.False(comparer.Equals(a, b));
        Assert.Equal(a.InstanceId, comparer.GetHashCode(a));
        EngineObject.Destroy(a);
        // The destroyed object equals null at once, without a step, although the variable still
        // refers to it.
        Assert.True(comparer.Equals(a, null));
    }

    /// <summary>
    /// T is the type the service is filed under, so callers name the interface. Left to inference
    /// it would be the recording class, and a lookup by interface would miss it.
    /// </summary>
    private T Register<T>(T service)
        where T : class
    {
        _world.World.SetService(service);
        return service;
    }

    private void Receive(PlayerControl player, byte callId, Action<MessageWriter> payload)
    {
        var writer = MessageWriter.Get(SendOption.None);
        payload(writer);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        // The writer goes back to its pool only after its bytes have been copied out for the
        // reader.
        writer.Recycle();
        using (_world.Enter())
        {
            player.HandleRpc(callId, reader);
        }
    }

    private sealed class RecordingStart : IGameStartControl
    {
        public List<sbyte> Shown { get; } = [];

        public void ResetStartState()
        {
        }

        public void SetStartCounter(sbyte seconds) => Shown.Add(seconds);
    }

    private sealed class RecordingPlatform : IMovingPlatform
    {
        public List<PlayerControl> Riders { get; } = [];

        public void Use(PlayerControl player) => Riders.Add(player);
    }

    private sealed class Stand : IKillOverlay, IOptionsMenu, IMapBehaviour, IIntroCutscene, ICustomPlayerMenu
    {
        public bool Open { get; set; }

        public bool Stopped { get; set; }

        bool IKillOverlay.IsOpen => Open;

        bool IOptionsMenu.IsOpen => Open;

        bool IMapBehaviour.IsOpen => Open || Stopped;

        public bool IsOpenStopped => Stopped;

        public void ShowKillAnimation(Quorvane.Game.Records.GameData.PlayerInfo killer, Quorvane.Game.Records.GameData.PlayerInfo victim)
        {
        }

        public void ShowMeeting(Template splash, Quorvane.Game.Records.GameData.PlayerInfo? reporter)
        {
        }

        public System.Collections.IEnumerator WaitForFinish()
        {
            // Gives a coroutine that ends on its first step, so a caller waiting for it goes
            // straight on.
            yield break;
        }

        /// <summary>
        /// Implemented explicitly because the class already has a property called Open, and a
        /// public method of that name would clash with it.
        /// </summary>
        void IOptionsMenu.Open()
        {
        }

        public void Close()
        {
        }

        public void Close(bool canMove)
        {
        }

        public void ShowCountOverlay()
        {
        }

        public void ShowInfectedMap()
        {
        }

        public void ShowNormalMap()
        {
        }
    }
}
