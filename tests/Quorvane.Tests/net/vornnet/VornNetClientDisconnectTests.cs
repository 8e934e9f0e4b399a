/*
 * Covers how a matchmaker client loses, moves or keeps its connection, and how it treats messages
 * that come at an awkward time. The base class supplies client A, the fake Server and the captured
 * Logs. Messages arrive outside the frame loop while their visible effects wait for a frame, so
 * tests first wait for an arrival or log line and then step. The pause tests share a helper that
 * puts the transport on a manual clock, so no real time has to pass.
 */
using System.Buffers.Binary;
using System.Net;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Pellux.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public sealed class VornNetClientDisconnectTests : MatchmakerClientTestBase
{
    [Fact]
    public void ThePauseWatchdogClosesOffTheMainThreadAndLeavesTheRestToTheFrames()
    {
        var clock = HostAndPauseWithThreeSecondAllowance();
        // Two seconds are within the three-second allowance; the next 1000 ms reach it. No frame
        // is stepped in between, so the close cannot depend on the frame loop.
        clock.Advance(2000);
        Assert.True(A.Client.AmConnected);
        clock.Advance(1000);

        Assert.False(A.Client.AmConnected);
        Poll.Until(() => Server.Peers[0].Disconnected, "the server saw the disconnect");
        // Only the connection is gone so far. The client list and callbacks belong to the frames
        // and must be untouched.
        Assert.NotEmpty(A.Client.AllClients);
        Assert.Equal(DisconnectReasons.ExitGame, A.Client.LastDisconnectReason);
        Assert.DoesNotContain("OnDisconnected", A.Client.Calls);

        // The cleanup takes two frames: the first empties the client list with the reason still
        // ExitGame, the second sets FocusLost, calls OnDisconnected and shows the popup.
        A.Step();
        Assert.Empty(A.Client.AllClients);
        Assert.Equal(DisconnectReasons.ExitGame, A.Client.LastDisconnectReason);
        A.Step();
        Assert.Equal(DisconnectReasons.FocusLost, A.Client.LastDisconnectReason);
        Assert.Equal(1, A.Client.Count("OnDisconnected"));
        Assert.Equal(1, A.Client.PopupsShown);
    }

    [Fact]
    public void ResumingWithinTheAllowanceKeepsTheGame()
    {
        var clock = HostAndPauseWithThreeSecondAllowance();
        clock.Advance(2000);
        A.World.SetPaused(false);
        // Five seconds have now passed since the pause, beyond the allowance, so a watchdog still
        // running would have closed the connection.
        clock.Advance(3000);
        A.Step(2);

        Assert.True(A.Client.AmConnected);
        using (A.Host.Enter())
        {
            // The helper set 3, so reading 30 shows that a shortened allowance does not outlast
            // the pause.
            Assert.Equal(30, VornNetClient.SecondsSuspendedBeforeDisconnect);
        }
    }

    /// <summary>
    /// A notice is 01, then a message of length, tag 0 and body. In the first row the five-byte
    /// body is reason 8 and the string "Boo"; in the second the string is empty and a default text
    /// stands in. The fourth claims nine bytes but has one, and the fifth does not start with 01,
    /// so both fall back to the general text. No payload at all gives Error.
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
        Logs.Expect(LogLevel.Warning, "disconnect notice is malformed");
        A.HostGame(Server);
        Server.Disconnect(Server.Peers[0], Convert.FromHexString(payloadHex.Replace(" ", "")));
        A.StepAfterArrival("the disconnect was queued");

        Assert.Equal(expected, A.Client.LastDisconnectReason);
        if (custom != null)
        {
            Assert.Equal(custom, A.Client.LastCustomDisconnect);
        }

        Assert.Equal(1, A.Client.Count("OnDisconnected"));
    }

    [Fact]
    public void ARedirectWhileConnectingMovesToTheNewServerInTheSameMode()
    {
        using var second = new FakeMatchmaker();
        // Returning true takes over the answer to HostGame, so the first server sends a redirect
        // in place of its usual reply. Other tags return false and are answered normally.
        Server.Intercept = (peer, m) =>
        {
            if (m.Tag != Tags.HostGame)
            {
                return false;
            }

            Server.SendMessage(peer, Tags.Redirect, true, w =>
            {
                w.Write(BinaryPrimitives.ReadUInt32LittleEndian(IPAddress.Loopback.GetAddressBytes()));
                w.Write(second.Port);
            });
            return true;
        };
        A.Connect(Server, MatchMakerModes.HostAndClient);
        A.StepAfterArrival("the redirect arrived");
        Assert.True(Logs.Contains(LogLevel.Info, $"Redirected to: 127.0.0.1:{second.Port}"));
        // Leaving the first server counts as a deliberate exit, which is why no popup may appear
        // by the end.
        Assert.Equal(DisconnectReasons.ExitGame, A.Client.LastDisconnectReason);

        // The new connection goes through its stages in order: opened, acknowledged, HostGame
        // answered, JoinedGame answered. Each needs a frame after its arrival before the next can
        // follow.
        A.Host.RunUntil(() => A.Client.AmConnected, 10, "the connection to the new server was opened");
        A.StepAfter(() => A.Client.ConnectionState == ConnectionState.Connected, "the new server acknowledged");
        A.StepAfterArrival("the new server's HostGame reply arrived");
        A.StepAfterArrival("the new server's JoinedGame reply arrived");
        Assert.True(A.Client.AmHost);
        Assert.Equal(0, A.Client.PopupsShown);
        Assert.Single(second.ReceivedWithTag(Tags.HostGame));
    }

    /// <summary>
    /// Each row breaks one condition: the first redirect is unreliable but comes while connecting,
    /// the second is reliable but comes after the join.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ARedirectUnreliablyOrAfterTheJoinIsIgnored(bool reliable, bool whileConnecting)
    {
        Logs.Expect(LogLevel.Warning, "ignored a redirect");
        if (whileConnecting)
        {
            // Leaving HostGame unanswered holds the client in the connecting stage.
            Server.Unanswered.Add(Tags.HostGame);
            A.Connect(Server, MatchMakerModes.HostAndClient);
            Server.WaitForTag(Tags.HostGame);
        }
        else
        {
            A.HostGame(Server);
        }

        Server.Send(Server.Peers[0], reliable, w =>
        {
            w.StartMessage(Tags.Redirect);
            w.Write(0x0100007Fu);
            w.Write((ushort)1);
            w.EndMessage();
            // A marker in the same datagram. Its "Alter unknown" log line shows that the redirect
            // before it has been dealt with, so the checks below do not pass merely by running
            // early.
            w.StartMessage(Tags.AlterGame);
            w.Write(A.Client.GameId);
            w.Write((byte)9);
            w.EndMessage();
        });
        Poll.Until(() => Logs.Contains(LogLevel.Info, "Alter unknown"), "the message after the redirect was handled");
        A.Step(3);

        Assert.Equal(Server.Port, A.Client.NetworkPort);
        Assert.True(A.Client.AmConnected);
    }

    [Fact]
    public void ReliableGameDataWaitsForTheOnlineSceneAndUnreliableIsDropped()
    {
        A.HostGame(Server);
        using var b = new NetClientHost("b");
        b.JoinGame(Server, A.Client.GameId);
        var peer = Server.PeerWithId(2);
        // The same spawn is sent twice, with net id 8 unreliably and 9 reliably, so the ids left
        // at the end tell which one was kept.
        foreach (var reliable in new[] { false, true })
        {
            Server.SendMessage(peer, Tags.GameData, reliable, w =>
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
        // Stepping alone must not release the queued spawn; loading the online scene does.
        b.Step(2);
        Assert.Empty(b.Client.AllObjects);

        b.LoadScene(VornNetClient.OnlineSceneName);
        b.Step();
        Assert.Equal([9u], b.Client.AllObjects.Select(o => o.NetId));
        Server.WaitForTag(Tags.GameData);
        Assert.Contains("CoOnPlayerChangedScene(2,OnlineGame)", b.Client.Calls);
    }

    [Fact]
    public void DatagramsOfOneConnectionAreHandledOneAtATime()
    {
        A.HostGame(Server);
        var client = A.Client;
        const int Joins = 400;
        // Player ids run from 10 to 409. Even indexes name client 1 as host and odd ones name the
        // joining player, so the host keeps changing hands.
        var datagrams = Enumerable.Range(0, Joins).Select(i =>
        {
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.StartMessage(Tags.JoinGame);
            writer.Write(client.GameId);
            writer.Write(10 + i);
            writer.Write(i % 2 == 0 ? 1 : 10 + i);
            writer.EndMessage();
            var bytes = writer.ToByteArray(false);
            writer.Recycle();
            return bytes;
        }).ToList();

        var gate = new object();
        // Eight workers deliver at once and share one gate. Overlapping handling could lose a join
        // or miscount host changes.
        Parallel.ForEach(datagrams, new ParallelOptions { MaxDegreeOfParallelism = 8 }, bytes =>
            client.HandleDatagramForTest(MessageReader.Get(bytes), SendOption.Reliable, gate));
        // The recorded callbacks are run by the frame, so they are read after this step.
        A.Step();

        // In handling order every announcement names its host, so the local client becomes host again exactly after
        // each announcement that makes someone else host.
        var calls = client.Calls.SkipWhile(c => !c.StartsWith("OnPlayerJoined", StringComparison.Ordinal)).ToList();
        // Replays the joins in the order they were handled, which varies between runs, to work out
        // the expected count. For ids 10, 11, 13, 12 the local client loses the host role at 11
        // and regains it at 12, giving one.
        var becameHost = 0;
        var wasHost = true;
        foreach (var call in calls.Where(c => c.StartsWith("OnPlayerJoined", StringComparison.Ordinal)))
        {
            var id = int.Parse(call["OnPlayerJoined(".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
            var isHost = (id - 10) % 2 == 0;
            if (isHost && !wasHost)
            {
                becameHost++;
            }

            wasHost = isHost;
        }

        Assert.Equal(Joins, client.Count("OnPlayerJoined"));
        Assert.Equal(becameHost, client.Count("OnBecomeHost"));
    }

    /// <summary>Hosts a game on a hand-driven transport clock, allows three seconds of pause, and pauses the world.</summary>
    private ManualClock HostAndPauseWithThreeSecondAllowance()
    {
        var clock = new ManualClock();
        // Set before hosting, so that the connection is made on this clock.
        A.Client.TransportClock = clock;
        A.HostGame(Server);
        using (A.Host.Enter())
        {
            // The allowance has to be in place before the pause below, which starts the countdown.
            VornNetClient.SecondsSuspendedBeforeDisconnect = 3;
        }

        A.World.SetPaused(true);
        return clock;
    }
}
