/*
 * Runs VornDiscover, the component that broadcasts a game's advert and listens for those of
 * others, over real UDP sockets on loopback. StartAsServer and StopServer control the advertising
 * side, StartAsClient and StopClient the listening side, and stepping the headless host drives
 * both. Tests that listen pass port 0 to Discover and read the port really bound from
 * ListenerEndPoint, which is set only while listening. Further tests cover the multicast lock,
 * through FakeLock, and a port that is already taken.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Pellux.Udp;
using VornNet;

namespace Quorvane.Tests.Net.Discovery;

public sealed class VornDiscoverTests
{
    /// <summary>
    /// Time added to the lists' clock per poll, so that rows age along with the stepped hosts.
    /// </summary>
    private const float Frame = 1f / 30;

    [Fact]
    public void TwoInstancesSeeEachOtherOnLoopback()
    {
        var now = 0f;
        using var alexHost = new HeadlessHost("alex");
        using var samHost = new HeadlessHost("sam");
        var alex = Discover(alexHost, 0, IPAddress.Loopback);
        var sam = Discover(samHost, 0, IPAddress.Loopback);
        var alexList = new GameDiscovery(() => now);
        var samList = new GameDiscovery(() => now);
        alex.OnPacketGet += alexList.HandlePacket;
        sam.OnPacketGet += samList.HandlePacket;
        // Both must listen before either advertises, because the system picks the ports and the
        // other side's port is known only from its ListenerEndPoint.
        Assert.True(alex.StartAsClient());
        Assert.True(sam.StartAsClient());

        // Each advertises to the other's listening port; in the game both use 47777 on separate devices.
        alex.Port = sam.ListenerEndPoint!.Port;
        alex.StartAsServer("Alex~Open~3~");
        sam.Port = alex.ListenerEndPoint!.Port;
        sam.StartAsServer("Sam~Open~5~");

        // Datagrams arrive in real time, so hosts and lists are stepped until both rows exist in
        // the same pass. The lists' clock moves only here, which keeps rows from expiring while
        // nothing is polled.
        Poll.Until(
            () =>
            {
                now += Frame;
                alexHost.Step();
                samHost.Step();
                alexList.Update();
                samList.Update();
                return alexList.Rows.Count == 1 && samList.Rows.Count == 1;
            },
            "each instance listed the other's game");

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
        // Frames of a quarter second make the advertising interval of one second exactly four
        // frames long.
        using var host = new HeadlessHost("advertiser", frameDelta: 0.25);
        var discover = Discover(host, ((IPEndPoint)receiver.LocalEndPoint!).Port, IPAddress.Loopback);

        // The first advert goes out within the call: it is received before any frame has run.
        discover.StartAsServer("first");
        Assert.Equal("first", ReceiveText(receiver));

        // Neither replacing the text nor half an interval sends anything: the next datagram carries the text
        // given after them, once a whole interval has passed.
        discover.StartAsServer("second");
        host.RunFrames(2);
        discover.StartAsServer("third");
        host.RunFrames(1);
        discover.StartAsServer("fourth");
        host.RunFrames(1);
        Assert.Equal("fourth", ReceiveText(receiver));

        // Four frames would be enough for another advert if advertising went on. That "again" is
        // the next datagram shows that none was sent, and that a restart sends at once instead of
        // waiting out an interval.
        discover.StopServer();
        host.RunFrames(4);
        discover.StartAsServer("again");
        Assert.Equal("again", ReceiveText(receiver));
    }

    /// <summary>
    /// No lock factory is set here, so no lock can be had. Packets must still reach the subscriber,
    /// and the lack of a lock is worth one Info line, not a warning or an error.
    /// </summary>
    [Fact]
    public void ListeningGoesOnWithoutAMulticastLock()
    {
        using var capture = new LogCapture();
        using var host = new HeadlessHost("listener");
        var discover = Discover(host, 0);
        var received = new List<BroadcastPacket>();
        discover.OnPacketGet += received.Add;
        Assert.True(discover.StartAsClient());
        // An independent sender aimed at the listener's real port, so this test doesn't lean on
        // the component's own advertising side.
        using var broadcaster = new UdpBroadcaster(discover.ListenerEndPoint!.Port, null, IPAddress.Loopback);
        broadcaster.SetData("Alex~Open~3~");
        broadcaster.Broadcast();

        Poll.Until(
            () =>
            {
                host.Step();
                return received.Count > 0;
            },
            "the advert was raised to the subscriber");

        Assert.Equal("Alex~Open~3~", Assert.Single(received).Data);
        Assert.False(discover.GetMulticastLock(VornDiscover.MulticastLockTag));
        var lockLines = capture.Lines.Where(l => l.Message.Contains("multicast lock")).ToList();
        Assert.Equal(LogLevel.Info, Assert.Single(lockLines).Level);
    }

    [Fact]
    public void TheMulticastLockIsTakenOnceWithItsTagAndReleasedWhenListeningStops()
    {
        var locks = new List<(string Tag, FakeLock Lock)>();
        using var host = new HeadlessHost("listener");
        var discover = Discover(host, 0);
        // Records the tag and the lock for each call of the factory, so asking for a second lock
        // would show up as a second entry.
        discover.CreateMulticastLock = tag =>
        {
            var created = new FakeLock();
            locks.Add((tag, created));
            return created;
        };

        Assert.True(discover.StartAsClient());
        host.RunFrames(2);

        var (tag, fake) = Assert.Single(locks);
        Assert.Equal("Quorvane", tag);
        Assert.Equal(1, fake.Acquisitions);

        // Stopping takes effect within the call, without another frame: the lock is released as
        // well as disposed, and the listener is gone.
        discover.StopClient();
        Assert.False(fake.IsHeld);
        Assert.True(fake.Disposed);
        Assert.Null(discover.ListenerEndPoint);
    }

    [Fact]
    public void DestroyingTheComponentStopsBothSidesAndReleasesTheLock()
    {
        using var host = new HeadlessHost("lan-menu");
        var discover = Discover(host, 0);
        var fake = new FakeLock();
        discover.CreateMulticastLock = _ => fake;
        Assert.True(discover.StartAsClient());

        // It advertises to its own listening port.
        discover.Port = discover.ListenerEndPoint!.Port;
        // Starts the second side too, so that the destruction below has both an advertiser and a
        // listener to stop.
        discover.StartAsServer("Alex~Open~3~");
        host.Step();
        Assert.True(fake.IsHeld);

        using (host.Enter())
        {
            EngineObject.Destroy(discover.GameObject);
        }

        host.Step();
        Assert.False(discover.IsAdvertising);
        Assert.Null(discover.ListenerEndPoint);
        Assert.False(fake.IsHeld);
        Assert.True(fake.Disposed);
        // No coroutine of either side may outlive the component in the host's world.
        Assert.Equal(0, host.World.RunningRoutineCount);
    }

    [Fact]
    public void ABusyPortIsLoggedAndReportedAsFailure()
    {
        using var capture = new LogCapture()
            .Expect(LogLevel.Error, "VornDiscover::StartAsClient SocketException")
            .Expect(LogLevel.Error, "Address already in use");
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose a free port; the socket stays open for the whole test, so
        // StartAsClient finds that port taken.
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        using var host = new HeadlessHost("listener");
        var discover = Discover(host, ((IPEndPoint)holder.LocalEndPoint!).Port);

        Assert.False(discover.StartAsClient());

        // A failed start leaves no listener behind, in keeping with the false it returned.
        Assert.Null(discover.ListenerEndPoint);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message == "VornDiscover::StartAsClient SocketException");
    }

    /// <summary>
    /// Gets the host's own instance, so two hosts in one test have separate components. Port 0
    /// makes the listener take a port chosen by the system; a test that also advertises must set
    /// Port to a real target first. The address falls back to loopback, which keeps the tests'
    /// traffic on this machine.
    /// </summary>
    private static VornDiscover Discover(HeadlessHost host, int port, IPAddress? broadcastAddress = null)
    {
        using (host.Enter())
        {
            var discover = VornDiscover.Instance;
            discover.Port = port;
            discover.BroadcastAddress = broadcastAddress ?? IPAddress.Loopback;
            return discover;
        }
    }

    /// <summary>
    /// Blocks until a datagram arrives, checks its two header bytes 04 02 and decodes the rest as
    /// UTF-8. For "first" that is 7 bytes received and 5 decoded; the buffer is larger, so the
    /// count must bound the text.
    /// </summary>
    private static string ReceiveText(Socket receiver)
    {
        var buffer = new byte[256];
        var count = receiver.Receive(buffer);
        Assert.Equal([0x04, 0x02], buffer[..2]);
        return System.Text.Encoding.UTF8.GetString(buffer, 2, count - 2);
    }

    /// <summary>
    /// Records what is done to the lock. Dispose leaves IsHeld alone, so a test that finds it false
    /// after an acquisition knows that Release was really called.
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
