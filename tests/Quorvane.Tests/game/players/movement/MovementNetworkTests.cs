/*
 * Runs two game clients against one local server and checks how the host's movement reaches the
 * joiner's copy of the same player. The constructor connects both, waits until each holds both
 * players, gives the host a keyboard-driven joystick and lets everything settle. Each test then
 * acts on the host and steps both clients, since the joiner can only show what has been sent and
 * received. One test compares a steered walk with the copy frame by frame; the other checks the
 * sequence ids that decide between a snap and an older state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input.Sticks;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Players.Movement;

// Two clients over the local game server: the host walks with the keyboard, the joiner watches.
public sealed class MovementNetworkTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _joiner = new("joiner", "Bo");

    public MovementNetworkTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).ExpectStoredForLater();
        _host.HostGame(_server);
        _joiner.JoinGame(_server);
        // SeenBy uses Single, which throws while the joiner still lacks the host's player, so no
        // test may begin before both lists are full.
        GameClientHost.StepAllUntil(() => _host.Players.Count == 2 && _joiner.Players.Count == 2, "both clients hold both players", _host, _joiner);
        _host.In(() =>
        {
            var hud = new GameObject("Hud").AddComponent<FakeHud>();
            hud.Joystick = hud.GameObject.AddComponent<KeyboardJoystick>();
        });
        Settle();
    }

    public void Dispose()
    {
        // The clients go before the server they are connected to, and the log capture goes last so
        // that it is still in place while the others shut down.
        _joiner.Dispose();
        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheHostsWalkArrivesAtTheJoinerSmoothly()
    {
        var walker = _host.LocalPlayer!;
        var seen = SeenBy(_joiner, walker);
        var start = Flat(walker.Transform.Position);
        Assert.True(Vector2.Distance(start, Flat(seen.Transform.Position)) < 0.01f, "the joiner does not see the host where it stands");

        _host.Host.Input.Hold(Key.D);
        var fastest = 0f;
        var largestStep = 0f;
        var last = Flat(seen.Transform.Position);
        for (var frame = 0; frame < 30; frame++)
        {
            Both();
            fastest = MathF.Max(fastest, seen.MyPhysics!.Body!.Velocity.Length());
            var now = Flat(seen.Transform.Position);
            // The largest move between two neighbouring frames is kept because a snap would show
            // here as one big step even if the reported velocity stayed normal.
            largestStep = MathF.Max(largestStep, Vector2.Distance(now, last));
            last = now;
        }

        _host.Host.Input.Release(Key.D);
        Both();
        Both();
        Assert.Equal(Vector2.Zero, walker.MyPhysics!.Body!.Velocity);
        var end = Flat(walker.Transform.Position);
        Assert.True(end.X - start.X > 3f, $"the host walked only to {end}");
        Assert.Equal(start.Y, end.Y, 3);

        // The copy stops within 0.01 of the last state, which is within one 16-bit step (0.0015) of the host.
        GameClientHost.StepAllUntil(() => Vector2.Distance(Flat(seen.Transform.Position), end) < 0.012f && seen.MyPhysics!.Body!.Velocity == Vector2.Zero, "the joiner's copy came to rest where the host stopped", _host, _joiner);

        // Steered, never snapped: no faster than the joiner's own player may walk, no jump between frames.
        var cap = _joiner.In(() => PlayerControl.LocalPlayer!.MyPhysics!.TrueSpeed);
        Assert.InRange(fastest, 1f, cap + 1e-3f);
        // A frame lasts a thirtieth of a second, so a cap of 4.5, for example, allows a step of
        // 0.15 plus the rounding margin.
        Assert.True(largestStep <= (cap / 30f) + 1e-3f, $"the copy jumped {largestStep}");
    }

    [Fact]
    public void ASnapOutranksAStateWrittenBeforeIt()
    {
        var walker = _host.LocalPlayer!;
        var sync = walker.NetTransform!;
        var before = sync.LastSequenceId;
        _host.In(() => sync.RpcSnapTo(new Vector2(3f, -2f)));
        // The snap moves the id on by five, which leaves before + 1 older than the snap. The cast
        // keeps the sum in 16 bits, so 65533 would be followed by 2.
        Assert.Equal((ushort)(before + 5), sync.LastSequenceId);
        Assert.Equal(new Vector2(3f, -2f), Flat(walker.Transform.Position));

        var seen = SeenBy(_joiner, walker);
        GameClientHost.StepAllUntil(() => Vector2.Distance(Flat(seen.Transform.Position), new Vector2(3f, -2f)) < 0.002f, "the snap reached the joiner", _host, _joiner);
        var seenId = seen.NetTransform!.LastSequenceId;
        Assert.Equal(sync.LastSequenceId, seenId);

        // A state sent before the snap (one id past the old one) arrives late and is ignored.
        var writer = Pellux.MessageWriter.Get();
        writer.Write((ushort)(before + 1));
        // The late position lies about 7.3 units from the snap target, so applying it by mistake
        // could not pass the 0.002 tolerance below.
        seen.NetTransform.WriteVector2(writer, new Vector2(-4f, 0f));
        seen.NetTransform.WriteVector2(writer, Vector2.Zero);
        var reader = Pellux.MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        _joiner.In(() => seen.NetTransform.Deserialize(reader, false));
        Assert.Equal(seenId, seen.NetTransform.LastSequenceId);
        Assert.True(Vector2.Distance(seen.NetTransform.TargetSyncPosition, new Vector2(3f, -2f)) < 0.002f);
    }

    /// <summary>
    /// Each client has its own object for a player, so the copies are matched by owner id and not
    /// by reference.
    /// </summary>
    private static PlayerControl SeenBy(GameClientHost client, PlayerControl player) =>
        client.Players.Single(p => p.OwnerId == player.OwnerId);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Both()
    {
        _host.Step();
        _joiner.Step();
    }

    private void Settle()
    {
        for (var i = 0; i < 30; i++)
        {
            Both();
        }
    }
}
