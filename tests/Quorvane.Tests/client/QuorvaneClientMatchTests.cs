/*
 * Plays matches with three clients on one local server, from joining to the end screen and into a
 * second match, and breaks the start handshake by silencing a client or removing the host. The
 * helpers JoinAll, StartMatch and EndMatch belong in that order: each acts, then steps the clients
 * until the result shows in all three. A client only advances when it is stepped, so a test makes
 * one fall silent by leaving it out of the calls. The last two tests check the choice of the
 * ship's map without any match.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using VornNet;
using Xunit.Abstractions;

namespace Quorvane.Tests.Client;

public sealed class QuorvaneClientMatchTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost _a = new("a", "Ann");
    private readonly GameClientHost _b = new("b", "Bo");
    private readonly GameClientHost _c = new("c", "Cy");

    public QuorvaneClientMatchTests(ITestOutputHelper output)
    {
        // Player positions stream unreliably from the moment a player exists, so a joiner may hear of one
        // before it is told of the player, and keeps the state until then.
        _log = new LogCapture(output).Expect(LogLevel.Warning, "Stored data for ");
    }

    private GameClientHost[] All => [_a, _b, _c];

    public void Dispose()
    {
        foreach (var client in All)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ThreeClientsPlayAMatchThroughTheLocalServerAndPlayAgain()
    {
        JoinAll();
        Assert.True(_a.Client.AmHost);

        StartMatch();
        var shipIds = All.Select(c => c.Ship!.NetId).Distinct().ToList();
        Assert.Single(shipIds);
        Assert.All(All, c =>
        {
            // The owner is the HostInherit value and not the id of a client, so the ship stays
            // valid when the host changes; the host-leaving test expects the same value.
            Assert.Equal(VornNetClient.HostInherit, c.Ship!.OwnerId);
            Assert.True(c.Ship.BeginCalled);
            Assert.All(c.Players, p => Assert.True(p.Moveable));
            Assert.All(c.Records!.AllPlayers, r => Assert.NotNull(r.Tasks));
            Assert.Equal(["Fade to black over 0.2"], c.In(() => c.World.FindObjectOfType<FakeHud>()!.Fades.Select(Describe).ToList()));
        });

        // Every client places every player itself, on the circle of three around the start.
        var b = _b.In(() => _b.Players.ToDictionary(p => p.PlayerId, p => p.Transform.Position));
        // Player 1 stands at the top of a circle of radius 1.55, at x = 0, with SpawnRaise added
        // to its height. Player 2 is a third of a turn further on, at x = -1.55 × sin 120°, about
        // -1.342. The positions are read in a client that is not the host.
        Assert.Equal(0f, b[1].X, 4);
        Assert.Equal(1.55f + ShipStatus.SpawnRaise, b[1].Y, 4);
        Assert.Equal(-1.55f * MathF.Sin(MathF.PI * 2 / 3), b[2].X, 4);
        _log.AssertLogged(LogLevel.Info, "Received game start: True");
        _log.AssertLogged(LogLevel.Info, "Received game start: False");

        foreach (var client in All)
        {
            client.In(() => StatsManager.Instance.BanPoints = 4f);
        }

        EndMatch(GameOverReason.HumansByTask);
        Assert.All(All, c => c.In(() =>
        {
            Assert.Equal(GameOverReason.HumansByTask, TempData.EndReason);
            Assert.Equal(3, TempData.Winners.Count);
            Assert.Single(TempData.Winners, w => w.IsYou);
            // Each client began with 4 points, and the finished match took off 1.5.
            Assert.Equal(2.5f, StatsManager.Instance.BanPoints);
            Assert.Equal(DateTime.MinValue, StatsManager.Instance.LastGameStarted);

            // No match runs, so the points wait for the next start instead of banning now or being wiped.
            Assert.False(StatsManager.Instance.AmBanned);
            Assert.Equal(2.5f, StatsManager.Instance.BanPoints);
        }));

        // The host first: the server lets the others back in only once it has returned.
        _a.In(_a.Client.JoinGame);
        GameClientHost.StepAllUntil(() => _a.LocalPlayer != null, "the host joined again", All);
        _b.In(_b.Client.JoinGame);
        _c.In(_c.Client.JoinGame);
        // Player and record counts may fill up before a client's own player is linked to its
        // record, so that link is awaited as well; the next start needs all of it.
        GameClientHost.StepAllUntil(() => All.All(c => c.Players.Count == 3 && c.Records?.PlayerCount == 3 && HasOwnRecord(c)), "everyone joined again with all three players", All);
        StartMatch();
        Assert.Single(All.Select(c => c.Ship!.NetId).Distinct());
    }

    [Fact]
    public void AStragglerIsRefusedOnceFiveSecondsOfTheHostsFrameTimeHavePassed()
    {
        JoinAll();
        // The id is taken now, because the later checks need it after the host has dropped this
        // client.
        var straggler = _c.Client.ClientId;
        _log.Expect(LogLevel.Warning, "A player without a character disconnected: " + straggler);

        // The straggler is never stepped again, so it never hears of the start and never reports ready.
        _a.In(_a.Client.StartGame);
        GameClientHost.StepAllUntil(() => _a.Client.GetClient(_a.Client.ClientId)!.IsReady, "the host reported itself ready", _a, _b);
        // The refusal time is measured from the frame in which the host itself became ready, not
        // from the call to StartGame.
        var readyFrame = FrameOf(_a);
        GameClientHost.StepAllUntil(() => _a.Client.GetClient(_b.Client.ClientId)!.IsReady, "the host heard the other client report ready", _a, _b);
        // The other client is ready and nobody has been refused yet, so from here on the host
        // waits for the straggler alone.
        Assert.Equal(3, _a.Players.Count);

        while (_a.Players.Count == 3)
        {
            // The limit of 200 frames lies well above the expected 150, and turns a host that
            // waits forever into a failed test instead of an endless loop.
            Assert.True(FrameOf(_a) - readyFrame <= 200, "the host never refused the straggler");
            _a.Step();
            _b.Step();
        }

        // 150 frames of 1/30 s make 5 s; summed in single precision the timer may need one more.
        Assert.InRange(FrameOf(_a) - readyFrame, 150, 151);
        // In the frame that refuses the straggler the host has no ship yet; the ship follows in
        // later frames.
        Assert.Null(_a.Ship);

        GameClientHost.StepAllUntil(() => _a.Ship != null && _b.Ship is { BeginCalled: true }, "the match began without the straggler", _a, _b);
        GameClientHost.StepAllUntil(() => _b.Players.Count == 2 && _a.Client.GetClient(straggler) == null, "the server removed the straggler everywhere", _a, _b);
        // The straggler is stepped again only here, so it learns of its removal now, long after
        // the others have begun the match.
        Assert.Equal(DisconnectReasons.Error, WaitForDisconnectReason(_c));

        // The server's removal reaches the host after its own: it leaves again, now without a player.
        _log.AssertLogged(LogLevel.Warning, "A player without a character disconnected: " + straggler);
    }

    [Fact]
    public void AClientElectedHostDuringTheHandshakeStartsTheMatchItself()
    {
        JoinAll();
        _a.In(_a.Client.StartGame);
        // StartMatch would wait until the match had begun. Stopping as soon as the others know of
        // the start lets the host leave in the middle of the handshake.
        GameClientHost.StepAllUntil(() => _b.Client.IsGameStarted && _c.Client.IsGameStarted, "the start reached the other clients", All);

        // The new host's take-over clears the old host's player before its departure is handled.
        _log.Expect(LogLevel.Warning, "A player without a character disconnected: " + _a.Client.ClientId);
        _a.In(() => _a.Client.ExitGame());

        // The old host is no longer stepped, so the ship can only come from the client that took
        // over.
        GameClientHost.StepAllUntil(() => _b.Client.AmHost && _b.Ship != null && _c.Ship is { BeginCalled: true }, "the new host spawned the ship and the match began", _b, _c);
        Assert.Equal(VornNetClient.HostInherit, _c.Ship!.OwnerId);
        Assert.Equal(_b.Ship!.NetId, _c.Ship.NetId);
        GameClientHost.StepAllUntil(() => _c.Players.Count == 2 && _c.Players.All(p => p.Moveable), "the players that stayed were placed", _b, _c);
    }

    /// <summary>
    /// The mirrored day changes only map 0, which becomes template 3; maps 1, 3 and 4 stay as they
    /// are. An id beyond the range is clamped, so 200 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(0, true, 3)]
    [InlineData(3, false, 0)]
    [InlineData(3, true, 3)]
    [InlineData(1, true, 1)]
    [InlineData(4, true, 4)]
    [InlineData(200, false, 4)]
    public void TheShipTemplateFollowsTheMapIdAndTheMirroredDay(int mapId, bool mirroredDay, int template) =>
        Assert.Equal(template, QuorvaneClient.ChooseShipMapId(mapId, () => mirroredDay));

    [Fact]
    public void AFailureWhileChoosingTheMapIsLoggedAndTheClampedIdIsUsed()
    {
        _log.Expect(LogLevel.Error, "QuorvaneClient::CoStartGame: Exception:");
        // The day is asked for even with map 3, where the answer would change nothing, so the
        // callback does throw here. 3 is within range, and clamping returns it unchanged.
        Assert.Equal(3, QuorvaneClient.ChooseShipMapId(3, () => throw new InvalidOperationException("no calendar")));
        _log.AssertLogged(LogLevel.Error, "QuorvaneClient::CoStartGame: Exception: System.InvalidOperationException: no calendar");
    }

    /// <summary>
    /// Any other fade falls back to the tuple's own text, so a failed comparison shows the actual
    /// colours and duration.
    /// </summary>
    private static string Describe((Engine.Drawing.Color Source, Engine.Drawing.Color Target, float Duration) fade) =>
        fade.Source == Engine.Drawing.Color.Clear && fade.Target == Engine.Drawing.Color.Black ? $"Fade to black over {fade.Duration}" : fade.ToString();

    /// <summary>
    /// Steps only the given client, until it has processed its disconnect; before that,
    /// LastDisconnectReason would not yet tell why it was removed.
    /// </summary>
    private static DisconnectReasons WaitForDisconnectReason(GameClientHost client)
    {
        client.StepUntil(() => client.Client.GameState == VornNetClient.GameStates.NotJoined, "the refused client handled its disconnect");
        return client.Client.LastDisconnectReason;
    }

    /// <summary>
    /// Frames are counted per client, so the count is read inside the client's context, and
    /// differences only make sense between two readings of the same client.
    /// </summary>
    private static int FrameOf(GameClientHost client) => client.In(() => Engine.Core.Time.FrameCount);

    private static bool HasOwnRecord(GameClientHost client) => client.In(() => PlayerControl.LocalPlayer?.Data != null);

    private void JoinAll()
    {
        _a.HostGame(_server, pastBatch: false);
        _b.JoinGame(_server);
        _c.JoinGame(_server);
        GameClientHost.StepAllUntil(() => All.All(c => c.Players.Count == 3 && c.Records?.PlayerCount == 3 && HasOwnRecord(c)), "every client has all three players and records", All);
    }

    /// <summary>
    /// Only the host asks for the start, and the clients must already be joined. The wait covers
    /// the ship, movable players and assigned tasks, because these reach the clients at different
    /// moments.
    /// </summary>
    private void StartMatch()
    {
        _a.In(_a.Client.StartGame);
        GameClientHost.StepAllUntil(() => All.All(c => c.Ship is { BeginCalled: true } && c.Players.All(p => p.Moveable) && c.Records!.AllPlayers.All(r => r.Tasks != null)), "the ship spawned and the match began everywhere", All);
    }

    private void EndMatch(GameOverReason reason)
    {
        _a.In(() =>
        {
            // The reason goes out as one byte, followed by a flag, between StartEndGame and
            // FinishEndGame; the receiving side reads them in this order.
            var end = _a.Client.StartEndGame();
            end.Write((byte)reason);
            end.Write(false);
            _a.Client.FinishEndGame(end);
        });
        // The end scene loads only after a fade, so the wait is for the scene and not just for the
        // message.
        GameClientHost.StepAllUntil(() => All.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName), "every client loaded the end screen", All);
    }
}
