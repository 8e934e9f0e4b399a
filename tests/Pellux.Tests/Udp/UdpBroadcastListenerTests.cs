/*
 * Checks which datagrams a broadcast listener accepts, how it merges repeated adverts and what it
 * does around disposal and port sharing. The constructor starts a listener on a free port with a
 * manual clock, and tests send to it from loopback sockets. Since receiving runs in the
 * background, they wait either with WaitForWaiting, which leaves the adverts in the listener, or
 * with TakeUntil, which removes them. Dispose also asserts that the listener logged nothing.
 */
using System.Net;
using System.Net.Sockets;
using Pellux.Testing;
using Pellux.Udp;

namespace Pellux.Tests.Udp;

public sealed class UdpBroadcastListenerTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly List<string> _log = [];
    private readonly UdpBroadcastListener _listener;
    private readonly Socket _sender = Loopback();
    private readonly List<BroadcastPacket> _taken = [];

    public UdpBroadcastListenerTests()
    {
        // The line callback may run on another thread than the test, so the list is locked here
        // and in Dispose.
        _listener = new UdpBroadcastListener(0, line => { lock (_log) { _log.Add(line); } }, _clock);
        _listener.StartListen();
    }

    public void Dispose()
    {
        _listener.Dispose();
        _sender.Dispose();
        lock (_log)
        {
            Assert.Empty(_log);
        }
    }

    [Fact]
    public void IgnoresDatagramsThatAreNotAdverts()
    {
        // In turn: the two kind bytes without text, a wrong second byte, the kind bytes swapped,
        // then a valid advert. The valid one goes last, so its arrival means the others were
        // already passed over.
        Send(_sender, "04 02");
        Send(_sender, "04 03 41");
        Send(_sender, "02 04 41");
        Send(_sender, "04 02 41");

        var packet = Assert.Single(TakeUntil(1));
        Assert.Equal("A", packet.Data);
        Assert.Equal(((IPEndPoint)_sender.LocalEndPoint!).Port, packet.Sender.Port);
        Assert.Equal("127.0.0.1", packet.GetAddress());
        Assert.True(_listener.Running);
    }

    [Fact]
    public void ARepeatedAdvertWaitingFromOneSenderOnlyTakesTheLaterTime()
    {
        using var other = Loopback();
        SendText(_sender, "Alex~Open~3~");
        WaitForWaiting(1);
        _clock.Advance(2000);
        SendText(_sender, "Alex~Open~3~");
        SendText(_sender, "Alex~Open~4~");
        // The repeat adds no entry, so the count reaches 2 only when the advert ending in 4 is
        // stored, which also means the repeat before it was handled. The first entry keeps its
        // place but carries the time after the 2,000 ms step.
        WaitForWaiting(2);
        // Same text from another port: the sender is part of what makes an advert a repeat, so
        // this one gets its own entry.
        SendText(other, "Alex~Open~4~");
        WaitForWaiting(3);

        var packets = _listener.GetPackets();

        Assert.Equal(["Alex~Open~3~", "Alex~Open~4~", "Alex~Open~4~"], packets.Select(p => p.Data));
        Assert.Equal(_clock.LocalNow, packets[0].ReceiveTime);
        Assert.NotEqual(packets[1].Sender, packets[2].Sender);
        Assert.Empty(_listener.GetPackets());
    }

    [Fact]
    public void NonAsciiTextArrivesAsSent()
    {
        using var broadcaster = new UdpBroadcaster(_listener.EndPoint.Port, null, IPAddress.Loopback);
        broadcaster.SetData("Zoë Ŝkó~Open~2~");
        broadcaster.Broadcast();

        Assert.Equal("Zoë Ŝkó~Open~2~", Assert.Single(TakeUntil(1)).Data);
    }

    [Fact]
    public void AfterDisposeNothingMoreIsReceivedButWaitingAdvertsCanStillBeTaken()
    {
        SendText(_sender, "a~Open~1~");
        WaitForWaiting(1);

        _listener.Dispose();
        // Starting again after disposal must not bring the listener back, so the advert sent next
        // is never taken.
        _listener.StartListen();
        Send(_sender, "04 02 42");

        Assert.False(_listener.Running);
        Assert.Equal("a~Open~1~", Assert.Single(_listener.GetPackets()).Data);
    }

    [Fact]
    public void APortHeldWithoutSharingRaisesTheSocketError()
    {
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        Assert.Throws<SocketException>(() => new UdpBroadcastListener(((IPEndPoint)holder.LocalEndPoint!).Port, null));
    }

    [Fact]
    public void TwoListenersShareOnePort()
    {
        // Two copies of the game on one machine both list games on the advert port.
        using var second = new UdpBroadcastListener(_listener.EndPoint.Port, null);
        Assert.Equal(_listener.EndPoint.Port, second.EndPoint.Port);
    }

    [Fact]
    public void GetAddressGivesTheSenderAddressWithoutThePort()
    {
        var packet = new BroadcastPacket("x", new IPEndPoint(IPAddress.Parse("192.168.1.20"), 47777));
        Assert.Equal("192.168.1.20", packet.GetAddress());
    }

    private static Socket Loopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private void Send(Socket from, string hex) =>
        from.SendTo(Hex.Bytes(hex), new IPEndPoint(IPAddress.Loopback, _listener.EndPoint.Port));

    private void SendText(Socket from, string text) =>
        from.SendTo([0x04, 0x02, .. System.Text.Encoding.UTF8.GetBytes(text)], new IPEndPoint(IPAddress.Loopback, _listener.EndPoint.Port));

    private void WaitForWaiting(int count) =>
        WaitFor.Condition(() => _listener.WaitingCount >= count, $"{count} adverts waiting in the listener");

    private List<BroadcastPacket> TakeUntil(int count)
    {
        WaitFor.Condition(
            () =>
            {
                // GetPackets empties the listener, so what each poll takes is gathered in _taken;
                // adverts may arrive spread over several polls.
                _taken.AddRange(_listener.GetPackets());
                return _taken.Count >= count;
            },
            $"{count} adverts received");
        return _taken;
    }
}
