/*
 * Checks how a player's position travels between clients: the ten-byte state, the sequence ids
 * that decide whether a state is taken, and the steering of a remote body towards it. Owned
 * players are moved by the stick and their states read back from Serialize. Players owned by
 * Remote get states through Receive, which writes the bytes in wire order and hands them to
 * Deserialize. Bodies move only when the host is stepped, and one Step is two fixed steps of a
 * sixtieth of a second.
 */
using System.Numerics;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Movement;

namespace Quorvane.Tests.Game.Players.Movement;

public sealed class CustomNetworkTransformTests : IDisposable
{
    /// <summary>
    /// Owner id for players that the local client doesn't control, so they follow received states
    /// and not the stick.
    /// </summary>
    private const int Remote = 9;

    private readonly MovementWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The wire value is the share of the range times 65535, cut down to a whole number. For 12.5
    /// that is 0.625 * 65535 = 40959.375, sent as 40959 and read back as 12.4994. Zero has no exact
    /// value and comes back as -0.00076; -60 is held at the lower end.
    /// </summary>
    [Theory]
    [InlineData(0f, 32767, -0.00076f)]
    [InlineData(-50f, 0, -50f)]
    [InlineData(50f, 65535, 50f)]
    [InlineData(-60f, 0, -50f)]
    [InlineData(12.5f, 40959, 12.4994f)]
    public void CoordinatesTravelAsSixteenBitsOverTheRange(float value, int wire, float readBack)
    {
        var range = new FloatRange(-50f, 50f);
        Assert.Equal(wire, CustomNetworkTransform.Quantise(range, value));
        Assert.Equal(readBack, CustomNetworkTransform.Dequantise(range, (ushort)wire), 4);
    }

    [Fact]
    public void TheStateIsTenBytesOfIdPositionAndVelocity()
    {
        var player = _world.AddPlayer(1, new Vector2(0f, -50f));
        _world.Host.Step();
        var sync = player.NetTransform!;
        var writer = MessageWriter.Get();
        _world.In(() => Assert.True(sync.Serialize(writer, true)));
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        Assert.Equal(CustomNetworkTransform.StateSize, bytes.Length);
        // Two bytes each, low byte first: id 0, x 0 as 7FFF, y -50 as 0000, then both velocity
        // axes at 0, again 7FFF.
        Assert.Equal("0000FF7F0000FF7FFF7F", Convert.ToHexString(bytes));
    }

    [Fact]
    public void AfterTheOwnerStopsExactlyThreeMoreStatesGoOutWithConsecutiveIds()
    {
        var player = _world.AddPlayer(1);
        var sync = player.NetTransform!;
        var sent = new List<(ushort Id, Vector2 Position, Vector2 Velocity)>();
        void SendStep()
        {
            // Three frames go by for each chance to send. A state is recorded only when the sync
            // calls itself dirty, so the list holds just what would go out.
            _world.Host.RunFrames(3);
            _world.In(() =>
            {
                if (!sync.IsDirty)
                {
                    return;
                }

                var writer = MessageWriter.Get();
                Assert.True(sync.Serialize(writer, false));
                var reader = MessageReader.Get(writer.ToByteArray(false));
                writer.Recycle();
                // Tuple elements are evaluated from left to right, which matches the wire order of
                // id, position and velocity. Reordering them would misread the bytes.
                sent.Add((reader.ReadUInt16(), sync.ReadVector2(reader), sync.ReadVector2(reader)));
            });
        }

        _world.Stick.Delta = new Vector2(1f, 0f);
        for (var i = 0; i < 5; i++)
        {
            SendStep();
        }

        _world.Stick.Delta = Vector2.Zero;
        // Marks where the resting states begin in the list. Ten further rounds leave ample room to
        // see that sending stops after three.
        var moving = sent.Count;
        for (var i = 0; i < 10; i++)
        {
            SendStep();
        }

        var after = sent.Skip(moving).ToList();
        Assert.Equal(3, after.Count);
        // Zero velocity reads back as -0.00076 on each axis, a length of about 0.0011, so the
        // limit sits just above that and not at zero.
        Assert.All(after, s => Assert.True(s.Velocity.Length() < 0.0015f, $"a resting state carried {s.Velocity}"));
        Assert.Single(after.Select(s => s.Position).Distinct());
        // Ids count from 1 without gaps, which also shows that no state slipped past the
        // recording.
        Assert.Equal(Enumerable.Range(1, sent.Count).Select(i => (ushort)i), sent.Select(s => s.Id));
    }

