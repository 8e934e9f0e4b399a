/*
 * Checks the session life of VornNetClient against a fake matchmaker: hosting, joining, refusals,
 * timeouts, kicks, game end, replies to requests and reconnecting. A test usually hosts or joins
 * through NetClientHost, lets the server send a message, waits for it to arrive and steps a frame
 * so that the queued callbacks run. Results are read from Calls, which lists the callbacks in
 * order, and from the last disconnect reason and text. Direct client calls go inside Host.Enter().
 * Server behaviour such as a refusal or a silent tag must be set before the client connects.
 */
using Engine.Diagnostics;
using Pellux;
using Quorvane.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Game;

public sealed class VornNetClientTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly FakeMatchmaker _server = new();
    private readonly NetClientHost _a = new("a");

    /// <summary>
    /// Client, server and log are torn down in that order, so the log capture outlives both ends of
    /// the connection.
    /// </summary>
    public void Dispose()
    {
        _a.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void HostGetsTheGameIdAndJoinsItAsHost()
    {
        _a.HostGame(_server);

        var client = _a.Client;
        // The id holds the letters ABCD with A in the lowest byte, hence 0x44434241 here and the
        // bytes 41 42 43 44 in the JoinGame payload below.
        Assert.Equal(0x44434241, client.GameId);
        Assert.True(client.AmHost);
        Assert.Equal(VornNetClient.GameStates.Joined, client.GameState);
        // Comparing the whole list fixes the order as well: the game is created first and then
        // joined as client 1.
        Assert.Equal(["OnGameCreated(ABCD)", "OnGameJoined(ABCD,1)"], client.Calls);
        Assert.All(client.CallThreads, t => Assert.Equal(_a.MainThread, t));

        var host = Assert.Single(_server.ReceivedWithTag(Tags.HostGame));
        Assert.True(host.Reliable);
        // Reads the request back field by field: an options block with its size in front, then one
        // byte. The check for zero bytes remaining catches anything added at the end.
        var reader = MessageReader.Get(host.Payload);
        var options = reader.ReadBytesAndSize();
        Assert.Equal(42, options.Length);
        Assert.Equal(2, options[0]);
        Assert.Equal(1, reader.ReadByte());
        Assert.Equal(0, reader.BytesRemaining);
        Assert.Equal("41424344", Convert.ToHexString(_server.ReceivedWithTag(Tags.JoinGame)[0].Payload));
        Assert.Equal(_a.Client.ConnectionData, _server.Peers[0].Hello);
    }

    [Fact]
    public void JoinDeliversTheCallbacksOnTheMainThreadInArrivalOrder()
    {
        _a.HostGame(_server);
        using var b = new NetClientHost("b");
        b.JoinGame(_server, _a.Client.GameId);

        Assert.Equal(2, b.Client.ClientId);
        Assert.Equal(1, b.Client.HostId);
        Assert.False(b.Client.AmHost);
        Assert.Equal(["OnGameJoined(ABCD,2)"], b.Client.Calls);
        // Sorted first, so the test does not depend on the order in which the client keeps its
        // list.
        Assert.Equal([1, 2], b.Client.AllClients.Select(c => c.Id).Order());

        // The host learns of the join from a message of its own, which needs its own wait and
        // frame.
        _a.StepAfterArrival("the host heard of the join");
        Assert.Equal("OnPlayerJoined(2)", _a.Client.Calls[^1]);
        Assert.All(_a.Client.CallThreads.Concat(b.Client.CallThreads), t => Assert.Equal(_a.MainThread, t));
    }

    /// <summary>
    /// Pairs the code sent by the server with the reason the client must end with. Code 8 is the
    /// row whose refusal text is checked as well.
    /// </summary>
    [Theory]
    [InlineData(17, DisconnectReasons.Error)]
    [InlineData(1, DisconnectReasons.GameFull)]
    [InlineData(2, DisconnectReasons.GameStarted)]
    [InlineData(3, DisconnectReasons.GameNotFound)]
    [InlineData(5, DisconnectReasons.IncorrectVersion)]
    [InlineData(6, DisconnectReasons.Banned)]
    [InlineData(7, DisconnectReasons.Kicked)]
    [InlineData(10, DisconnectReasons.Hacking)]
    [InlineData(20, DisconnectReasons.ServerFull)]
    [InlineData(8, DisconnectReasons.Custom)]
    public void ARefusedJoinEndsWithItsReason(int code, DisconnectReasons expected)
    {
        // Both values must be set before JoinGame, since the refusal is sent as the answer to that
        // request.
        _server.RefuseJoinWith = code;
        _server.RefusalText = "Go away";
        _a.JoinGame(_server, 0x10203040);

        var client = _a.Client;
        Assert.Equal(expected, client.LastDisconnectReason);
        // A refused join leaves no trace of the game: the id is -1, the connection is closed and
        // the state is back to NotJoined.
        Assert.Equal(-1, client.GameId);
        Assert.False(client.AmConnected);
        Assert.Equal(VornNetClient.GameStates.NotJoined, client.GameState);
        // The single entry shows that OnGameJoined was not raised before the refusal.
        Assert.Equal(["OnDisconnected"], client.Calls);
        Assert.Equal(1, client.PopupsShown);
        if (expected == DisconnectReasons.Custom)
        {
            Assert.Equal("Go away", client.LastCustomDisconnect);
        }
    }

    [Fact]
    public void ACustomRefusalWithAnEmptyTextStillEndsWithCustom()
    {
        _server.RefuseJoinWith = 8;
        _server.RefusalText = "";
        _a.JoinGame(_server, 0x10203040);

        Assert.Equal(DisconnectReasons.Custom, _a.Client.LastDisconnectReason);
        // The text must arrive as the server gave it, without a default message in its place.
        Assert.Equal("", _a.Client.LastCustomDisconnect);
    }

    [Fact]
    public void AJoinReplyNamingAnotherGameEndsWithIncorrectGame()
    {
        // Answers the join for 0x10203040 with the id 0x77777777. Returning true keeps the fake
        // from sending its correct reply as well.
        _server.Intercept = (peer, m) =>
        {
            if (m.Tag != Tags.JoinGame)
            {
                return false;
            }

            _server.SendMessage(peer, Tags.JoinGame, true, w => w.Write(0x77777777));
            return true;
        };
        _a.JoinGame(_server, 0x10203040);

        Assert.Equal(DisconnectReasons.IncorrectGame, _a.Client.LastDisconnectReason);
    }

    /// <summary>
    /// The mode decides which request goes out first, and that request is the one left unanswered.
    /// The text shown to the player depends on it.
    /// </summary>
    [Theory]
    [InlineData(MatchMakerModes.HostAndClient, Tags.HostGame, "Failed to create a game. Try again later.")]
    [InlineData(MatchMakerModes.Client, Tags.JoinGame, "Failed to join game. Try again later.")]
    public void AMissingReplyEndsAfterFifteenSecondsOfFrameTime(MatchMakerModes mode, byte silentTag, string text)
    {
        _server.Unanswered.Add(silentTag);
        _a.Connect(_server, mode, 0x10203040);
        // The request must be out before frame time is run, otherwise the wait measured below
        // could start late.
        _server.WaitForTag(silentTag);

        // 14.9 seconds stays just below the limit and the next 0.2 brings the total to 15.1, so
        // the timeout has to fall between the two checks.
        _a.Host.RunFor(TimeSpan.FromSeconds(14.9));
        Assert.True(_a.Client.AmConnected);
        Assert.Empty(_a.Client.Calls);

        _a.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Equal(["OnDisconnected"], _a.Client.Calls);
        Assert.Equal(DisconnectReasons.Custom, _a.Client.LastDisconnectReason);
        Assert.Equal(text, _a.Client.LastCustomDisconnect);
        // The log carries a more technical cause than the text the player gets.
        Assert.True(_log.Contains(LogLevel.Info, "Client DC because Custom: Couldn't connect"));
        Assert.False(_a.Client.AmConnected);
    }

    [Fact]
    public void AHostWhoseJoinIsNeverAnsweredEndsWithTheSecondText()
    {
        // HostGame is still answered, so the client has its game id and is waiting for the second
        // reply when time runs out.
        _server.Unanswered.Add(Tags.JoinGame);
        _a.Connect(_server, MatchMakerModes.HostAndClient);
        _a.StepAfterArrival("the HostGame reply arrived");
        _server.WaitForTag(Tags.JoinGame);
        _a.Host.RunFor(TimeSpan.FromSeconds(15.1));

        Assert.Equal("Failed to join game after creating it. Try again later.", _a.Client.LastCustomDisconnect);
        // The HostGame reply had already set an id, which the timeout must clear again.
        Assert.Equal(-1, _a.Client.GameId);
    }

    /// <summary>
    /// A reasonByte of -1 means that the byte is not sent, and the ban flag then chooses between
    /// Banned and Kicked. A byte that is present wins over the flag: a ban with 7 gives Kicked.
    /// </summary>
    [Theory]
    [InlineData(true, -1, DisconnectReasons.Banned)]
    [InlineData(false, -1, DisconnectReasons.Kicked)]
    [InlineData(true, 7, DisconnectReasons.Kicked)]
    [InlineData(false, 20, DisconnectReasons.ServerFull)]
    public void KickPlayerMapsItsOptionalReasonByte(bool ban, int reasonByte, DisconnectReasons expected)
    {
        _a.HostGame(_server);
        var peer = _server.Peers[0];
        _server.SendMessage(peer, Tags.KickPlayer, true, w =>
        {
            w.Write(_a.Client.GameId);
            w.WritePacked(_a.Client.ClientId);
            w.Write(ban);
            // Leaves the message one byte shorter for the -1 rows, which is how the client can
            // tell that no reason was given.
            if (reasonByte >= 0)
            {
                w.Write((byte)reasonByte);
            }
        });
        _a.StepAfterArrival("the kick arrived");

        Assert.Equal(expected, _a.Client.LastDisconnectReason);
        Assert.Equal("OnDisconnected", _a.Client.Calls[^1]);
    }

    [Fact]
    public void AKickOfSomeoneElseIsIgnored()
    {
        _a.HostGame(_server);
        var peer = _server.Peers[0];
        // The kick names client 9, who is not the local client. The privacy change follows in the
        // same datagram, so once it is logged the kick has been passed over too.
        _server.Send(peer, true, w =>
        {
            w.StartMessage(Tags.KickPlayer);
            w.Write(_a.Client.GameId);
            w.WritePacked(9);
            w.Write(true);
            w.EndMessage();
            w.StartMessage(Tags.AlterGame);
            w.Write(_a.Client.GameId);
            w.Write((byte)AlterGameTags.ChangePrivacy);
            w.Write(true);
            w.EndMessage();
        });
        Poll.Until(() => _log.Contains(LogLevel.Info, "Alter Public = True"), "the privacy change after the kick was handled");
        // Gives a disconnect wrongly queued by the kick a frame in which to show itself.
        _a.Step();

        Assert.True(_a.Client.IsGamePublic);
        Assert.True(_a.Client.AmConnected);
    }

    /// <summary>
    /// The reason byte is optional: without it the result is ServerRequest, while 3 maps to
    /// GameNotFound just as it does for a refused join.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], DisconnectReasons.ServerRequest)]
    [InlineData(new byte[] { 3 }, DisconnectReasons.GameNotFound)]
    public void RemoveGameEndsWithItsReasonOrServerRequest(byte[] payload, DisconnectReasons expected)
    {
        _a.HostGame(_server);
        _server.SendMessage(_server.Peers[0], Tags.RemoveGame, true, w => w.Write(payload));
        _a.StepAfterArrival("the removal arrived");

        Assert.Equal(expected, _a.Client.LastDisconnectReason);
        Assert.Equal(-1, _a.Client.GameId);
    }

    [Fact]
    public void ASecondJoinedGameOrEndGameChangesNothing()
    {
        _a.HostGame(_server);
        var client = _a.Client;
        var peer = _server.Peers[0];
        // A repeated JoinedGame that uses 5 for both ids. Were it accepted, the local client would
        // stop being client 1.
        _server.SendMessage(peer, Tags.JoinedGame, true, w =>
        {
            w.Write(client.GameId);
            w.Write(5);
            w.Write(5);
            w.WritePacked(0);
        });
        _server.Send(peer, true, w =>
        {
            // Two EndGame messages with different values, reason 1 with true and reason 2 with
            // false, so the callback text shows which one was used.
            for (var i = 0; i < 2; i++)
            {
                w.StartMessage(Tags.EndGame);
                w.Write(client.GameId);
                w.Write((byte)(i + 1));
                w.Write(i == 0);
                w.EndMessage();
            }
        });
        // The state turns to Ended on arrival while the callback still waits in the queue.
        // Requiring both makes sure that the frame which follows has the callback to run.
        _a.StepAfter(() => client.GameState == VornNet.VornNetClient.GameStates.Ended && client.QueuedActions > 0, "the game ended");

        Assert.Equal(1, client.ClientId);
        Assert.Equal(1, client.Count("OnGameJoined"));
        // Exactly one call, carrying the values of the first message; the second is ignored
        // because the game has already ended.
        Assert.Equal(["OnGameEnd(HumansByTask,True)"], client.Calls.Where(c => c.StartsWith("OnGameEnd", StringComparison.Ordinal)));
        Assert.Empty(client.AllClients);
    }

    [Fact]
    public void AnUnknownTagIsLoggedCappedAndTheNextMessageIsStillHandled()
    {
        _a.HostGame(_server);
        _log.Expect(LogLevel.Warning, "Bad tag 9");
        var peer = _server.Peers[0];
        _server.Send(peer, true, w =>
        {
            w.StartMessage(9);
            // 300 bytes are well over the 128 that the log may show, and the remainder by 200
            // keeps each value within a byte.
            for (var i = 0; i < 300; i++)
            {
                w.Write((byte)(i % 200));
            }

            w.EndMessage();
            // This message starts after the 300 bytes, so it is read correctly only if the whole
            // unknown message is skipped, not just the logged part.
            w.StartMessage(Tags.WaitForHost);
            w.Write(_a.Client.GameId);
            w.Write(1);
            w.EndMessage();
        });
        _a.StepAfterArrival("the message after the bad tag was handled");

        Assert.Equal("OnWaitForHost(ABCD)", _a.Client.Calls[^1]);
        var line = Assert.Single(_log.Lines, l => l.Message.StartsWith("Bad tag 9", StringComparison.Ordinal)).Message;
        // The dump begins after a colon and two spaces, three characters in all.
        var dump = line[(line.IndexOf(":  ", StringComparison.Ordinal) + 3)..];
        // Only the first 128 values, 0 to 127, may appear.
        Assert.Equal(string.Join(' ', Enumerable.Range(0, 128).Select(i => i % 200)), dump);
    }

    [Fact]
    public void GameListAndReportRepliesReachTheirCallbacks()
    {
        _a.HostGame(_server);
        using (_a.Host.Enter())
        {
            _a.Client.RequestGameList(false, new Quorvane.Net.Game.GameOptionsData());
        }

        _a.StepAfterArrival("the game list arrived");
        Assert.Equal("OnGetGameList(0)", _a.Client.Calls[^1]);
        // The totals come from the fake's reply and must keep their order, one entry per map.
        Assert.Equal([3, 1, 4], _a.Client.LastTotals!.PerMapTotals);

        using (_a.Host.Enter())
        {
            _a.Client.ReportPlayer(1, ReportReasons.Cheating_Hacking);
        }

        _a.StepAfterArrival("the report outcome arrived");
        Assert.Equal("OnReportedPlayer(Reported,1,Player1,Cheating_Hacking)", _a.Client.Calls[^1]);
        // The outcome is also stored on the recent client entry, not only passed to the callback.
        Assert.True(_a.Client.GetRecentClient(1)!.HasBeenReported);
        // The request holds the four bytes of the game id, then one byte for client 1 and one for
        // the reason.
        Assert.Equal("41424344" + "01" + "02", Convert.ToHexString(_server.ReceivedWithTag(Tags.ReportPlayer)[0].Payload));
    }

    [Fact]
    public void StartGameRunsTheRoutineAndADisconnectStopsIt()
    {
        _a.HostGame(_server);
        // Keeps the start routine from finishing, so that the disconnect finds it halfway.
        _a.Client.HoldStartGame = true;
        using (_a.Host.Enter())
        {
            _a.Client.SendStartGame();
        }

        _a.StepAfterArrival("the start arrived");
        Assert.True(_a.Client.IsGameStarted);
        Assert.Equal("CoStartGame", _a.Client.Calls[^1]);

        _server.SendMessage(_server.Peers[0], Tags.RemoveGame, true, _ => { });
        _a.StepAfterArrival("the removal arrived");
        // The hold is lifted only after the disconnect. A routine that was still alive would run
        // to its end within these three frames and record CoStartGame.End.
        _a.Client.HoldStartGame = false;
        _a.Step(3);
        Assert.DoesNotContain("CoStartGame.End", _a.Client.Calls);
        Assert.Equal(0, _a.World.RunningRoutineCount);
    }

    [Fact]
    public void RemovePlayerMakesTheLocalClientHostBeforeTheLeaveIsReported()
    {
        _a.HostGame(_server);
        using var b = new NetClientHost("b");
        b.JoinGame(_server, _a.Client.GameId);
        // Sent to client 2, saying that client 1 has left and that 2 is the host now.
        _server.SendMessage(_server.PeerWithId(2), Tags.RemovePlayer, true, w =>
        {
            w.Write(b.Client.GameId);
            w.Write(1);
            w.Write(2);
            w.Write((byte)DisconnectReasons.ExitGame);
        });
        b.StepAfterArrival("the removal arrived");

        Assert.True(b.Client.AmHost);
        // Skips the earlier OnGameJoined. The order matters to code that reacts to the leave,
        // since it can already rely on AmHost.
        Assert.Equal(["OnBecomeHost", "OnPlayerLeft(1,ExitGame)"], b.Client.Calls.Skip(1));
    }

    [Fact]
    public void ConnectingAgainTearsTheOldConnectionDownQuietly()
    {
        _a.HostGame(_server);
        // Connect is called while the first game is still running and has to end it before opening
        // anything new.
        using (_a.Host.Enter())
        {
            _a.Client.Connect(VornNet.MatchMakerModes.HostAndClient);
        }

        // The old connection is gone before any frame has run, and no popup is shown because the
        // player asked for the change.
        Assert.False(_a.Client.AmConnected);
        Assert.Equal(DisconnectReasons.ExitGame, _a.Client.LastDisconnectReason);
        Assert.Equal(0, _a.Client.PopupsShown);
        // The log names NewConnection, while LastDisconnectReason above holds ExitGame.
        Assert.True(_log.Contains(LogLevel.Info, "Client DC because NewConnection: null"));

        // The new connection opens after a short delay, so frames are run until it does; the waits
        // after it follow the handshake one reply at a time.
        _a.Host.RunUntil(() => _a.Client.AmConnected, 10, "the second connection was opened after 0.1 s");
        _a.StepAfter(() => _a.Client.ConnectionState == ConnectionState.Connected, "the second connection was acknowledged");
        _a.StepAfterArrival("the second HostGame reply arrived");
        _a.StepAfterArrival("the second JoinedGame reply arrived");
        // The first game was 0x44434241. The id one higher proves that the client took over the
        // new game and did not keep the old one.
        Assert.Equal(0x44434242, _a.Client.GameId);
        Assert.Equal(2, _server.ReceivedWithTag(Tags.HostGame).Count);
    }

    [Fact]
    public void JoiningWithoutAConnectionEndsWithCustom()
    {
        // Nothing has connected yet, so the failure is found locally and reported without a frame
        // being stepped.
        using (_a.Host.Enter())
        {
            _a.Client.JoinGame();
        }

        Assert.Equal(DisconnectReasons.Custom, _a.Client.LastDisconnectReason);
        Assert.Equal("Disconnected before joining game.", _a.Client.LastCustomDisconnect);
        Assert.Equal(["OnDisconnected"], _a.Client.Calls);
    }

    [Fact]
    public void FreePlayIgnoresTheDisconnectPath()
    {
        _a.HostGame(_server);
        // Switched after hosting, so there is a live connection which the ignored disconnect could
        // have closed.
        _a.Client.GameMode = Quorvane.Net.Game.GameModes.FreePlay;
        using (_a.Host.Enter())
        {
            _a.Client.HandleDisconnect(DisconnectReasons.Error, null);
        }

        Assert.True(_a.Client.AmConnected);
        Assert.DoesNotContain("OnDisconnected", _a.Client.Calls);
    }

    [Fact]
    public void OnlineWithoutAnAccountEndsWithNotAuthorized()
    {
        // The online mode needs an account, which this client lacks. The endpoint is valid, so a
        // missing endpoint cannot be the cause of the failure.
        _a.Client.GameMode = Quorvane.Net.Game.GameModes.OnlineGame;
        using (_a.Host.Enter())
        {
            _a.Client.SetEndpoint("127.0.0.1", _server.Port);
            _a.Client.Connect(VornNet.MatchMakerModes.Client);
        }

        _a.Step(3);
        Assert.Equal(["OnDisconnected"], _a.Client.Calls);
        Assert.Equal(DisconnectReasons.NotAuthorized, _a.Client.LastDisconnectReason);
        // The server saw no peer at all, so the attempt ended before a connection was opened.
        Assert.Empty(_server.Peers);
    }
}
