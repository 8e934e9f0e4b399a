/*
 * Exercises how VornNetClient loses, keeps or moves its connection, and how it orders incoming
 * datagrams, against a fake matchmaker on loopback. Transport work happens off the main thread
 * while callbacks wait for a frame, so tests first wait for an arrival and then step the host to
 * let queued actions run. Client calls and static settings are reached inside Host.Enter(). The
 * fake server can withhold replies, intercept messages or send raw ones, which puts the client in
 * a chosen state before the event under test.
 */
using System.Buffers.Binary;
using System.Net;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Game;

public sealed class VornNetClientDisconnectTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly FakeMatchmaker _server = new();
    private readonly NetClientHost _a = new("a");

    /// <summary>
    /// The client goes before the server it talks to, and the log last, so that lines written
    /// during teardown still have a capture.
    /// </summary>
    public void Dispose()
    {
        _a.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ThePauseWatchdogClosesOffTheMainThreadAndLeavesTheRestToTheFrames()
    {
        var clock = new ManualClock();
        // The watchdog runs on this clock rather than on frame time, so it has to be in place
        // before hosting opens the connection.
        _a.Client.TransportClock = clock;
        _a.HostGame(_server);
        using (_a.Host.Enter())
        {
            VornNetClient.SecondsSuspendedBeforeDisconnect = 3;
        }

        _a.World.SetPaused(true);
        // 2000 ms is still inside the 3 second allowance. The next 1000 ms reaches it exactly, and
        // that is enough to close.
        clock.Advance(2000);
        Assert.True(_a.Client.AmConnected);
        clock.Advance(1000);

        // No frame has run since the pause. The connection is already closed and the server told,
        // but the client list, the final reason and the callback are still untouched.
        Assert.False(_a.Client.AmConnected);
        Poll.Until(() => _server.Peers[0].Disconnected, "the server saw the disconnect");
        Assert.NotEmpty(_a.Client.AllClients);
        Assert.Equal(DisconnectReasons.ExitGame, _a.Client.LastDisconnectReason);
        Assert.DoesNotContain("OnDisconnected", _a.Client.Calls);

        // The cleanup takes two frames: the first empties the client list, the second sets
        // FocusLost, raises OnDisconnected and shows the popup. Merging these steps would hide
        // that order.
        _a.Step();
        Assert.Empty(_a.Client.AllClients);
        Assert.Equal(DisconnectReasons.ExitGame, _a.Client.LastDisconnectReason);
        _a.Step();
        Assert.Equal(DisconnectReasons.FocusLost, _a.Client.LastDisconnectReason);
        Assert.Equal(1, _a.Client.Count("OnDisconnected"));
        Assert.Equal(1, _a.Client.PopupsShown);
    }

    [Fact]
    public void ResumingWithinTheAllowanceKeepsTheGame()
    {
        var clock = new ManualClock();
        _a.Client.TransportClock = clock;
        _a.HostGame(_server);
        using (_a.Host.Enter())
        {
            VornNetClient.SecondsSuspendedBeforeDisconnect = 3;
        }

        _a.World.SetPaused(true);
        clock.Advance(2000);
        _a.World.SetPaused(false);
        // Together with the 2 seconds before resuming this makes 5, past the allowance of 3, so a
        // watchdog left running would close the connection here.
        clock.Advance(3000);
        _a.Step(2);

        Assert.True(_a.Client.AmConnected);
        using (_a.Host.Enter())
        {
            // The test set 3, so reading 30 shows that the shortened allowance does not outlast
            // the pause.
            Assert.Equal(30, VornNetClient.SecondsSuspendedBeforeDisconnect);
        }
    }

    /// <summary>
    /// Each row gives the bytes sent with the disconnect and the reason they must turn into. A null
    /// text means that LastCustomDisconnect is not checked for that row.
    /// </summary>
    [Theory]
    [InlineData("01 0500 00 08 03 426F6F", DisconnectReasons.Custom, "Boo")]
    [InlineData("01 0200 00 08 00", DisconnectReasons.Custom, "The server disconnected you without a specific error message.")]
    [InlineData("01 0100 00 07", DisconnectReasons.Kicked, null)]
    [InlineData("01 0900 00 08", DisconnectReasons.Custom, "Forcibly disconnected from the server:\r\n\r\nThe remote sent a disconnect request")]
    [InlineData("02 33", DisconnectReasons.Custom, "Forcibly disconnected from the server:\r\n\r\nThe remote sent a disconnect request")]
    [InlineData("", DisconnectReasons.Error, null)]
    public void TheServersDisconnectBecomesAReason(string payloadHex, DisconnectReasons expected, string? custom)
    {
        _log.Expect(LogLevel.Warning, "disconnect notice is malformed");
        _a.HostGame(_server);
        // The spaces only make the rows readable; Convert.FromHexString would throw on them. The
        // row without digits becomes an empty array.
        _server.Disconnect(_server.Peers[0], Convert.FromHexString(payloadHex.Replace(" ", "")));
        _a.StepAfterArrival("the disconnect was queued");

        Assert.Equal(expected, _a.Client.LastDisconnectReason);
        if (custom != null)
        {
            Assert.Equal(custom, _a.Client.LastCustomDisconnect);
        }

        // Whatever the payload, the disconnect must be reported exactly once.
        Assert.Equal(1, _a.Client.Count("OnDisconnected"));
    }

    [Fact]
    public void ARedirectWhileConnectingMovesToTheNewServerInTheSameMode()
    {
        using var second = new FakeMatchmaker();
        // Returning true stops the fake from giving its normal answer; false lets it handle the
        // message. Only HostGame is replaced, so the redirect reaches a client that has no game
        // yet.
        _server.Intercept = (peer, m) =>
        {
            if (m.Tag != Tags.HostGame)
            {
                return false;
            }

            _server.SendMessage(peer, Tags.Redirect, true, w =>
            {
                // The address bytes 7F 00 00 01, read as little-endian, give 0x0100007F. Written
                // in the same byte order they go out as 7F 00 00 01 again, and the client logs
                // 127.0.0.1.
                w.Write(BinaryPrimitives.ReadUInt32LittleEndian(IPAddress.Loopback.GetAddressBytes()));
                w.Write(second.Port);
            });
            return true;
        };
        _a.Connect(_server, MatchMakerModes.HostAndClient);
        _a.StepAfterArrival("the redirect arrived");
        Assert.True(_log.Contains(LogLevel.Info, $"Redirected to: 127.0.0.1:{second.Port}"));
        // Leaving the first server records a reason although the move is not a failure; the popup
        // count below confirms that the player is not told.
        Assert.Equal(DisconnectReasons.ExitGame, _a.Client.LastDisconnectReason);

        // The new connection opens only after more frames. From there each wait covers one stage,
        // in order: acknowledgement, HostGame reply, JoinedGame reply.
        _a.Host.RunUntil(() => _a.Client.AmConnected, 10, "the connection to the new server was opened");
        _a.StepAfter(() => _a.Client.ConnectionState == ConnectionState.Connected, "the new server acknowledged");
        _a.StepAfterArrival("the new server's HostGame reply arrived");
        _a.StepAfterArrival("the new server's JoinedGame reply arrived");
        Assert.True(_a.Client.AmHost);
        Assert.Equal(0, _a.Client.PopupsShown);
        // The client asked the second server to host instead of joining, so the mode given to
        // Connect survived the redirect.
        Assert.Single(second.ReceivedWithTag(Tags.HostGame));
    }

    /// <summary>
    /// Each row breaks one condition for following a redirect: the first sends it unreliably while
    /// connecting, the second reliably but after the join.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ARedirectUnreliablyOrAfterTheJoinIsIgnored(bool reliable, bool whileConnecting)
    {
        _log.Expect(LogLevel.Warning, "ignored a redirect");
        if (whileConnecting)
        {
            // Without a reply the client stays connected but not joined. Waiting for the tag
            // ensures that the server has the peer before Peers[0] is used.
            _server.Unanswered.Add(Tags.HostGame);
            _a.Connect(_server, MatchMakerModes.HostAndClient);
            _server.WaitForTag(Tags.HostGame);
        }
        else
        {
            _a.HostGame(_server);
        }

        // Both messages share one datagram and are handled in order, so the log line from the
        // AlterGame message proves that the redirect was already dealt with. Checking without it
        // could pass merely because nothing had arrived.
        _server.Send(_server.Peers[0], reliable, w =>
        {
            w.StartMessage(Tags.Redirect);
            w.Write(0x0100007Fu);
            w.Write((ushort)1);
            w.EndMessage();
            w.StartMessage(Tags.AlterGame);
            w.Write(_a.Client.GameId);
            w.Write((byte)9);
            w.EndMessage();
        });
        Poll.Until(() => _log.Contains(LogLevel.Info, "Alter unknown"), "the message after the redirect was handled");
        _a.Step(3);

        // Following the redirect would have changed this to port 1.
        Assert.Equal(_server.Port, _a.Client.NetworkPort);
        Assert.True(_a.Client.AmConnected);
    }

    [Fact]
    public void ReliableGameDataWaitsForTheOnlineSceneAndUnreliableIsDropped()
    {
        _a.HostGame(_server);
        using var b = new NetClientHost("b");
        b.JoinGame(_server, _a.Client.GameId);
        var peer = _server.PeerWithId(2);
        // The two spawns differ in their net id: 8 goes unreliably and 9 reliably, so the id that
        // survives tells which one was kept.
        foreach (var reliable in new[] { false, true })
        {
            _server.SendMessage(peer, Tags.GameData, reliable, w =>
            {
                w.Write(b.Client.GameId);
                w.StartMessage(VornNetClient.SpawnFlag);
                w.WritePacked(0u);
                w.WritePacked(VornNetClient.HostInherit);
                w.Write((byte)0);
                w.WritePacked(1);
                w.WritePacked(reliable ? 9u : 8u);
                w.StartMessage(1);
                w.Write(5);
                w.EndMessage();
                w.EndMessage();
            });
        }

        Poll.Until(() => b.Client.QueuedPreSpawn == 1, "the reliable spawn waited for the online scene");
        // Frames alone must not release the queued spawn; it takes the online scene.
        b.Step(2);
        Assert.Empty(b.Client.AllObjects);

        b.LoadScene(VornNetClient.OnlineSceneName);
        b.Step();
        // The queued spawn is applied once the scene is there. Object 8 is absent because it was
        // dropped, not delayed.
        Assert.Equal([9u], b.Client.AllObjects.Select(o => o.NetId));
        _server.WaitForTag(Tags.GameData);
        Assert.Contains("CoOnPlayerChangedScene(2,OnlineGame)", b.Client.Calls);
    }

    [Fact]
    public void DatagramsOfOneConnectionAreHandledOneAtATime()
    {
        _a.HostGame(_server);
        var client = _a.Client;
        const int Joins = 400;
        // Joiners get ids from 10 up. Even ones name client 1, the local client, as host and odd
        // ones name themselves: i = 0 gives id 10 with host 1, i = 1 gives id 11 with host 11.
        var datagrams = Enumerable.Range(0, Joins).Select(i =>
        {
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.StartMessage(Tags.JoinGame);
            writer.Write(client.GameId);
            writer.Write(10 + i);
            writer.Write(i % 2 == 0 ? 1 : 10 + i);
            writer.EndMessage();
            // The bytes are taken before Recycle, after which the writer may be reused for the
            // next datagram.
            var bytes = writer.ToByteArray(false);
            writer.Recycle();
            return bytes;
        }).ToList();

        // Every call gets this same object, which stands for the one connection, while up to eight
        // threads hand in datagrams at once.
        var gate = new object();
        Parallel.ForEach(datagrams, new ParallelOptions { MaxDegreeOfParallelism = 8 }, bytes =>
            client.HandleDatagramForTest(MessageReader.Get(bytes), SendOption.Reliable, gate));
        // The callbacks queued by the threads run here, in the order in which the datagrams were
        // handled.
        _a.Step();

        // In handling order every announcement names its host, so the local client becomes host again exactly after
        // each announcement that makes someone else host.
        var calls = client.Calls.SkipWhile(c => !c.StartsWith("OnPlayerJoined", StringComparison.Ordinal)).ToList();
        var becameHost = 0;
        // The local client already hosts after HostGame, so a first announcement naming it is no
        // change.
        var wasHost = true;
        foreach (var call in calls.Where(c => c.StartsWith("OnPlayerJoined", StringComparison.Ordinal)))
        {
            // Cuts the id out of a call such as "OnPlayerJoined(11)" by dropping the prefix and
            // the closing bracket.
            var id = int.Parse(call["OnPlayerJoined(".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
            var isHost = (id - 10) % 2 == 0;
            // Counts changes from another host back to the local client. For joiners handled as
            // 10, 11, 13, 12 the host is local, other, other, local, which makes one change.
            if (isHost && !wasHost)
            {
                becameHost++;
            }

            wasHost = isHost;
        }

        // A lost or doubled join breaks the first count. Interleaved handling, where host and
        // joiner come from different datagrams, breaks the second.
        Assert.Equal(Joins, client.Count("OnPlayerJoined"));
        Assert.Equal(becameHost, client.Count("OnBecomeHost"));
    }
}