    /// <summary>
    /// An id is newer when it lies 1 to 32767 ahead, counted modulo 65536. From 65535 to 0 is one
    /// ahead and is taken; from 100 to 32868 is 32768 ahead and is refused.
    /// </summary>
    [Theory]
    [InlineData(65535, 0, true)]
    [InlineData(100, 101, true)]
    [InlineData(100, 100, false)]
    [InlineData(100, 32868, false)]
    [InlineData(100, 32867, true)]
    public void OnlyANewerStateIsTaken(int last, int id, bool taken)
    {
        var player = _world.AddPlayer(1, owner: Remote);
        var sync = player.NetTransform!;
        _world.In(() =>
        {
            // Ids only climb in steps the wrap-around rule accepts.
            for (var at = 0; at < last; at = Math.Min(last, at + 30000))
            {
                sync.SnapTo(Vector2.Zero, (ushort)Math.Min(last, at + 30000));
            }
        });
        Assert.Equal(last, sync.LastSequenceId);
        Receive(sync, (ushort)id, new Vector2(1f, 1f));
        Assert.Equal(taken ? id : last, sync.LastSequenceId);
        // The limit is 0.9 because 1 arrives as about 0.9987 after the wire's rounding. A refused
        // state leaves the target at zero.
        Assert.Equal(taken, sync.TargetSyncPosition.X > 0.9f);
    }

    /// <summary>
    /// The border is at a distance of five. Both rows are 0.01 away from it, more than the 0.0015
    /// the wire can lose, so rounding cannot change the case.
    /// </summary>
    [Theory]
    [InlineData(5.01f, true)]
    [InlineData(4.99f, false)]
    public void AFarStateIsTakenAtOnceANearOneIsSteeredTo(float distance, bool snaps)
    {
        var player = _world.AddPlayer(1, owner: Remote);
        _world.Host.Step();
        var sync = player.NetTransform!;
        Receive(sync, 1, new Vector2(distance, 0f));
        var x = player.Transform.Position.X;
        Assert.Equal(snaps, x > 4.9f);
        _world.Host.Step();
        // Only the near case has to move during the step; the far one has already arrived.
        Assert.True(player.Transform.Position.X > x || snaps, "the body did not move towards the state");
    }

    [Fact]
    public void SteeringNeverOutrunsTheLocalPlayersTrueSpeedAndStopsOnTheTarget()
    {
        // The steering takes its speed limit from the local player, who therefore has to exist,
        // and stands well away from the remote one's path.
        _world.In(() => PlayerControl.LocalPlayer = _world.AddPlayer(2, new Vector2(10f, 10f)));
        var remote = _world.AddPlayer(1, owner: Remote);
        _world.Host.Step();
        var sync = remote.NetTransform!;
        Receive(sync, 1, new Vector2(2f, 0f));
        var fastest = 0f;
        // Sixty steps are two seconds, while two units at 4.5 a second take under half a second.
        // The rest shows that the body stays on the target without swinging about it.
        for (var i = 0; i < 60; i++)
        {
            _world.Host.Step();
            fastest = MathF.Max(fastest, remote.MyPhysics!.Body!.Velocity.Length());
        }

        Assert.InRange(fastest, 4f, 4.5f + 1e-3f);
        Assert.Equal(Vector2.Zero, remote.MyPhysics!.Body!.Velocity);
        Assert.True(Vector2.Distance(new Vector2(remote.Transform.Position.X, remote.Transform.Position.Y), new Vector2(2f, 0f)) < 0.01f);
    }

