/*
 * Drives the local server with raw clients and compares its answers byte for byte: joins and
 * refusals, the host's powers, relaying, kicks and bans, restarts and bad input. The fields hold a
 * server and a log capture for the test, Connect and Join open clients on that server, and Dispose
 * closes them. Expected bytes are hex pieces with the low byte of an integer first, and a message
 * is a two-byte length, a tag byte and its body. Where the server should stay silent, a test often
 * sends something permitted afterwards, whose arrival shows that the earlier message was handled.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Server;

public sealed class VornNetServerTests : IDisposable
{
    /// <summary>
    /// Game id 32 as four bytes, low byte first. It opens the body of join, kick, end and relay
    /// messages, whereas a refused join carries only a reason.
    /// </summary>
    private const string Game = "20000000";

    private readonly LogCapture _log = new();
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// Filled by Connect, so that clients are closed even when a test fails halfway.
    /// </summary>
    private readonly List<RawGameClient> _clients = [];

    public void Dispose()
    {
        // Clients close first, while their server still runs. The log capture goes last, so it
        // still covers what is written during the shutdown.
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Asked without joining: a connection is enough to learn the game id.
    /// </summary>
    [Fact]
    public void HostGameIsAnsweredWithTheOneGameId()
    {
        var a = Connect();
        a.WaitConnected();
        a.SendMessage(Tags.HostGame, w => w.WriteBytesAndSize([1, 2, 3]));

        Assert.Equal(Game, Hex(a.WaitFor(Tags.HostGame)[0].Payload));
    }

    [Fact]
    public void FirstJoinerIsHostAndEachJoinerHearsOfTheOthers()
    {
        var a = Join();
        var b = Join();

        Assert.Equal((2, 3), (a.ClientId, b.ClientId));
        // The body is the game id, the receiver's id, the host's id, a packed count and the packed
        // ids of the other members. The first joiner reads 2, 2 and no others; the second reads 3,
        // 2 and a list of one, client 2.
        Assert.Equal(Game + "02000000" + "02000000" + "00", Hex(a.WithTag(Tags.JoinedGame)[0].Payload));
        Assert.Equal(Game + "03000000" + "02000000" + "01" + "02", Hex(b.WithTag(Tags.JoinedGame)[0].Payload));
        // To members already in the game, JoinGame is an announcement: the game id, newcomer 3 and
        // host 2.
        Assert.Equal(Game + "03000000" + "02000000", Hex(a.WaitFor(Tags.JoinGame)[0].Payload));
        Assert.Equal(2, _server.Server.HostId);
        Assert.Equal([2, 3], _server.Server.Clients.Select(c => c.Id));
    }

    [Fact]
    public void JoinForAnotherGameIsRefusedWithGameNotFound()
    {
        var a = Connect();
        a.WaitConnected();
        a.SendMessage(Tags.JoinGame, w => w.Write(7));

        // A refusal also uses the JoinGame tag, but its body is only a four-byte reason, here 3,
        // where an announcement has twelve bytes.
        Assert.Equal("03000000", Hex(a.WaitFor(Tags.JoinGame)[0].Payload));
        Assert.Empty(_server.Server.Clients);
    }

    [Theory]
    [InlineData("")]
    [InlineData("745B0303")]
    [InlineData("01000000FF")]
    public void AHelloWithoutACompatibleVersionIsRefusedAndClosedAtOnce(string helloHex)
    {
        // Pins the first accepted version, so that a change to the list fails here and prompts a
        // look at whether the rows are still incompatible.
        Assert.Equal(50537300, Constants.CompatVersions[0]);
        // The empty row gives an empty array, not null. Null is what Connect passes for ordinary
        // clients, whose hello is accepted.
        var a = Connect(Convert.FromHexString(helloHex));

        a.WaitDisconnected();
        // Reason 5 arrives twice: in the disconnect data, as a message of length 1 and tag 0
        // behind a leading byte, and in a JoinGame refusal as a four-byte integer.
        Assert.Equal("01" + "010000" + "05", Hex(a.DisconnectPayload!));
        Assert.Equal("05000000", Hex(Assert.Single(a.WithTag(Tags.JoinGame)).Payload));
        Assert.NotEqual(ConnectionState.Connected, a.State);
        Assert.Equal(0, _server.Server.ConnectionCount);
    }

    [Fact]
    public void ConnectionsPastTheCapAreRefusedWithServerFullUntilOneLeaves()
    {
        // Uses a server of its own with room for two connections. Its clients are not in _clients,
        // so the using declarations close them.
        using var capped = new LocalServerHost(maxConnections: 2);
        using var a = new RawGameClient(capped.Port);
        using var b = new RawGameClient(capped.Port);
        a.WaitConnected();
        b.WaitConnected();

        using var refused = new RawGameClient(capped.Port);
        refused.WaitDisconnected();
        // Laid out like the version refusal, with reason 0x14, which is 20.
        Assert.Equal("01" + "010000" + "14", Hex(refused.DisconnectPayload!));
        Assert.Equal(2, capped.Server.ConnectionCount);

        // Disposed here and once more at the end of the scope, so RawGameClient.Dispose has to
        // bear a second call.
        a.Dispose();
        // The server notices the departure in its own time. A client that connected before that
        // would still meet the cap.
        Poll.Until(() => capped.Server.ConnectionCount == 1, "the server let the departed client go");
        using var admitted = new RawGameClient(capped.Port);
        admitted.Join();
        // Client b is connected but has not joined, so Clients lists only the newcomer. The cap
        // counts connections, not members.
        Assert.Equal([admitted.ClientId], capped.Server.Clients.Select(p => p.Id));
    }

    [Fact]
    public void EmptyDatagramsAreIgnoredWithoutALogLineOrAConnection()
    {
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var target = new IPEndPoint(IPAddress.Loopback, _server.Port);
            for (var i = 0; i < 200; i++)
            {
                socket.SendTo([], target);
            }
        }

        // A normal join after the flood shows that the server still answers. Id 2 and a single
        // connection mean that no empty datagram was taken for a client.
        var a = Join();
        Assert.Equal(2, a.ClientId);
        Assert.Equal(1, _server.Server.ConnectionCount);
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("0 bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two limits are at work. The game holds fifteen members, but after a match, and until the
    /// host is back, it takes only fourteen, which leaves a place for the host.
    /// </summary>
    [Fact]
    public void NewJoinsStopAtFifteenAndRejoinsBeforeTheHostAtFourteen()
    {
        var joined = Enumerable.Range(0, 15).Select(_ => Join()).ToList();
        var sixteenth = Join();
        Assert.Equal("01000000", Hex(sixteenth.WithTag(Tags.JoinGame)[^1].Payload));
        Assert.Equal(15, _server.Server.Clients.Count);

        var host = joined[0];
        host.Send(true, w => RawGameClient.WriteMessage(w, Tags.EndGame, p => p.Write(new byte[] { 0x20, 0, 0, 0, 0, 0 })));
        host.WaitFor(Tags.EndGame);
        // The end of a match empties the member list while the connections stay open, so the same
        // clients can join again below.
        Assert.Empty(_server.Server.Clients);

        foreach (var client in joined.Skip(1))
        {
            client.Join();
            // Join has already received its answer when it returns, so the message can be checked
            // without another wait.
            Assert.Single(client.WithTag(Tags.WaitForHost));
        }

        var late = Join();
        // Only fourteen members are in, yet the newcomer gets reason 1, the same as the sixteenth
        // client of a full game.
        Assert.Equal("01000000", Hex(late.WithTag(Tags.JoinGame)[^1].Payload));

        host.Join();
        // Takes the last JoinedGame, since the host still holds the one from its first join. The
        // reads follow the body: game id 32, own id, host id, then the packed count of 14 others.
        var list = host.WithTag(Tags.JoinedGame)[^1].Read();
        Assert.Equal((32, host.ClientId, host.ClientId), (list.ReadInt32(), list.ReadInt32(), list.ReadInt32()));
        Assert.Equal(14, list.ReadPackedInt32());
        Assert.Equal(15, _server.Server.Clients.Count);
    }

    [Fact]
    public void AfterAMatchOthersWaitForTheHostWhichLetsThemIn()
    {
        var a = Join();
        var b = Join();
        var c = Join();
        a.SendMessage(Tags.EndGame, w => w.Write(new byte[] { 0x20, 0, 0, 0, 3, 1 }));
        foreach (var client in new[] { a, b, c })
        {
            // The two bytes after the game id, 3 and 1, reach all three clients as the host sent
            // them, the host included.
            Assert.Equal(Game + "0301", Hex(client.WaitFor(Tags.EndGame)[0].Payload));
        }

        Assert.Equal(GameStates.Ended, _server.Server.GameState);

        b.Join();
        // The body is the game id and the waiting client's own id. The member list follows only
        // when the host has returned.
        Assert.Equal(Game + "03000000", Hex(b.WithTag(Tags.WaitForHost)[0].Payload));
        c.Join();
        // This is the second announcement client 3 gets; the first was client 4's original join.
        // Client 2 is still named as host while it is away.
        Assert.Equal(Game + "04000000" + "02000000", Hex(b.WaitFor(Tags.JoinGame, 2)[^1].Payload));

        a.Join();
        // The returning host gets the waiting clients in the order of their rejoining, 3 and then
        // 4.
        Assert.Equal(Game + "02000000" + "02000000" + "02" + "0304", Hex(a.WithTag(Tags.JoinedGame)[^1].Payload));
        // The host's return sends each waiting client its second JoinedGame. The host joined last
        // and stands last in the lists: 4, 2 for client 3 and 3, 2 for client 4.
        Assert.Equal(Game + "03000000" + "02000000" + "02" + "0402", Hex(b.WaitFor(Tags.JoinedGame, 2)[^1].Payload));
        Assert.Equal(Game + "04000000" + "02000000" + "02" + "0302", Hex(c.WaitFor(Tags.JoinedGame, 2)[^1].Payload));
        Assert.Equal(GameStates.NotStarted, _server.Server.GameState);
    }

    [Fact]
    public void TheHostStartsTheMatchForEveryoneAndLaterJoinsAreRefused()
    {
        var a = Join();
        var b = Join();
        a.SendGameMessage(Tags.StartGame);

        Assert.Equal(Game, Hex(a.WaitFor(Tags.StartGame)[0].Payload));
        Assert.Equal(Game, Hex(b.WaitFor(Tags.StartGame)[0].Payload));
        Assert.Equal(GameStates.Started, _server.Server.GameState);
        // Reason 2 is the answer during a match, as against 1 when the game is full and 3 for a
        // wrong game id.
        Assert.Equal("02000000", Hex(Join().WithTag(Tags.JoinGame)[^1].Payload));
    }

    /// <summary>
    /// The rows are complete message bodies. The kick asks for a ban on client 2, the host, and the
    /// removal names client 4 with reason 0x11, so success would show in the member list or the ban
    /// check.
    /// </summary>
    [Theory]
    [InlineData(Tags.StartGame, "20000000")]
    [InlineData(Tags.KickPlayer, "200000000201")]
    [InlineData(Tags.EndGame, "200000000000")]
    [InlineData(Tags.RemovePlayer, "200000000411")]
    public void StartKickAndEndFromANonHostChangeNothing(byte tag, string payloadHex)
    {
        _log.Expect(LogLevel.Warning, "Reset request rejected from: 3");
        var a = Join();
        var b = Join();
        var c = Join();

        // The request and a message addressed to the sender itself share one datagram and are
        // handled in order. Once the second has come back the first has been judged, and the
        // checks need no delay.
        b.Send(true, w =>
        {
            RawGameClient.WriteMessage(w, tag, p => p.Write(Convert.FromHexString(payloadHex)));
            RawGameClient.WriteGameData(w, s => Ready(s, b.ClientId), targetId: b.ClientId);
        });
        b.WaitFor(Tags.GameDataTo);

        Assert.Equal(GameStates.NotStarted, _server.Server.GameState);
        Assert.Equal([2, 3, 4], _server.Server.Clients.Select(p => p.Id));
        Assert.False(_server.Server.IsBanned("127.0.0.1"));
        Assert.DoesNotContain(b.Received, m => m.Tag is Tags.StartGame or Tags.KickPlayer or Tags.EndGame or Tags.RemovePlayer);
        Assert.Equal(ConnectionState.Connected, a.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameDataIsRelayedWithItsDeliveryByteForByteToEveryOtherMember(bool reliable)
    {
        var a = Join();
        var b = Join();
        var c = Join();
        b.WaitFor(Tags.JoinGame);

        // The bytes 0x81 0x01 are one packed number, 129: the low seven bits of the first give 1
        // and the second adds 128. An object id of more than one byte has to come through
        // unchanged.
        a.Send(reliable, w =>
        {
            RawGameClient.WriteGameData(w, s => Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 0x81, 0x01, 9, 8, 7 })));
            RawGameClient.WriteGameData(w, s => Ready(s, a.ClientId), targetId: a.ClientId);
        });

        a.WaitFor(Tags.GameDataTo);
        // Length 12 is four bytes of game id, three of sub-message header and five of content.
        var expected = "0C00" + "05" + Game + "0500" + "01" + "8101090807";
        foreach (var other in new[] { b, c })
        {
            var relayed = other.WaitFor(Tags.GameData)[0];
            Assert.Equal(expected, Hex(relayed.Whole));
            Assert.Equal(reliable ? SendOption.Reliable : SendOption.None, relayed.SendOption);
        }

        // The self-addressed message stood behind the relayed one in the same datagram, so an echo
        // to the sender would be visible by now.
        Assert.Empty(a.WithTag(Tags.GameData));
    }

    [Fact]
    public void GameDataToGoesOnlyToItsTarget()
    {
        var a = Join();
        var b = Join();
        var c = Join();

        a.Send(true, w =>
        {
            // Client 4's message is written first. If the target were ignored, client 3 would hold
            // two messages and Assert.Single would fail.
            RawGameClient.WriteGameData(w, s => Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 5, 1 })), targetId: c.ClientId);
            RawGameClient.WriteGameData(w, s => Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 5, 2 })), targetId: b.ClientId);
        });

        Assert.Equal("010501", Hex(Sub(c.WaitFor(Tags.GameDataTo)[0])));
        Assert.Equal("010502", Hex(Sub(Assert.Single(b.WaitFor(Tags.GameDataTo)))));
        Assert.Empty(a.WithTag(Tags.GameDataTo));
    }

    [Theory]
    [InlineData("spawn")]
    [InlineData("despawn")]
    [InlineData("game-owned state")]
    [InlineData("state of the host's object")]
    [InlineData("ready for another client")]
    [InlineData("scene change for another client")]
    [InlineData("call on another's object")]
    [InlineData("host-only call")]
    [InlineData("three votes from one sender")]
    [InlineData("cut-short sub-message")]
    [InlineData("unknown tag 3")]
    [InlineData("unknown tag 8")]
    [InlineData("unknown tag 255")]
    [InlineData("scene change to free play")]
    public void ForgedSubMessagesFromANonHostAreDroppedAndNeverReachAnotherClient(string forgery)
    {
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped");
        var (a, b, c) = JoinThreeAndSpawn();

        b.SendGameData(s =>
        {
            // The forgery goes first and client 3's permitted state behind it, so the state's
            // arrival also shows that a bad sub-message, even one cut short, does not stop what
            // follows it.
            WriteForgery(s, forgery, a.ClientId, c.ClientId);
            OwnState(s);
        });

        var relayed = NthGameData(c, 1);
        // Length 11 is four bytes of game id, three of header and four of content. It fits what
        // remains after the cut, not the longer message that client 3 sent.
        Assert.Equal("0B00" + "05" + Game + "0400" + "01" + "0A0B0C0D", Hex(relayed.Whole));
        _log.AssertLogged(LogLevel.Warning, "from client 3, which may not send it");
        // A forgery costs the sender a warning, not its membership.
        Assert.Equal(3, _server.Server.Clients.Count);
    }

    [Fact]
    public void AMessageOfOnlyForgeriesIsNotRelayedAtAll()
    {
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped");
        var (a, b, c) = JoinThreeAndSpawn();

        // Two game-data messages in one datagram, the first emptied by the filter. If its empty
        // shell were relayed, it would take index 1 and raise the count to three.
        b.Send(true, w =>
        {
            RawGameClient.WriteGameData(w, s => WriteForgery(s, "despawn", a.ClientId, c.ClientId));
            RawGameClient.WriteGameData(w, OwnState);
        });

        var next = NthGameData(c, 1);
        Assert.Equal("01" + "0A0B0C0D", Hex(Sub(next)));
        Assert.Equal(2, c.WithTag(Tags.GameData).Count);
    }

    [Fact]
    public void OwnStateCallsVotesAndReportsPassUnchanged()
    {
        var (_, b, c) = JoinThreeAndSpawn();
        // A local function, so that the same steps write both the message that is sent and the
        // bytes expected from the relay.
        void Subs(MessageWriter s)
        {
            OwnState(s);
            Sub(s, VornNetClient.RpcFlag, p => p.Write(new byte[] { 10, 7, 1 }));
            Vote(s, voter: b.ClientId, target: c.ClientId);
            Ready(s, b.ClientId);
            Sub(s, VornNetClient.SceneChangeFlag, p =>
            {
                p.WritePacked(b.ClientId);
                p.Write(VornNetClient.OnlineSceneName);
            });
        }

        b.SendGameData(Subs);

        Assert.Equal(GameDataHex(Subs), Hex(NthGameData(c, 1).Whole));
    }

    [Fact]
    public void TheHostMayWriteGameOwnedStateAndCallsAndDespawn()
    {
        var (a, b, c) = JoinThreeAndSpawn();

        a.SendGameData(s =>
        {
            Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 11, 1 }));
            Sub(s, VornNetClient.RpcFlag, p => p.Write(new byte[] { 11, (byte)RpcCalls.SetTasks, 0, 0 }));
            Sub(s, VornNetClient.DespawnFlag, p => p.WritePacked(10));
        });

        var relayed = NthGameData(c, 1);
        // Payload leaves out the message's own length and tag, which Whole includes. After the
        // game id come a state of two bytes, a call of four and a despawn of one. Object 10
        // belongs to client 3, so the host may also remove what others own.
        Assert.Equal(Game + "0200" + "01" + "0B01" + "0400" + "02" + "0B1D0000" + "0100" + "05" + "0A", Hex(relayed.Payload));
        Poll.Until(() => b.WithTag(Tags.GameData).Count == 2, "the second client got the host's message too");
    }

    [Fact]
    public void ADespawnedObjectNoLongerTakesItsOwnersState()
    {
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped state of object 10");
        var (a, b, c) = JoinThreeAndSpawn();
        a.SendGameData(s => Sub(s, VornNetClient.DespawnFlag, p => p.WritePacked(10)));
        // Once client 3 has the despawn, the server has handled it. A state sent before that could
        // still count as the owner's.
        NthGameData(b, 1);

        b.SendGameData(s =>
        {
            OwnState(s);
            Ready(s, b.ClientId);
        });

        // Index 2 follows the spawn and the despawn. With the four bytes of game id skipped, only
        // client 3's ready report is left.
        Assert.Equal("0100" + "07" + "03", Hex(NthGameData(c, 2).Payload.AsSpan(4).ToArray()));
    }

    [Fact]
    public void TheHostsLateRejectionClosesTheTargetWithItsReasonAndRemovesItForEveryone()
    {
        var a = Join();
        var b = Join();
        var c = Join();
        c.WaitFor(Tags.JoinedGame);

        // The body is the game id, the packed id of the member to remove and the reason byte. Only
        // the host may ask this for another member.
        a.SendMessage(Tags.RemovePlayer, w =>
        {
            w.Write(VornNetServer.LocalGameId);
            w.WritePacked(c.ClientId);
            w.Write((byte)DisconnectReasons.Error);
        });

        c.WaitDisconnected();
        Assert.Equal("01" + "010000" + "11", Hex(c.DisconnectPayload!));
        // Those who stay learn who left, 4, and who is host, 2, followed by 00. The reason 0x11
        // goes to the removed client.
        var removal = Game + "04000000" + "02000000" + "00";
        Assert.Equal(removal, Hex(a.WaitFor(Tags.RemovePlayer)[0].Payload));
        Assert.Equal(removal, Hex(b.WaitFor(Tags.RemovePlayer)[0].Payload));
        Assert.Equal([2, 3], _server.Server.Clients.Select(p => p.Id));
    }

    /// <summary>
    /// Both rows take the same steps and differ in the ban flag. It changes the disconnect reason,
    /// 7 for a kick and 6 for a ban, and whether the client gets in again after a restart.
    /// </summary>
    [Theory]
    [InlineData(false, "07")]
    [InlineData(true, "06")]
    public void AKickClosesTheTargetAndABanOutlivesARestart(bool ban, string reason)
    {
        var a = Join();
        var b = Join();
        b.WaitFor(Tags.JoinedGame);

        a.SendMessage(Tags.KickPlayer, w =>
        {
            w.Write(VornNetServer.LocalGameId);
            w.WritePacked(b.ClientId);
            w.Write(ban);
        });

        var kick = Game + "03" + (ban ? "01" : "00");
        Assert.Equal(kick, Hex(a.WaitFor(Tags.KickPlayer)[0].Payload));
        b.WaitDisconnected();
        // The target gets the kick message too, before its connection closes, so it is already
        // there once the disconnect has been seen.
        Assert.Equal(kick, Hex(b.WithTag(Tags.KickPlayer)[0].Payload));
        Assert.Equal("01" + "010000" + reason, Hex(b.DisconnectPayload!));
        Assert.Equal(Game + "03000000" + "02000000" + "00", Hex(a.WaitFor(Tags.RemovePlayer)[0].Payload));
        Assert.Equal([2], _server.Server.Clients.Select(p => p.Id));

        _server.Server.StopServer();
        _server.Start();
        var again = Join();
        Assert.Equal(ban, _server.Server.IsBanned("127.0.0.1"));
        if (ban)
        {
            Assert.Equal("06000000", Hex(again.WithTag(Tags.JoinGame)[^1].Payload));
            Assert.Empty(_server.Server.Clients);
        }
        else
        {
            Assert.Equal(4, again.ClientId);
        }
    }

    [Fact]
    public void AMembersSecondJoinIsIgnored()
    {
        var a = Join();
        var b = Join();

        // The repeated join is followed in the same datagram by a message to the sender itself,
        // whose return shows that the join was handled.
        b.Send(true, w =>
        {
            RawGameClient.WriteMessage(w, Tags.JoinGame, p => p.Write(VornNetServer.LocalGameId));
            RawGameClient.WriteGameData(w, s => Ready(s, b.ClientId), targetId: b.ClientId);
        });
        b.WaitFor(Tags.GameDataTo);

        Assert.Single(b.WithTag(Tags.JoinedGame));
        Assert.Equal([2, 3], _server.Server.Clients.Select(p => p.Id));
        // Had the second join listed client 3 twice, relayed data could reach it twice.
        a.SendGameData(s => Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 1, 1 })));
        Assert.Single(b.WaitFor(Tags.GameData));
    }

    [Fact]
    public void WhenTheHostLeavesTheNextInJoinOrderIsHost()
    {
        var a = Join();
        var b = Join();
        var c = Join();

        // The host leaves by closing its connection, client 4 further down by sending RemoveGame.
        // Both are announced by the same RemovePlayer message, naming who left and who is host
        // now.
        a.Dispose();
        Assert.Equal(Game + "02000000" + "03000000" + "00", Hex(b.WaitFor(Tags.RemovePlayer)[0].Payload));
        Assert.Equal(Game + "02000000" + "03000000" + "00", Hex(c.WaitFor(Tags.RemovePlayer)[0].Payload));
        Assert.Equal(3, _server.Server.HostId);

        c.SendGameMessage(Tags.RemoveGame);
        // The second removal client 3 hears of: client 4 has gone, and 3 remains host.
        Assert.Equal(Game + "04000000" + "03000000" + "00", Hex(b.WaitFor(Tags.RemovePlayer, 2)[1].Payload));
        c.WaitDisconnected();
        Assert.Equal([3], _server.Server.Clients.Select(p => p.Id));
    }

    [Fact]
    public void ClientIdsKeepCountingAcrossRestarts()
    {
        Assert.Equal(2, Join().ClientId);
        _server.Server.StopServer();
        Assert.Equal(GameStates.Destroyed, _server.Server.GameState);
        _server.Start();

        var next = Join();
        Assert.Equal(3, next.ClientId);
        // The first to join after the restart becomes host, whatever its id; the role is not tied
        // to id 2.
        Assert.Equal(3, _server.Server.HostId);
    }

    [Fact]
    public void GameDataFromAnOutsiderDuringAMatchClosesItsConnection()
    {
        var a = Join();
        a.SendGameMessage(Tags.StartGame);
        a.WaitFor(Tags.StartGame);

        // Connects without joining, so the server has a connection but no member to match the game
        // data to.
        var outsider = Connect();
        outsider.WaitConnected();
        outsider.SendGameData(s => Ready(s, 5));

        outsider.WaitDisconnected();
        _log.AssertLogged(LogLevel.Info, "GameDataTo: Server didn't have client");
        Assert.Empty(a.WithTag(Tags.GameData));
    }

    [Fact]
    public void AMalformedMessageEndsOnlyItsDatagram()
    {
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped a malformed datagram");
        var a = Join();
        a.Send(true, w =>
        {
            // A kick body starts with the four-byte game id. With one byte there is too little to
            // read, and the ready report behind it in the same datagram is lost as well.
            w.StartMessage(Tags.KickPlayer);
            w.Write((byte)0x20);
            w.EndMessage();
            RawGameClient.WriteGameData(w, s => Ready(s, a.ClientId), targetId: a.ClientId);
        });
        Poll.Until(() => _log.Contains(LogLevel.Warning, "VornNetServer: dropped a malformed datagram from client 2 (127.0.0.1:"), "the bad datagram was reported");

        a.SendGameData(s => Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 1, 1 })), targetId: a.ClientId);
        // If the rest of the bad datagram had been handled, the ready report would stand first
        // here and give 0702.
        Assert.Equal("010101", Hex(Sub(a.WaitFor(Tags.GameDataTo)[0])));
    }

    [Fact]
    public void AFloodOfMalformedDatagramsIsOneWarningLineForItsConnection()
    {
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped a malformed datagram");
        var a = Join();
        var b = Join();
        for (var i = 0; i < 300; i++)
        {
            // Each message is a datagram of its own, too short to hold a game id.
            a.SendMessage(Tags.KickPlayer, w => w.Write((byte)i), reliable: false);
        }

        // A valid message after the flood still gets through, so the bad datagrams did not cost
        // the sender its membership.
        a.SendGameData(s => Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 1, 1 })));
        b.WaitFor(Tags.GameData);

        var warnings = _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("dropped a malformed datagram", StringComparison.Ordinal));
        // Two lines are allowed, since the flood may run across the border between two warning
        // intervals.
        Assert.InRange(warnings, 1, 2);
        // A line break inside a log message would point to exception text with a stack trace,
        // which must not be written for bad input.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error || l.Message.Contains(Environment.NewLine, StringComparison.Ordinal));
    }

    // A datagram of over 64,000 bytes can arrive, but no relay can hold it; it cannot be built with the library's
    // writer, so the member here speaks the transport by hand.
    [Fact]
    public void GameDataTooLargeToRelayIsDroppedWithAWarningAndTheNextStillGoesOut()
    {
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped game data of 64500 bytes from client 2");
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, _server.Port);
        raw.SendTo([8, 0, 1, 0, .. RawGameClient.CompatibleHello()], server);
        // The socket has none of the raw client's waiting methods, so the server's own counts show
        // when each step is done. It has to be a member before b joins, as that makes it client 2
        // and host.
        Poll.Until(() => _server.Server.ConnectionCount == 1, "the server took the hand-made hello");
        // The bytes are delivery 0, length 4, the tag and game id 32.
        raw.SendTo([0, 4, 0, Tags.JoinGame, 32, 0, 0, 0], server);
        Poll.Until(() => _server.Server.Clients.Count == 1, "the hand-made member joined and is host");
        var b = Join();

        // One delivery byte, three of message header and a body of 64500 make 64504 bytes, which
        // still fits in a single UDP datagram.
        var big = new byte[1 + 3 + 64500];
        big[0] = 0;
        BitConverter.TryWriteBytes(big.AsSpan(1, 2), (ushort)64500);
        big[3] = Tags.GameData;
        BitConverter.TryWriteBytes(big.AsSpan(4, 4), VornNetServer.LocalGameId);
        // The body less four bytes of game id and three of sub-message header leaves 64493.
        var subLength = (ushort)(64500 - 4 - 3);
        BitConverter.TryWriteBytes(big.AsSpan(8, 2), subLength);
        big[10] = VornNetClient.DataFlag;
        // The content begins with object id 7; the bytes after it stay zero.
        big[11] = 7;
        raw.SendTo(big, server);
        // The same layout with a body of 9 bytes: four of game id, three of header and the content
        // 7, 1.
        raw.SendTo([0, 9, 0, Tags.GameData, 32, 0, 0, 0, 2, 0, VornNetClient.DataFlag, 7, 1], server);

        Assert.Equal("010701", Hex(Sub(b.WaitFor(Tags.GameData)[0])));
        _log.AssertLogged(LogLevel.Warning, "a relay holds at most 64000 bytes");
        Assert.Single(b.WithTag(Tags.GameData));
    }

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    // The sub-message of a received game-data message that holds exactly one, without its header.
    private static byte[] Sub(RawGameMessage message)
    {
        // Data addressed to one client has a packed target id after the game id, which has to be
        // skipped too. The result is the tag followed by the content: object 5 with state 1 gives
        // 01 05 01 in either delivery.
        var reader = message.Read();
        reader.ReadInt32();
        if (message.Tag == Tags.GameDataTo)
        {
            reader.ReadPackedInt32();
        }

        var sub = reader.ReadMessage();
        return [sub.Tag, .. sub.Buffer.AsSpan(sub.Offset, sub.Length)];
    }

    private static void Sub(MessageWriter writer, byte tag, Action<MessageWriter> write) => RawGameClient.WriteMessage(writer, tag, write);

    private static void Ready(MessageWriter writer, int clientId) => Sub(writer, VornNetClient.ReadyFlag, p => p.WritePacked(clientId));

    /// <summary>
    /// The vote is a call on object 11, the game-owned one. Voter and target are full four-byte
    /// integers, unlike the packed object id before them.
    /// </summary>
    private static void Vote(MessageWriter writer, int voter, int target) =>
        Sub(writer, VornNetClient.RpcFlag, p =>
        {
            p.WritePacked(11);
            p.Write((byte)RpcCalls.AddVote);
            p.Write(voter);
            p.Write(target);
        });

    // The second client's own object, 10, spawned for it by the host.
    private static void OwnState(MessageWriter writer) => Sub(writer, VornNetClient.DataFlag, p => p.Write(new byte[] { 10, 0x0B, 0x0C, 0x0D }));

    /// <summary>
    /// The fields are read back by position, so their order has to stay. An owner of HostInherit
    /// makes the object belong to the game and not to a client.
    /// </summary>
    private static void Spawn(MessageWriter writer, int ownerId, uint netId) =>
        Sub(writer, VornNetClient.SpawnFlag, p =>
        {
            p.WritePacked(0);
            p.WritePacked(ownerId);
            p.Write((byte)0);
            p.WritePacked(1);
            p.WritePacked(netId);
            Sub(p, 1, s => s.Write(0));
        });

    /// <summary>
    /// Writes something that client 3 may not send, with hostId and otherId as the identities it
    /// borrows. An unknown name throws, so a misspelt row cannot pass for a dropped message.
    /// </summary>
    private static void WriteForgery(MessageWriter s, string forgery, int hostId, int otherId)
    {
        switch (forgery)
        {
            case "spawn":
                // Owner 3 is the sender itself: a client may not spawn even an object of its own.
                Spawn(s, ownerId: 3, netId: 50);
                break;
            case "despawn":
                Sub(s, VornNetClient.DespawnFlag, p => p.WritePacked(11));
                break;
            case "game-owned state":
                Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 11, 1, 2 }));
                break;
            case "state of the host's object":
                Sub(s, VornNetClient.DataFlag, p => p.Write(new byte[] { 12, 1, 2 }));
                break;
            case "ready for another client":
                Ready(s, otherId);
                break;
            case "scene change for another client":
                Sub(s, VornNetClient.SceneChangeFlag, p =>
                {
                    p.WritePacked(otherId);
                    p.Write(VornNetClient.OnlineSceneName);
                });
                break;
            case "call on another's object":
                Sub(s, VornNetClient.RpcFlag, p => p.Write(new byte[] { 12, 7, 1 }));
                break;
            case "host-only call":
                Sub(s, VornNetClient.RpcFlag, p => p.Write(new byte[] { 11, (byte)RpcCalls.SetTasks, 3, 0 }));
                break;
            case "three votes from one sender":
                // None of these voters is the sender, client 3: two are other members, and 9 is
                // nobody in the game.
                Vote(s, voter: hostId, target: otherId);
                Vote(s, voter: otherId, target: hostId);
                Vote(s, voter: 9, target: otherId);
                break;
            case "cut-short sub-message":
                // The top bit of 0x8A announces another byte of the packed object id, and none
                // follows.
                Sub(s, VornNetClient.RpcFlag, p => p.Write((byte)0x8A));
                break;
            case "unknown tag 3":
            case "unknown tag 8":
            case "unknown tag 255":
                // The tag number is cut from the row's text. Object 10 is the sender's own, so
                // only the tag is wrong.
                Sub(s, byte.Parse(forgery["unknown tag ".Length..], System.Globalization.CultureInfo.InvariantCulture), p => p.Write(new byte[] { 10, 1 }));
                break;
            case "scene change to free play":
                Sub(s, VornNetClient.SceneChangeFlag, p =>
                {
                    // The id is the sender's own, so the scene name alone gets this one dropped.
                    p.WritePacked(3);
                    p.Write(VornNetClient.TutorialSceneName);
                });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(forgery), forgery, "no such forgery");
        }
    }

    /// <summary>
    /// Returns without waiting for the connection, so a test that sends something itself calls
    /// WaitConnected first. The client is recorded for Dispose.
    /// </summary>
    private RawGameClient Connect(byte[]? hello = null)
    {
        var client = new RawGameClient(_server.Port, hello);
        _clients.Add(client);
        return client;
    }

    private RawGameClient Join() => Connect().Join();

    // Clients 2 (host), 3 and 4; the host has spawned object 10 for client 3, 11 for the game and 12 for itself,
    // and both others have it.
    private (RawGameClient A, RawGameClient B, RawGameClient C) JoinThreeAndSpawn()
    {
        var a = Join();
        var b = Join();
        var c = Join();
        a.SendGameData(s =>
        {
            Spawn(s, b.ClientId, 10);
            Spawn(s, VornNetClient.HostInherit, 11);
            Spawn(s, a.ClientId, 12);
        });
        // From here on both clients hold one game-data message, so index 1 in NthGameData is the
        // next one relayed to them. The host gets no copy of its own message.
        b.WaitFor(Tags.GameData);
        c.WaitFor(Tags.GameData);
        return (a, b, c);
    }

    /// <summary>
    /// The index counts from zero, so index 1 waits until two messages have arrived.
    /// </summary>
    private static RawGameMessage NthGameData(RawGameClient receiver, int index) => receiver.WaitFor(Tags.GameData, index + 1)[index];

    /// <summary>
    /// Gives the message's length, tag and body without the delivery header, which is what Whole
    /// holds for a received message. The text is complete before the finally block recycles the
    /// writer.
    /// </summary>
    private static string GameDataHex(Action<MessageWriter> subs)
    {
        var writer = MessageWriter.Get();
        try
        {
            RawGameClient.WriteGameData(writer, subs);
            return Hex(writer.ToByteArray(includeHeader: false));
        }
        finally
        {
            writer.Recycle();
        }
    }
}
