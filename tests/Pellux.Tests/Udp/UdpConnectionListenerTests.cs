/*
 * Tests the server side of the protocol: how a listener admits, refuses, acknowledges and drops
 * clients, and how its connections end. The constructor starts one listener on loopback, and its
 * NewConnection handler queues the handshake bytes with the server connection. Connect joins a
 * real client and returns it with its server half from that queue. RawClient and Receive work with
 * bare sockets where the exact bytes matter. Tests that need another handler or a manual clock
 * build their own listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Pellux.Testing;
using Pellux.Udp;

namespace Pellux.Tests.Udp;

public sealed class UdpConnectionListenerTests : IDisposable
{
    private readonly UdpConnectionListener _listener = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly ConcurrentQueue<(byte[] Handshake, UdpServerConnection Connection)> _admitted = new();

    public UdpConnectionListenerTests()
    {
        // Subscribed before Start, so no admission is missed. The handshake is copied out before
        // the recycle, since its buffer may then be reused, and the queue is concurrent because
        // the handler runs off the test thread.
        _listener.NewConnection += e =>
        {
            var data = e.HandshakeData;
            _admitted.Enqueue((data.Buffer.AsSpan(data.Offset, data.Length).ToArray(), (UdpServerConnection)e.Connection));
            data.Recycle();
        };
        _listener.Start();
    }

    private IPEndPoint ServerEndPoint => new(IPAddress.Loopback, _listener.LocalEndPoint!.Port);

    public void Dispose() => _listener.Dispose();

    [Fact]
    public void ClientConnectsExchangesReliableMessagesAndDisconnects()
    {
        using var client = new TellurUdpClientConnection(ServerEndPoint);
        client.ConnectAsync([0x10, 0x20, 0x30]);
        WaitFor.Condition(() => client.State == ConnectionState.Connected, "the client was admitted and acknowledged");
        // Taken without a wait: the handler must already have run by the time the client sees its
        // acknowledgement.
        Assert.True(_admitted.TryDequeue(out var admitted));
        Assert.Equal(new byte[] { 0x10, 0x20, 0x30 }, admitted.Handshake);
        var server = admitted.Connection;
        Assert.Equal(ConnectionState.Connected, server.State);
        Assert.Equal(1, _listener.ConnectionCount);

        var atServer = new ConcurrentQueue<int>();
        var atClient = new ConcurrentQueue<int>();
        server.DataReceived += e => Collect(e, atServer);
        client.DataReceived += e => Collect(e, atClient);
        var writer = MessageWriter.Get(SendOption.Reliable);
        for (int i = 0; i < 100; i++)
        {
            // One writer serves both directions and all rounds. Without the clear, each message
            // would also carry the numbers before it.
            writer.Clear(SendOption.Reliable);
            writer.Write(i);
            client.Send(writer);
            server.Send(writer);
        }

        writer.Recycle();
        WaitFor.Condition(() => atServer.Count == 100 && atClient.Count == 100, "a hundred messages arrived each way");
        // Sorted before comparing, so this checks that each number came exactly once, not the
        // order in which they came.
        Assert.Equal(Enumerable.Range(0, 100), atServer.Order());
        Assert.Equal(Enumerable.Range(0, 100), atClient.Order());

        string? serverReason = null;
        server.Disconnected += (_, e) => serverReason = e.Reason;
        client.Disconnect("leaving");
        WaitFor.Condition(() => serverReason != null, "the server connection heard the client leave");
        Assert.Equal("The remote sent a disconnect request", serverReason);
        // The event can be raised before the connection is taken out of the table, so the count is
        // polled.
        WaitFor.Condition(() => _listener.ConnectionCount == 0, "the ended connection left the table");
    }

    [Fact]
    public async Task ServerDisconnectReachesTheClientWithItsPayload()
    {
        using var client = Connect(out var server);
        var seen = new TaskCompletionSource<(string, string)>();
        client.Disconnected += (_, e) => seen.TrySetResult((e.Reason, Hex.Of(e.Message!.Buffer.AsSpan(e.Message.Offset, e.Message.Length))));
        var reasons = new List<string>();
        server.Disconnected += (_, e) => reasons.Add(e.Reason);

        var writer = MessageWriter.Get(SendOption.None);
        writer.StartMessage(1);
        writer.Write((byte)4);
        writer.EndMessage();
        server.Disconnect("kicked", writer);
        // Only the first call counts: the reasons list holds just "kicked", and the client gets
        // the payload 0100 01 04, which is length 1, tag 1 and the byte 4.
        server.Disconnect("again", writer);
        writer.Recycle();

        WaitFor.Condition(() => seen.Task.IsCompleted, "the client heard the server's disconnect");
        Assert.Equal(("The remote sent a disconnect request", "01000104"), await seen.Task);
        Assert.Equal(["kicked"], reasons);
        Assert.Equal(0, _listener.ConnectionCount);
    }

    [Fact]
    public void HelloIsAcknowledgedWithItsOwnIdEvenWhenTheSubscriberRecyclesAndTheBufferIsReused()
    {
        using var listener = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, 0));
        listener.NewConnection += e =>
        {
            var buffer = e.HandshakeData.Buffer;
            e.HandshakeData.Recycle();
            // Overwrites the place the hello's id was read from. If the listener took the id from
            // this buffer after the handler, the reply would carry EEEE instead of 0001.
            buffer.AsSpan(0, 8).Fill(0xEE);
        };
        listener.Start();
        using var raw = RawClient();
        raw.SendTo(Hex.Bytes("08 0001 00 AA"), new IPEndPoint(IPAddress.Loopback, listener.LocalEndPoint!.Port));
        Assert.Equal("0A0001FE", Hex.Of(Receive(raw)));
    }

    [Fact]
    public void DataFromAnUnknownEndpointIsDroppedUnansweredAndALaterHelloConnects()
    {
        using var raw = RawClient();
        // A reliable message, an unreliable one and an empty datagram, none of them a hello. An
        // answer to any would be the first thing received below, in place of the acknowledgement.
        raw.SendTo(Hex.Bytes("01 0001 00"), ServerEndPoint);
        raw.SendTo(Hex.Bytes("00 0000 01"), ServerEndPoint);
        raw.SendTo([], ServerEndPoint);
        raw.SendTo(Hex.Bytes("08 0001 00"), ServerEndPoint);
        Assert.Equal("0A0001FE", Hex.Of(Receive(raw)));
        Assert.Single(_admitted);
        Assert.Empty(_admitted.Single().Handshake);

        // A repeated hello from the same endpoint, as when the first acknowledgement is lost. It
        // must be acknowledged again without admitting a second connection.
        raw.SendTo(Hex.Bytes("08 0001 00"), ServerEndPoint);
        Assert.Equal("0A0001FE", Hex.Of(Receive(raw)));
        Assert.Single(_admitted);
    }

    [Theory]
    [InlineData("08", "")]
    [InlineData("08 0001", "")]
    [InlineData("08 0001 00 01 02", "0102")]
    public void HandshakeDataIsExactlyTheBytesAfterTheFourthAndShortHellosStillConnect(string hello, string handshake)
    {
        using var raw = RawClient();
        raw.SendTo(Hex.Bytes(hello), ServerEndPoint);
        WaitFor.Condition(() => !_admitted.IsEmpty, "the hello made a connection");
        Assert.Equal(handshake, Hex.Of(_admitted.Single().Handshake));
    }

    [Fact]
    public void HellosBeyondTheCapAreRefusedAndDisposedConnectionsFreeTheirPlace()
    {
        _listener.MaxConnections = 2;
        using var first = Connect(out _);
        using var second = Connect(out var secondServer);
        using var raw = RawClient();
        raw.SendTo(Hex.Bytes("08 0001 00"), ServerEndPoint);
        // A refused hello gets no reply, so the only sign of it is a receive that times out.
        raw.ReceiveTimeout = 300;
        Assert.Throws<SocketException>(() => Receive(raw));
        Assert.Equal(2, _listener.ConnectionCount);

        secondServer.Dispose();
        // The place is free once the second client has heard the end. The same raw endpoint then
        // tries again, which shows that the earlier refusal left nothing behind against it.
        WaitFor.Condition(() => second.State == ConnectionState.NotConnected, "the disposed server connection told its client");
        raw.ReceiveTimeout = 5000;
        raw.SendTo(Hex.Bytes("08 0001 00"), ServerEndPoint);
        Assert.Equal("0A0001FE", Hex.Of(Receive(raw)));
    }

    [Fact]
    public void OwnerRefusingInItsHandlerDisposesAtOnceAndTheClientHearsIt()
    {
        using var listener = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, 0));
        listener.NewConnection += e =>
        {
            e.HandshakeData.Recycle();
            e.Connection.Dispose();
        };
        listener.Start();
        using var raw = RawClient();
        raw.SendTo(Hex.Bytes("08 0001 00"), new IPEndPoint(IPAddress.Loopback, listener.LocalEndPoint!.Port));
        // The first datagram back is the disconnect, not an acknowledgement, so the client never
        // takes itself for connected.
        Assert.Equal("09", Hex.Of(Receive(raw)));
        Assert.Equal(0, listener.ConnectionCount);
    }

    [Fact]
    public void DisposingTheListenerTellsEveryClientAndRaisesNothingOnTheServerSide()
    {
        using var a = Connect(out var serverA);
        using var b = Connect(out var serverB);
        int serverEvents = 0;
        serverA.Disconnected += (_, _) => serverEvents++;
        serverB.Disconnected += (_, _) => serverEvents++;
        var reasons = new ConcurrentQueue<string>();
        a.Disconnected += (_, e) => reasons.Enqueue(e.Reason);
        b.Disconnected += (_, e) => reasons.Enqueue(e.Reason);

        _listener.Dispose();
        WaitFor.Condition(() => reasons.Count == 2, "both clients heard the listener close");
        Assert.All(reasons, r => Assert.Equal("The remote sent a disconnect request", r));
        // Closing the listener is the owner's own act, so its connections raise no event, while
        // both clients are told over the wire.
        Assert.Equal(0, serverEvents);
        Assert.Equal(0, _listener.ConnectionCount);
    }

    [Fact]
    public void ResendPumpRunsEvery100MsOfTheClockFromConstruction()
    {
        var clock = new ManualClock();
        using var listener = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, 0), IPMode.IPv4, null, clock);
        UdpServerConnection? connection = null;
        listener.NewConnection += e => connection = (UdpServerConnection)e.Connection;
        listener.Start();
        using var raw = RawClient();
        raw.SendTo(Hex.Bytes("08 0001 00"), new IPEndPoint(IPAddress.Loopback, listener.LocalEndPoint!.Port));
        Assert.Equal("0A0001FE", Hex.Of(Receive(raw)));
        Assert.NotNull(connection);
        var writer = MessageWriter.Get(SendOption.Reliable);
        connection.Send(writer);
        writer.Recycle();
        // An empty reliable message is just kind 01 and its id, the first one this server
        // connection gives out.
        Assert.Equal("010001", Hex.Of(Receive(raw)));

        // The first resend is due at 300 ms; the pump sees it on its run at 300.
        clock.Advance(299);
        raw.ReceiveTimeout = 200;
        Assert.Throws<SocketException>(() => Receive(raw));
        clock.Advance(1);
        raw.ReceiveTimeout = 5000;
        Assert.Equal("010001", Hex.Of(Receive(raw)));
    }

    [Fact]
    public void ServerConnectionCannotConnectByItself()
    {
        using var client = Connect(out var server);
        var error = Assert.Throws<InvalidOperationException>(() => server.ConnectAsync());
        Assert.Equal("Cannot manually connect a UdpServerConnection, did you mean to use UdpClientConnection?", error.Message);
    }

    [Fact]
    public void StartOnABusyPortRaisesPelluxException()
    {
        // Constructing a listener on the taken port succeeds; it is Start that fails, and the
        // socket error is kept as the inner exception.
        using var other = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, _listener.LocalEndPoint!.Port));
        var error = Assert.Throws<PelluxException>(other.Start);
        Assert.Equal("Could not start listening as a SocketException occurred", error.Message);
        Assert.IsType<SocketException>(error.InnerException);
    }

    private static void Collect(DataReceivedEventArgs e, ConcurrentQueue<int> into)
    {
        into.Enqueue(e.Message.ReadInt32());
        e.Message.Recycle();
    }

    private static Socket RawClient()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private static byte[] Receive(Socket socket)
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int count = socket.ReceiveFrom(buffer, ref from);
        return buffer[..count];
    }

    private TellurUdpClientConnection Connect(out UdpServerConnection server)
    {
        // Counted before connecting, so the wait below ends only on a new admission. The newest
        // entry is then this client's, which holds as long as clients connect one at a time.
        int before = _admitted.Count;
        var client = new TellurUdpClientConnection(ServerEndPoint);
        client.ConnectAsync();
        WaitFor.Condition(() => client.State == ConnectionState.Connected, "the client connected");
        WaitFor.Condition(() => _admitted.Count > before, "the listener admitted the client");
        server = _admitted.Last().Connection;
        return client;
    }
}
