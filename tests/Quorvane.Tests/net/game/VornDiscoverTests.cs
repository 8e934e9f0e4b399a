/*
 * Runs VornDiscover over real loopback UDP sockets, both advertising a game and listening for
 * adverts. Each test starts an instance, drives it by calling Update with frame time, and checks
 * what reaches a plain socket, a subscriber or a GameDiscovery list. Listeners get a free port
 * from the system by setting Port to 0, and the chosen number is read back from ListenerEndPoint
 * once StartAsClient has succeeded. The remaining tests cover the multicast lock and a port that
 * is already taken.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Diagnostics;
using Pellux.Udp;
using Quorvane.Testing;
using VornNet;

namespace Quorvane.Tests.Net.Game;

public sealed class VornDiscoverTests
{
    /// <summary>
    /// Seconds added per simulated frame, given both to Update and to the clock the game lists
    /// read, so that the two advance together.
    /// </summary>
    private const float Frame = 1f / 30;

    [Fact]
    public void TwoInstancesSeeEachOtherOnLoopback()
    {
        // Both lists read this variable through their lambdas, so their time moves only when the
        // polling loop adds a frame.
        var now = 0f;
        using var alex = new VornDiscover { Port = 0, BroadcastAddress = IPAddress.Loopback };
        using var sam = new VornDiscover { Port = 0, BroadcastAddress = IPAddress.Loopback };
        var alexList = new GameDiscovery(() => now);
        var samList = new GameDiscovery(() => now);
        alex.OnPacketGet += alexList.HandlePacket;
        sam.OnPacketGet += samList.HandlePacket;
        Assert.True(alex.StartAsClient());
        Assert.True(sam.StartAsClient());

        // Each advertises to the other's listening port; in the game both use 47777 on separate devices.
        alex.Port = sam.ListenerEndPoint!.Port;
        alex.StartAsServer("Alex~Open~3~");
        // Port can change while listening: alex already has a new Port here, yet ListenerEndPoint
        // still gives the socket bound by StartAsClient. Hence the listeners start first and the
        // adverts second.
        sam.Port = alex.ListenerEndPoint!.Port;
        sam.StartAsServer("Sam~Open~5~");

        // Datagrams arrive in real time, so frames are repeated until both adverts have gone from
        // socket to Update, to HandlePacket and into Rows.
        Poll.Until(
            () =>
            {
                now += Frame;
                alex.Update(Frame);
                sam.Update(Frame);
                alexList.Update();
                samList.Update();
                return alexList.Rows.Count == 1 && samList.Rows.Count == 1;
            },
            "each instance listed the other's game");

        // The name and player count come from the advert: "Sam~Open~5~" gives "Sam (5/15)". The 15
        // is not in the advert text.
        Assert.Equal("Sam (5/15)", alexList.Rows[0].GameName);
        Assert.Equal("Alex (3/15)", samList.Rows[0].GameName);
        Assert.Equal("127.0.0.1", alexList.Rows[0].NetAddress);
    }

    [Fact]
    public void AdvertisesAtOnceThenEachIntervalOfFrameTimeWithTheNewestText()
    {
        using var receiver = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        receiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // A datagram that never comes then fails the test with a SocketException instead of
        // blocking it forever.
        receiver.ReceiveTimeout = (int)Poll.DefaultLimit.TotalMilliseconds;
        using var discover = new VornDiscover { Port = ((IPEndPoint)receiver.LocalEndPoint!).Port, BroadcastAddress = IPAddress.Loopback };

        discover.StartAsServer("first");
        // No Update has run yet, so this datagram can only come from StartAsServer itself.
        Assert.Equal("first", ReceiveText(receiver));

        // Neither replacing the text nor half an interval sends anything: the next datagram carries the text
        // given after them, once a whole interval has passed.
        discover.StartAsServer("second");
        // The steps add up to 0.5 + 0.25 + 0.25 = 1 second, values a float holds exactly, so the
        // last one reaches the interval without rounding. An earlier send would leave "second" or
        // "third" in the socket, and the next receive would return that instead of "fourth".
        discover.Update(0.5f);
        discover.StartAsServer("third");
        discover.Update(0.25f);
        discover.StartAsServer("fourth");
        discover.Update(0.25f);
        Assert.Equal("fourth", ReceiveText(receiver));

        discover.StopServer();
        // A whole interval passes while stopped. If it sent anything, the stale text would be read
        // below ahead of "again".
        discover.Update(1f);
        discover.StartAsServer("again");
        Assert.Equal("again", ReceiveText(receiver));
    }

    [Fact]
    public void ListeningGoesOnWithoutAMulticastLock()
    {
        using var capture = new LogCapture();
        using var discover = new VornDiscover { Port = 0 };
        var received = new List<BroadcastPacket>();
        discover.OnPacketGet += received.Add;
        Assert.True(discover.StartAsClient());
        using var broadcaster = new UdpBroadcaster(discover.ListenerEndPoint!.Port, null, IPAddress.Loopback);
        broadcaster.SetData("Alex~Open~3~");
        broadcaster.Broadcast();

        Poll.Until(
            () =>
            {
                discover.Update(Frame);
                return received.Count > 0;
            },
            "the advert was raised to the subscriber");

        Assert.Equal("Alex~Open~3~", Assert.Single(received).Data);
        // With no lock factory given to the constructor the lock cannot be had, yet the advert
        // above was still received.
        Assert.False(discover.GetMulticastLock(VornDiscover.MulticastLockTag));
        // Several calls may have asked for the lock by now, so a single line shows that its
        // absence is logged once, and only as information.
        var lockLines = capture.Lines.Where(l => l.Message.Contains("multicast lock")).ToList();
        Assert.Equal(LogLevel.Info, Assert.Single(lockLines).Level);
    }

    [Fact]
    public void TheMulticastLockIsTakenOnceWithItsTagAndReleasedWhenListeningStops()
    {
        var locks = new List<(string Tag, FakeLock Lock)>();
        // The factory records each tag and lock it hands out, so a second request would show up as
        // a second entry.
        using var discover = new VornDiscover(tag =>
        {
            var created = new FakeLock();
            locks.Add((tag, created));
            return created;
        })
        { Port = 0 };

        Assert.True(discover.StartAsClient());
        // Further frames must neither create another lock nor acquire the first one again.
        discover.Update(Frame);
        discover.Update(Frame);

        var (tag, fake) = Assert.Single(locks);
        Assert.Equal("Quorvane", tag);
        Assert.Equal(1, fake.Acquisitions);

        discover.StopClient();
        // Dispose on the fake leaves IsHeld alone, so this passes only if Release was called as
        // well.
        Assert.False(fake.IsHeld);
        Assert.True(fake.Disposed);
        Assert.Null(discover.ListenerEndPoint);
    }

    [Fact]
    public void ABusyPortIsLoggedAndReportedAsFailure()
    {
        using var capture = new LogCapture()
            .Expect(LogLevel.Error, "VornDiscover::StartAsClient SocketException")
            .Expect(LogLevel.Error, "Address already in use");
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // The system picks a free port and the holder keeps it until the test ends, which makes
        // the bind in StartAsClient fail.
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        using var discover = new VornDiscover { Port = ((IPEndPoint)holder.LocalEndPoint!).Port };

        Assert.False(discover.StartAsClient());

        Assert.Null(discover.ListenerEndPoint);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message == "VornDiscover::StartAsClient SocketException");
    }

    /// <summary>
    /// Checks the two bytes that precede the text in each advert, then decodes the remaining count
    /// - 2 bytes. One call takes one datagram, so successive calls read them in the order they were
    /// queued.
    /// </summary>
    private static string ReceiveText(Socket receiver)
    {
        var buffer = new byte[256];
        var count = receiver.Receive(buffer);
        Assert.Equal([0x04, 0x02], buffer[..2]);
        return System.Text.Encoding.UTF8.GetString(buffer, 2, count - 2);
    }

    /// <summary>
    /// Counts acquisitions but holds only a flag, so one Release frees it however often it was
    /// acquired.
    /// </summary>
    private sealed class FakeLock : IMulticastLock
    {
        public bool IsHeld { get; private set; }

        public int Acquisitions { get; private set; }

        public bool Disposed { get; private set; }

        public void Acquire()
        {
            Acquisitions++;
            IsHeld = true;
        }

        public void Release() => IsHeld = false;

        public void Dispose() => Disposed = true;
    }
}