    [Fact]
    public void AFigureNoGameSpawnedIsNotPulledBackToWhereItWasMade()
    {
        var figure = _world.AddPlayer(1, owner: Remote);
        _world.In(() =>
        {
            // A net id of 0 stands for a figure that was never spawned over the network; the sync
            // must leave its transform alone.
            figure.NetTransform!.NetId = 0;
            figure.Transform.Position = new Vector3(3f, 1f, 0f);
        });
        _world.Host.RunFrames(5);
        Assert.Equal(new Vector2(3f, 1f), new Vector2(figure.Transform.Position.X, figure.Transform.Position.Y));
    }

    [Fact]
    public void TheTargetMovesAheadByATenthOfTheVelocity()
    {
        var remote = _world.AddPlayer(1, owner: Remote);
        _world.Host.Step();
        var sync = remote.NetTransform!;
        Receive(sync, 1, new Vector2(1f, 0f), new Vector2(3f, 0f));
        var before = sync.TargetSyncPosition.X;
        _world.Host.Step();
        // The velocity of 3 counts for a tenth, 0.3 a second, over two fixed steps of 1/60: the
        // target moves on by 0.01.
        Assert.Equal(before + (3f * 0.1f * 2f / 60f), sync.TargetSyncPosition.X, 4);
    }

    [Fact]
    public void HaltAndSnapsRaiseTheIdAndADisabledSyncOnlyCountsIds()
    {
        var player = _world.AddPlayer(1, new Vector2(1f, 2f), owner: Remote);
        _world.Host.Step();
        var sync = player.NetTransform!;
        _world.In(() =>
        {
            sync.Halt();
            Assert.Equal(1, sync.LastSequenceId);
            sync.SnapTo(new Vector2(-3f, 4f));
            // A snap without an id of its own raises the last one by three, here from 1 to 4.
            Assert.Equal(4, sync.LastSequenceId);
            Assert.Equal(new Vector3(-3f, 4f, 0f), player.Transform.Position);
            sync.Enabled = false;
        });
        Receive(sync, 9, new Vector2(20f, 20f));
        // While disabled the sync still takes over the id, so older states stay refused later, but
        // the target doesn't move.
        Assert.Equal(9, sync.LastSequenceId);
        Assert.Equal(new Vector2(-3f, 4f), sync.TargetSyncPosition);
    }

    // A point the body would refuse, or one the wire cannot carry, changes nothing: before, the transform took it
    // first and every later fixed step failed on it.
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(50.5f, 0f)]
    [InlineData(0f, -51f)]
    public void ASnapToAPointThatCannotBeAPlayersIsRefusedBeforeAnythingChanges(float x, float y)
    {
        using var log = new Engine.Testing.LogCapture().Expect(Engine.Diagnostics.LogLevel.Warning, "CustomNetworkTransform: refused to place object");
        var player = _world.AddPlayer(1, new Vector2(1f, 2f), owner: Remote);
        _world.Host.Step();
        var sync = player.NetTransform!;
        // Everything a snap could touch is captured together, so a refusal that comes after a
        // partial change would show in the comparison.
        var before = _world.In(() => (player.Transform.Position, sync.LastSequenceId, sync.TargetSyncPosition, sync.PrevPosSent, sync.Body?.Body?.Position));

        _world.In(() =>
        {
            sync.SnapTo(new Vector2(x, y));
            sync.RpcSnapTo(new Vector2(x, y));
        });
        Assert.Equal(before, _world.In(() => (player.Transform.Position, sync.LastSequenceId, sync.TargetSyncPosition, sync.PrevPosSent, sync.Body?.Body?.Position)));
        // Later frames must run without errors too, since a bad position would only fail once the
        // body is stepped.
        _world.Host.RunFrames(10);

        // One warning from each of the two calls: the local snap and the one meant for all clients
        // both refuse the point.
        Assert.Equal(2, log.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Warning));
        Assert.DoesNotContain(log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Plays the part of the remote owner. The vectors go through the sync's own writer, so they
    /// arrive rounded to sixteen bits, and the bytes are taken before Recycle gives the writer back
    /// to its pool.
    /// </summary>
    private void Receive(CustomNetworkTransform sync, ushort id, Vector2 position, Vector2 velocity = default)
    {
        var writer = MessageWriter.Get();
        writer.Write(id);
        sync.WriteVector2(writer, position);
        sync.WriteVector2(writer, velocity);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        _world.In(() => sync.Deserialize(reader, false));
    }
}
