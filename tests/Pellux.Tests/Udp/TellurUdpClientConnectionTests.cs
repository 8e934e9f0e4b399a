/*
 * Tests the client connection against a plain UDP socket that plays the server, so the exact bytes
 * on the wire can be checked. Connected runs the handshake for tests that need a live connection:
 * it reads the hello, acknowledges it and gives back the client's address. Tests then send
 * hand-written hex to that address or read the client's datagrams with ReceiveAtServer. To show
 * that nothing was sent, they shorten the receive timeout and expect a SocketException. The
 * silent-server test moves a manual clock instead of waiting in real time.
 */
using System.Net;
using System.Net.Sockets;
using Pellux.Testing;
using Pellux.Udp;

namespace Pellux.Tests.Udp;

public sealed class TellurUdpClientConnectionTests : IDisposable
{
    private readonly Socket _server = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    public TellurUdpClientConnectionTests()
    {
        // Port 0 lets the system pick a free port. The timeout turns a datagram that never comes
        // into a failed test instead of a hang.
        _server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _server.ReceiveTimeout = 5000;
    }

    private IPEndPoint ServerEndPoint => (IPEndPoint)_server.LocalEndPoint!;

    public void Dispose() => _server.Dispose();

    [Fact]
    public void HelloWithoutPayloadIsFourBytesAndItsAckConnects()
    {
        using var client = new TellurUdpClientConnection(ServerEndPoint);
        client.ConnectAsync();
        Assert.Equal(ConnectionState.Connecting, client.State);
        var (hello, from) = ReceiveAtServer();
        // Kind 08, then id 1 with its high byte first, then one more byte. The acknowledgement
        // below repeats the id after kind 0A, and until it is sent the client has to stay in
        // Connecting.
        Assert.Equal("08000100", Hex.Of(hello));

        _server.SendTo(Hex.Bytes("0A 0001 FF"), from);
        WaitFor.Condition(() => client.State == ConnectionState.Connected, "the client connected after its hello was acknowledged");
    }

    [Fact]
    public void DatagramsFromOtherHostsAndEmptyDatagramsAreIgnored()
    {
        using var client = Connected(out var clientEndPoint);
        var received = new List<string>();
        client.DataReceived += e =>
        {
            lock (received)
            {
                received.Add(Hex.Of(e.Message.Buffer.AsSpan(e.Message.Offset, e.Message.Length)));
            }

            e.Message.Recycle();
        };

        // The stranger's datagrams go out before the server's, so once 22 is in, the others have
        // had their turn. The 09 is the disconnect kind and would end the connection if its sender
        // were not checked.
        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stranger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        stranger.SendTo(Hex.Bytes("00 11"), clientEndPoint);
        stranger.SendTo([], clientEndPoint);
        stranger.SendTo(Hex.Bytes("09"), clientEndPoint);
        _server.SendTo([], clientEndPoint);
        _server.SendTo(Hex.Bytes("00 22"), clientEndPoint);

        WaitFor.Condition(() => { lock (received) { return received.Count > 0; } }, "the server's datagram arrived after the stranger's");
        Assert.Equal(["22"], received);
        Assert.Equal(ConnectionState.Connected, client.State);
    }

    [Fact]
    public void DisconnectSendsNineAndThePayloadOnceAcrossRacingThreads()
    {
        using var client = Connected(out _);
        int events = 0;
        client.Disconnected += (_, _) => Interlocked.Increment(ref events);
        var writer = MessageWriter.Get(SendOption.None);
        writer.StartMessage(1);
        writer.Write((byte)0x2A);
        writer.EndMessage();

        // Lines the four threads up so that their Disconnect calls really compete. They share one
        // writer, which is why it is recycled only after the joins.
        using var start = new Barrier(4);
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            client.Disconnect("bye", writer);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        writer.Recycle();

        // The two literals join to 09 0100 01 2A: the kind, a length of 1 with its low byte first,
        // tag 1 and the payload byte. The receive after it must time out, or a second thread has
        // sent too.
        Assert.Equal("0901000" + "12A", Hex.Of(ReceiveAtServer().Bytes));
        _server.ReceiveTimeout = 200;
        Assert.Throws<SocketException>(() => ReceiveAtServer());
        Assert.Equal(1, events);
    }

    [Fact]
    public void DisposingANeverConnectedClientSendsNothingAndRaisesNothing()
    {
        var client = new TellurUdpClientConnection(ServerEndPoint);
        int events = 0;
        client.Disconnected += (_, _) => events++;
        client.Dispose();
        _server.ReceiveTimeout = 200;
        Assert.Throws<SocketException>(() => ReceiveAtServer());
        Assert.Equal(0, events);
    }

    [Fact]
    public void SilentServerEndsTheConnectionWhenTheHelloTimesOut()
    {
        var clock = new ManualClock();
        using var client = new TellurUdpClientConnection(ServerEndPoint, IPMode.IPv4, clock);
        string? reason = null;
        client.Disconnected += (_, e) => reason = e.Reason;
        client.ConnectAsync();
        // 500 steps of 10 ms bring the clock to exactly 5,000 ms, the limit named in the reason.
        // Resends happen here because the loop asks for them after each step.
        for (int t = 0; t < 5000; t += 10)
        {
            clock.Advance(10);
            client.ResendPacketsIfNeeded();
        }

        Assert.Equal("Reliable packet 1 (size=4) was not ack'd after 5000ms (6 resends)", reason);
        Assert.Equal(ConnectionState.NotConnected, client.State);
        var datagrams = new List<string>();
        _server.ReceiveTimeout = 500;
        while (datagrams.LastOrDefault() != "09")
        {
            datagrams.Add(Hex.Of(ReceiveAtServer().Bytes));
        }

        // Seven hellos are the first send and its 6 resends; the 09 follows once the client gives
        // up. They have queued in the server socket, and the loop above reads until that 09.
        Assert.Equal(Enumerable.Repeat("08000100", 7).Append("09"), datagrams);
    }

    [Fact]
    public async Task PeersDisconnectRaisesWithItsPayloadAndTheRemoteReason()
    {
        using var client = Connected(out var clientEndPoint);
        var seen = new TaskCompletionSource<(string, string)>();
        // The hex is taken inside the handler, while the message is still valid. It begins after
        // the kind byte, so 09 0100 03 07 gives 01000307.
        client.Disconnected += (_, e) => seen.TrySetResult((e.Reason, Hex.Of(e.Message!.Buffer.AsSpan(e.Message.Offset, e.Message.Length))));
        _server.SendTo(Hex.Bytes("09 0100 03 07"), clientEndPoint);
        var result = await seen.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(("The remote sent a disconnect request", "01000307"), result);
    }

    private TellurUdpClientConnection Connected(out IPEndPoint clientEndPoint)
    {
        var client = new TellurUdpClientConnection(ServerEndPoint);
        client.ConnectAsync();
        var (_, from) = ReceiveAtServer();
        _server.SendTo(Hex.Bytes("0A 0001 FF"), from);
        WaitFor.Condition(() => client.State == ConnectionState.Connected, "the client connected");
        // Built from the loopback address and the client's port alone, so it can be sent to even
        // if the client's socket is bound to a wildcard address. The caller owns the returned
        // client.
        clientEndPoint = new IPEndPoint(IPAddress.Loopback, client.LocalEndPoint!.Port);
        return client;
    }

    private (byte[] Bytes, EndPoint From) ReceiveAtServer()
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int count = _server.ReceiveFrom(buffer, ref from);
        return (buffer[..count], from);
    }
}
