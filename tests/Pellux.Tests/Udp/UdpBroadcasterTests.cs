/*
 * Checks the datagram a broadcaster builds from its text, the address it sends to by default, and
 * what Broadcast does before any text is set and after disposal. Tests that send go to the
 * loopback address, so nothing reaches the network, and the last one collects log lines through
 * the callback.
 */
using System.Net;
using System.Net.Sockets;
using Pellux.Testing;
using Pellux.Udp;

namespace Pellux.Tests.Udp;

public sealed class UdpBroadcasterTests
{
    [Theory]
    [InlineData("Alex~Open~3~", "04 02 41 6C 65 78 7E 4F 70 65 6E 7E 33 7E")]
    [InlineData("", "04 02")]
    [InlineData("Zoë~Open~1~", "04 02 5A 6F C3 AB 7E 4F 70 65 6E 7E 31 7E")]
    public void TheAdvertIsTwoKindBytesThenTheTextInUtf8(string text, string hex)
    {
        using var broadcaster = new UdpBroadcaster(47777, null);
        // Set first to show that a later text replaces the earlier one instead of being appended.
        // In the third row ë becomes the two bytes C3 AB, so 11 characters make 12 bytes of text
        // and a datagram of 14.
        broadcaster.SetData("replaced");

        broadcaster.SetData(text);

        Assert.Equal(Hex.Bytes(hex), broadcaster.Datagram);
    }

    [Fact]
    public void DefaultsToTheIpv4BroadcastAddress()
    {
        using var broadcaster = new UdpBroadcaster(47777, null);
        Assert.Equal(new IPEndPoint(IPAddress.Broadcast, 47777), broadcaster.EndPoint);
    }

    [Fact]
    public void SendsOnlyOnceADatagramIsSet()
    {
        using var receiver = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        receiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)receiver.LocalEndPoint!).Port;
        using var broadcaster = new UdpBroadcaster(port, null, IPAddress.Loopback);

        broadcaster.Broadcast();
        broadcaster.SetData("Alex~Open~3~");
        broadcaster.Broadcast();

        // The first datagram to arrive is the advert: the earlier call sent nothing.
        receiver.ReceiveTimeout = (int)WaitFor.DefaultLimit.TotalMilliseconds;
        var buffer = new byte[64];
        var count = receiver.Receive(buffer);
        Assert.Equal(Hex.Bytes("04 02 41 6C 65 78 7E 4F 70 65 6E 7E 33 7E"), buffer[..count]);
    }

    [Fact]
    public void ABroadcastAfterDisposeIsLoggedNotRaised()
    {
        var log = new List<string>();
        var broadcaster = new UdpBroadcaster(47777, line => { lock (log) { log.Add(line); } }, IPAddress.Loopback);
        broadcaster.SetData("x");
        broadcaster.Dispose();
        // A second Dispose must do no harm. The broadcast that follows then fails on the disposed
        // socket, and the error must come through the log callback, which is waited for because it
        // may run later.
        broadcaster.Dispose();

        broadcaster.Broadcast();

        WaitFor.Condition(() => { lock (log) { return log.Count > 0; } }, "the failed send was logged");
        lock (log)
        {
            Assert.StartsWith("BroadcastListener: System.ObjectDisposedException", Assert.Single(log));
        }
    }
}
