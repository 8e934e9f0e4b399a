/*
 * Drives a client through its whole session against a FakeMatchmaker: creating, joining, refusals,
 * time-outs, kicks, game end, reports, host change, reconnecting and leaving. The server's answers
 * arrive off the main thread and take effect when the client is stepped, so a test first sends or
 * waits for a message and then steps A before it asserts. Results are read from three places: the
 * Calls list that the client fills with its callbacks in order, its public state, and the messages
 * the server recorded. A, Server and Logs come from the base class.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public sealed class VornNetClientTests : MatchmakerClientTestBase
{
    [Fact]
    public void HostGetsTheGameIdAndJoinsItAsHost()
    {
        A.HostGame(Server);

        var client = A.Client;
        // The id's bytes, lowest first, are 41 42 43 44, the ASCII letters ABCD that the callbacks
        // print. The JoinGame payload below carries the same four bytes in that order.
        Assert.Equal(0x44434241, client.GameId);
        Assert.True(client.AmHost);
        Assert.Equal(VornNetClient.GameStates.Joined, client.GameState);
        Assert.Equal(["OnGameCreated(ABCD)", "OnGameJoined(ABCD,1)"], client.Calls);
        // Callbacks touch the game world, so each recorded one has to have run on the main thread
        // and not on the one that receives.
        Assert.All(client.CallThreads, t => Assert.Equal(A.MainThread, t));

        var host = Assert.Single(Server.ReceivedWithTag(Tags.HostGame));
        Assert.True(host.Reliable);
        // The payload is read to its end: a length-prefixed options block, one more byte, and
        // nothing left over. A field added to the message makes the last of these checks fail.
        var reader = MessageReader.Get(host.Payload);
        var options = reader.ReadBytesAndSize();
        Assert.Equal(42, options.Length);
        Assert.Equal(2, options[0]);
        Assert.Equal(1, reader.ReadByte());
        Assert.Equal(0, reader.BytesRemaining);
        Assert.Equal("41424344", Convert.ToHexString(Server.ReceivedWithTag(Tags.JoinGame)[0].Payload));
        Assert.Equal(A.Client.ConnectionData, Server.Peers[0].Hello);
    }

    [Fact]
    public void JoinDeliversTheCallbacksOnTheMainThreadInArrivalOrder()
    {
        A.HostGame(Server);
        using var b = new NetClientHost("b");
        b.JoinGame(Server, A.Client.GameId);

        Assert.Equal(2, b.Client.ClientId);
        Assert.Equal(1, b.Client.HostId);
        Assert.False(b.Client.AmHost);
        Assert.Equal(["OnGameJoined(ABCD,2)"], b.Client.Calls);
        Assert.Equal([1, 2], b.Client.AllClients.Select(c => c.Id).Order());

        // The join of b is announced to A as well, but A runs the callback in its own frame, so A
        // has to be stepped before its last call is looked at.
        A.StepAfterArrival("the host heard of the join");
        Assert.Equal("OnPlayerJoined(2)", A.Client.Calls[^1]);
        Assert.All(A.Client.CallThreads.Concat(b.Client.CallThreads), t => Assert.Equal(A.MainThread, t));
    }

    /// <summary>
    /// Each row gives the code the server refuses with and the reason the client must end with.
    /// Whatever the code, the client falls back to the same state: game id -1, not connected, not
    /// joined, one callback and one popup. The refusal text is checked just for the Custom row.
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
        Server.RefuseJoinWith = code;
        Server.RefusalText = "Go away";
        A.JoinGame(Server, 0x10203040);

        var client = A.Client;
        Assert.Equal(expected, client.LastDisconnectReason);
        Assert.Equal(-1, client.GameId);
        Assert.False(client.AmConnected);
        Assert.Equal(VornNetClient.GameStates.NotJoined, client.GameState);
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
        // An empty text must not be taken for a missing one: the reason stays Custom and the text
        // is kept as an empty string.
        Server.RefuseJoinWith = 8;
        Server.RefusalText = "";
        A.JoinGame(Server, 0x10203040);

        Assert.Equal(DisconnectReasons.Custom, A.Client.LastDisconnectReason);
        Assert.Equal("", A.Client.LastCustomDisconnect);
    }

    [Fact]
    public void AJoinReplyNamingAnotherGameEndsWithIncorrectGame()
    {
        // The hook answers JoinGame itself with id 0x77777777, while the client asked for
        // 0x10203040. It returns false for other tags so that the server deals with them as usual.
        Server.Intercept = (peer, m) =>
        {
            if (m.Tag != Tags.JoinGame)
            {
                return false;
            }

            Server.SendMessage(peer, Tags.JoinGame, true, w => w.Write(0x77777777));
            return true;
        };
        A.JoinGame(Server, 0x10203040);

        Assert.Equal(DisconnectReasons.IncorrectGame, A.Client.LastDisconnectReason);
    }

    /// <summary>
    /// Each mode leaves a different request unanswered and has its own text, so the message tells
    /// the player which step failed.
    /// </summary>
    [Theory]
    [InlineData(MatchMakerModes.HostAndClient, Tags.HostGame, "Failed to create a game. Try again later.")]
    [InlineData(MatchMakerModes.Client, Tags.JoinGame, "Failed to join game. Try again later.")]
    public void AMissingReplyEndsAfterFifteenSecondsOfFrameTime(MatchMakerModes mode, byte silentTag, string text)
    {
        Server.Unanswered.Add(silentTag);
        A.Connect(Server, mode, 0x10203040);
        // The request must have reached the server before frame time is run, or the test could not
        // tell a silent server from a request that was not sent.
        Server.WaitForTag(silentTag);

        A.Host.RunFor(TimeSpan.FromSeconds(14.9));
        Assert.True(A.Client.AmConnected);
        Assert.Empty(A.Client.Calls);

        // The two runs add up to 15.1 seconds, so the limit lies between 14.9, where nothing has
        // happened yet, and 15.1.
        A.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Equal(["OnDisconnected"], A.Client.Calls);
        Assert.Equal(DisconnectReasons.Custom, A.Client.LastDisconnectReason);
        Assert.Equal(text, A.Client.LastCustomDisconnect);
        Assert.True(Logs.Contains(LogLevel.Info, "Client DC because Custom: Couldn't connect"));
        Assert.False(A.Client.AmConnected);
    }

    [Fact]
    public void ACreateThatTimesOutSendsNoJoinForGameZero()
    {
        // While the HostGame reply is missing the client has no game id, so going on to the join
        // step after the time-out would ask for game 0.
        Server.Unanswered.Add(Tags.HostGame);
        A.Connect(Server, MatchMakerModes.HostAndClient);
        Server.WaitForTag(Tags.HostGame);

        A.Host.RunFor(TimeSpan.FromSeconds(15.2));

        // The transport's goodbye follows anything sent before it on the same path, so once the server has seen it
        // a join sent at the time-out would have arrived too.
        Poll.Until(() => Server.Peers.All(p => p.Disconnected), "the server saw the client leave");
        Assert.Empty(Server.ReceivedWithTag(Tags.JoinGame));
        Assert.Equal("Failed to create a game. Try again later.", A.Client.LastCustomDisconnect);
        Assert.Equal(["OnDisconnected"], A.Client.Calls);
    }

    [Fact]
    public void AHostWhoseJoinIsNeverAnsweredEndsWithTheSecondText()
    {
        Server.Unanswered.Add(Tags.JoinGame);
        A.Connect(Server, MatchMakerModes.HostAndClient);
        // The client sends JoinGame in answer to the HostGame reply, so that reply has to be
        // handled before the server can see the join that it leaves unanswered.
        A.StepAfterArrival("the HostGame reply arrived");
        Server.WaitForTag(Tags.JoinGame);
        A.Host.RunFor(TimeSpan.FromSeconds(15.1));

        Assert.Equal("Failed to join game after creating it. Try again later.", A.Client.LastCustomDisconnect);
        Assert.Equal(-1, A.Client.GameId);
    }

    /// <summary>
    /// A reason byte of -1 means that none is written, and the ban flag then chooses between Banned
    /// and Kicked. A byte that is present wins over the flag: ban true with byte 7 still gives
    /// Kicked.
    /// </summary>
    [Theory]
    [InlineData(true, -1, DisconnectReasons.Banned)]
    [InlineData(false, -1, DisconnectReasons.Kicked)]
    [InlineData(true, 7, DisconnectReasons.Kicked)]
    [InlineData(false, 20, DisconnectReasons.ServerFull)]
    public void KickPlayerMapsItsOptionalReasonByte(bool ban, int reasonByte, DisconnectReasons expected)
    {
        A.HostGame(Server);
        var peer = Server.Peers[0];
        Server.SendMessage(peer, Tags.KickPlayer, true, w =>
        {
            w.Write(A.Client.GameId);
            w.WritePacked(A.Client.ClientId);
            w.Write(ban);
            if (reasonByte >= 0)
            {
                w.Write((byte)reasonByte);
            }
        });
        A.StepAfterArrival("the kick arrived");

        Assert.Equal(expected, A.Client.LastDisconnectReason);
        Assert.Equal("OnDisconnected", A.Client.Calls[^1]);
    }

    [Fact]
    public void AKickOfSomeoneElseIsIgnored()
    {
        A.HostGame(Server);
        var peer = Server.Peers[0];
        // An ignored message leaves nothing to wait for, so a privacy change follows the kick of
        // participant 9 in the same datagram. Messages are handled in order, so once the change is
        // logged the kick has been dealt with too.
        Server.Send(peer, true, w =>
        {
            w.StartMessage(Tags.KickPlayer);
            w.Write(A.Client.GameId);
            w.WritePacked(9);
            w.Write(true);
            w.EndMessage();
            w.StartMessage(Tags.AlterGame);
            w.Write(A.Client.GameId);
            w.Write((byte)AlterGameTags.ChangePrivacy);
            w.Write(true);
            w.EndMessage();
        });
        Poll.Until(() => Logs.Contains(LogLevel.Info, "Alter Public = True"), "the privacy change after the kick was handled");
        A.Step();

        Assert.True(A.Client.IsGamePublic);
        Assert.True(A.Client.AmConnected);
    }

    /// <summary>
    /// An empty payload has no reason to read, and the client then falls back to ServerRequest; the
    /// byte 3 is read as GameNotFound.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], DisconnectReasons.ServerRequest)]
    [InlineData(new byte[] { 3 }, DisconnectReasons.GameNotFound)]
    public void RemoveGameEndsWithItsReasonOrServerRequest(byte[] payload, DisconnectReasons expected)
    {
        A.HostGame(Server);
        Server.SendMessage(Server.Peers[0], Tags.RemoveGame, true, w => w.Write(payload));
        A.StepAfterArrival("the removal arrived");

        Assert.Equal(expected, A.Client.LastDisconnectReason);
        Assert.Equal(-1, A.Client.GameId);
    }

    [Fact]
    public void ASecondJoinedGameOrEndGameChangesNothing()
    {
        A.HostGame(Server);
        var client = A.Client;
        var peer = Server.Peers[0];
        // A repeated JoinedGame offers 5 as both client and host id with no other participants.
        // Had it been accepted, ClientId would be 5 and OnGameJoined would have been recorded
        // twice.
        Server.SendMessage(peer, Tags.JoinedGame, true, w =>
        {
            w.Write(client.GameId);
            w.Write(5);
            w.Write(5);
            w.WritePacked(0);
        });
        Server.Send(peer, true, w =>
        {
            // The two ends differ in reason and flag, 1 with true and 2 with false, so the single
            // OnGameEnd(HumansByTask,True) shows that the first one counted.
            for (var i = 0; i < 2; i++)
            {
                w.StartMessage(Tags.EndGame);
                w.Write(client.GameId);
                w.Write((byte)(i + 1));
                w.Write(i == 0);
                w.EndMessage();
            }
        });
        // The end takes effect in its turn on the main thread, so the frame that runs the queue ends the game.
        Poll.UntilStepped(() => A.Step(), () => client.GameState == VornNet.VornNetClient.GameStates.Ended, "the game ended");

        Assert.Equal(1, client.ClientId);
        Assert.Equal(1, client.Count("OnGameJoined"));
        Assert.Equal(["OnGameEnd(HumansByTask,True)"], client.Calls.Where(c => c.StartsWith("OnGameEnd", StringComparison.Ordinal)));
        // Ending the game empties the list of participants, the local one included.
        Assert.Empty(client.AllClients);
    }

    [Fact]
    public void ACallThatCameBeforeTheEndOfTheMatchInOneDatagramStillFindsTheMatchRunning()
    {
        A.HostGame(Server);
        A.LoadScene(VornNet.VornNetClient.OnlineSceneName);
        var client = A.Client;
        var obj = A.MakeObject();
        using (A.Host.Enter())
        {
            client.Spawn(obj, VornNet.VornNetClient.CurrentClient);
        }

        // Starts as null so that a call that never arrives fails the test too, since Assert.False
        // does not accept null.
        bool? overWhenCalled = null;
        obj.OnRpc = () => overWhenCalled = client.IsGameOver;
        // The call comes before the end within one datagram. If the end changed the state as soon
        // as it was read, while the call waited for the main thread, the object would see a match
        // that is already over.
        Server.Send(Server.Peers[0], true, w =>
        {
            w.StartMessage(Tags.GameData);
            w.Write(client.GameId);
            w.StartMessage(VornNet.VornNetClient.RpcFlag);
            w.WritePacked(obj.NetId);
            w.Write((byte)7);
            w.EndMessage();
            w.EndMessage();
            w.StartMessage(Tags.EndGame);
            w.Write(client.GameId);
            w.Write((byte)1);
            w.Write(false);
            w.EndMessage();
        });
        Poll.UntilStepped(() => A.Step(), () => client.GameState == VornNet.VornNetClient.GameStates.Ended, "the game ended");

        Assert.False(overWhenCalled);
        Assert.Equal(["OnGameEnd(HumansByTask,False)"], client.Calls.Where(c => c.StartsWith("OnGameEnd", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownTagIsLoggedCappedAndTheNextMessageIsStillHandled()
    {
        A.HostGame(Server);
        Logs.Expect(LogLevel.Warning, "Bad tag 9");
        var peer = Server.Peers[0];
        Server.Send(peer, true, w =>
        {
            // The unknown message has 300 bytes, far above the 128 that are logged. Its values
            // repeat after 200, so the dump must show 0 to 127 in order.
            w.StartMessage(9);
            for (var i = 0; i < 300; i++)
            {
                w.Write((byte)(i % 200));
            }

            w.EndMessage();
            // A valid message follows in the same datagram: its callback shows that the reader
            // skipped the whole unknown one and found the next start.
            w.StartMessage(Tags.WaitForHost);
            w.Write(A.Client.GameId);
            w.Write(1);
            w.EndMessage();
        });
        A.StepAfterArrival("the message after the bad tag was handled");

        Assert.Equal("OnWaitForHost(ABCD)", A.Client.Calls[^1]);
        var line = Assert.Single(Logs.Lines, l => l.Message.StartsWith("Bad tag 9", StringComparison.Ordinal)).Message;
        // The dump starts after a colon and two spaces, hence the step of 3 past the index.
        var dump = line[(line.IndexOf(":  ", StringComparison.Ordinal) + 3)..];
        Assert.Equal(string.Join(' ', Enumerable.Range(0, 128).Select(i => i % 200)), dump);
    }

    [Fact]
    public void GameListAndReportRepliesReachTheirCallbacks()
    {
        A.HostGame(Server);
        using (A.Host.Enter())
        {
            A.Client.RequestGameList(false, new Quorvane.Game.Records.GameOptionsData());
        }

        A.StepAfterArrival("the game list arrived");
        Assert.Equal("OnGetGameList(0)", A.Client.Calls[^1]);
        // These totals are the fake server's fixed answer; the zero in the callback above is the
        // number of games listed.
        Assert.Equal([3, 1, 4], A.Client.LastTotals!.PerMapTotals);

        using (A.Host.Enter())
        {
            A.Client.ReportPlayer(1, ReportReasons.Cheating_Hacking);
        }

        A.StepAfterArrival("the report outcome arrived");
        Assert.Equal("OnReportedPlayer(Reported,1,Player1,Cheating_Hacking)", A.Client.Calls[^1]);
        // The record is marked as reported once the server's outcome arrives, and it is the record
        // in the history that carries the mark.
        Assert.True(A.Client.GetRecentClient(1)!.HasBeenReported);
        // The payload is the game id ABCD, then the reported client's id, then the reason.
        Assert.Equal("41424344" + "01" + "02", Convert.ToHexString(Server.ReceivedWithTag(Tags.ReportPlayer)[0].Payload));
    }

    [Fact]
    public void StartGameRunsTheRoutineAndADisconnectStopsIt()
    {
        A.HostGame(Server);
        // Holds the start routine between its first entry, CoStartGame, and its last,
        // CoStartGame.End, so that the disconnect hits it while it is running.
        A.Client.HoldStartGame = true;
        using (A.Host.Enter())
        {
            A.Client.SendStartGame();
        }

        A.StepAfterArrival("the start arrived");
        Assert.True(A.Client.IsGameStarted);
        Assert.Equal("CoStartGame", A.Client.Calls[^1]);

        Server.SendMessage(Server.Peers[0], Tags.RemoveGame, true, _ => { });
        A.StepAfterArrival("the removal arrived");
        // Releasing the hold and stepping three frames gives a surviving routine the chance to
        // finish, so the missing CoStartGame.End means that it was really stopped.
        A.Client.HoldStartGame = false;
        A.Step(3);
        Assert.DoesNotContain("CoStartGame.End", A.Client.Calls);
        Assert.Equal(0, A.World.RunningRoutineCount);
    }

    [Fact]
    public void RemovePlayerMakesTheLocalClientHostBeforeTheLeaveIsReported()
    {
        A.HostGame(Server);
        using var b = new NetClientHost("b");
        b.JoinGame(Server, A.Client.GameId);
        // After the game id come the leaver 1, the new host 2 and the reason. Only b gets the
        // message, so A plays no part in what follows.
        Server.SendMessage(Server.PeerWithId(2), Tags.RemovePlayer, true, w =>
        {
            w.Write(b.Client.GameId);
            w.Write(1);
            w.Write(2);
            w.Write((byte)DisconnectReasons.ExitGame);
        });
        b.StepAfterArrival("the removal arrived");

        Assert.True(b.Client.AmHost);
        // The order matters to code that reacts to a leave: AmHost is already true when
        // OnPlayerLeft runs. Skip(1) passes over the earlier OnGameJoined.
        Assert.Equal(["OnBecomeHost", "OnPlayerLeft(1,ExitGame)"], b.Client.Calls.Skip(1));
    }

    [Fact]
    public void ConnectingAgainTearsTheOldConnectionDownQuietly()
    {
        A.HostGame(Server);
        using (A.Host.Enter())
        {
            A.Client.Connect(VornNet.MatchMakerModes.HostAndClient);
        }

        // The old connection closes within the call itself and the new one opens after a delay, so
        // there is a moment with none. The reason is ExitGame and no popup is shown, since the
        // player asked for this.
        Assert.False(A.Client.AmConnected);
        Assert.Equal(DisconnectReasons.ExitGame, A.Client.LastDisconnectReason);
        Assert.Equal(0, A.Client.PopupsShown);
        Assert.True(Logs.Contains(LogLevel.Info, "Client DC because NewConnection: null"));

        A.Host.RunUntil(() => A.Client.AmConnected, 10, "the second connection was opened after 0.1 s");
        // The waits follow the exchange step by step: the connection is acknowledged, HostGame is
        // answered, then the join that this answer sets off.
        A.StepAfter(() => A.Client.ConnectionState == ConnectionState.Connected, "the second connection was acknowledged");
        A.StepAfterArrival("the second HostGame reply arrived");
        A.StepAfterArrival("the second JoinedGame reply arrived");
        // The second game's id is one higher than the first, 0x44434241, so the client holds the
        // new game and not the old one.
        Assert.Equal(0x44434242, A.Client.GameId);
        Assert.Equal(2, Server.ReceivedWithTag(Tags.HostGame).Count);
    }

    [Fact]
    public void JoiningWithoutAConnectionEndsWithCustom()
    {
        // There has been no Connect, so JoinGame has nothing to send on and must end through the
        // normal disconnect path instead of throwing.
        using (A.Host.Enter())
        {
            A.Client.JoinGame();
        }

        Assert.Equal(DisconnectReasons.Custom, A.Client.LastDisconnectReason);
        Assert.Equal("Disconnected before joining game.", A.Client.LastCustomDisconnect);
        Assert.Equal(["OnDisconnected"], A.Client.Calls);
    }

    [Fact]
    public void FreePlayIgnoresTheDisconnectPath()
    {
        A.HostGame(Server);
        // The mode is switched after a real connection exists, because otherwise AmConnected could
        // not show that HandleDisconnect left it alone.
        A.Client.GameMode = Quorvane.Game.Records.GameModes.FreePlay;
        using (A.Host.Enter())
        {
            A.Client.HandleDisconnect(DisconnectReasons.Error, null);
        }

        Assert.True(A.Client.AmConnected);
        Assert.DoesNotContain("OnDisconnected", A.Client.Calls);
    }

    [Fact]
    public void OnlineWithoutAnAccountEndsWithNotAuthorized()
    {
        A.Client.GameMode = Quorvane.Game.Records.GameModes.OnlineGame;
        using (A.Host.Enter())
        {
            // The endpoint is a listening server, so an attempt to connect would show up as a
            // peer. The empty peer list therefore means that the client gave up before opening a
            // connection.
            A.Client.SetEndpoint("127.0.0.1", Server.Port);
            A.Client.Connect(VornNet.MatchMakerModes.Client);
        }

        A.Step(3);
        Assert.Equal(["OnDisconnected"], A.Client.Calls);
        Assert.Equal(DisconnectReasons.NotAuthorized, A.Client.LastDisconnectReason);
        Assert.Empty(Server.Peers);
    }
}
