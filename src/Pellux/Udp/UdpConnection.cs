using System.Buffers;
using System.Net;
using System.Net.Sockets;

namespace Pellux.Udp;

/// <summary>
/// A connection over UDP datagrams with optional reliability. Reliable datagrams carry a big-endian 16-bit id,
/// are resent by the owner's pump (<see cref="ManageReliablePackets"/>) until acknowledged, and are handed to the
/// owner at most once each and in the order of their ids. Keep-alive pings measure the round-trip time.
/// </summary>
/// <remarks>
/// <para>
/// The receive side orders reliable datagrams because the game's state messages (records, settings, role and task
/// calls, the end of a match) carry no sequence of their own and assume the order they were sent in: a resend that
/// overtook a later message would put older state over newer, or be applied before what it needs. A reliable
/// datagram that arrives ahead of a missing id is acknowledged at once, as any other, and held until the missing
/// ids have come; unreliable datagrams and every other kind are handed over at once. Pings and the hello share the
/// id sequence and count as arrived when they come, but a lost ping is never resent, so a gap is given up after
/// a second and four round trips when a ping may lie in it, or 4 s and four round trips when its neighbours came too close together
/// for one (a ping follows a second or more without a reliable send): what waited behind it goes on, and should the
/// missing datagram still come it goes on at once. The hold is bounded by the receive window and by that time; a sender whose
/// datagram never gets through ends the connection by its own resend time-out.
/// </para>
/// <para>
/// Threads: the receive thread (<see cref="HandleReceive"/>), the keep-alive timer thread, the owner's pump and
/// any thread that sends or disconnects all enter here, so <see cref="Connection.Disconnected"/> may be raised
/// on any of them. Reliable datagrams are handed over only on the receive thread, one at a time.
/// </para>
/// </remarks>
public abstract partial class UdpConnection : NetworkConnection
{
    internal const string NotConnectedText = "Could not send data as this Connection is not connected. Did you disconnect?";

    private const int MaxFirstResendDelayMs = 300;
    private const int MaxResendStepMs = 1000;
    private const float MinPingMs = 50;
    private const int AckIdsPerDatagram = 9;

    internal static readonly byte[] EmptyDisconnectBytes = [9];

    // Acknowledgements and pings are built here and sent synchronously, so one small array per thread serves them.
    [ThreadStatic]
    private static byte[]? _controlScratch;

    // An acknowledgement is handled wholly on one thread, so the ids it frees are gathered in per-thread arrays.
    [ThreadStatic]
    private static Packet?[]? _ackedPackets;

    [ThreadStatic]
    private static PingPacket?[]? _ackedPings;

    private readonly object _packetsLock = new();
    private readonly Dictionary<ushort, Packet> _reliableDataPacketsSent = [];
    private readonly Dictionary<ushort, PingPacket> _activePingPackets = [];
    private readonly object _pingLock = new();
    private List<Packet>? _resendScratch = [];
    private int _lastIdAllocated;
    private float _averagePingMs = 500;
    private volatile bool _udpDisposed;

    protected UdpConnection(IPEndPoint endPoint, IPMode ipMode, IClock? clock)
        : base(endPoint, ipMode)
    {
        Clock = clock ?? SystemClock.Instance;
    }

    /// <summary>The first resend delay in ms; 0 derives it from the round-trip estimate (at most 300 ms).</summary>
    public int ResendTimeout { get; set; }

    /// <summary>The most resends of one datagram before the connection ends; 0 means no limit.</summary>
    public int ResendLimit { get; set; }

    /// <summary>Scales the round-trip estimate into the first resend delay, and each delay into the next.</summary>
    public float ResendPingMultiplier { get; set; } = 2.0f;

    /// <summary>Age in ms at which an unacknowledged reliable datagram ends the connection.</summary>
    public int DisconnectTimeout { get; set; } = 5000;

    /// <summary>The smoothed round-trip time in ms: 500 at first, never below 50.</summary>
    public override float AveragePingMs
    {
        get
        {
            lock (_pingLock)
            {
                return _averagePingMs;
            }
        }
    }

    protected IClock Clock { get; }

    /// <summary>Reliable datagrams sent and not yet acknowledged.</summary>
    internal int OutstandingReliableCount
    {
        get
        {
            lock (_packetsLock)
            {
                return _reliableDataPacketsSent.Count;
            }
        }
    }

    /// <summary>How many ids back the oldest outstanding reliable datagram lies; senders keep it well under 32768.</summary>
    internal int OutstandingIdSpan
    {
        get
        {
            ushort newest = (ushort)Volatile.Read(ref _lastIdAllocated);
            int span = 0;
            lock (_packetsLock)
            {
                foreach (ushort id in _reliableDataPacketsSent.Keys)
                {
                    span = Math.Max(span, (ushort)(newest - id));
                }
            }

            return span;
        }
    }

    /// <summary>
    /// Sends the writer's datagram; a reliable one gets the next id and is resent until acknowledged. The writer
    /// is not changed, so one writer can go to several connections; the caller recycles it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The connection is not <see cref="ConnectionState.Connected"/>.</exception>
    public override void Send(MessageWriter msg)
    {
        if (State != ConnectionState.Connected)
        {
            throw new InvalidOperationException(NotConnectedText);
        }

        int length = msg.Length;
        if (msg.SendOption == SendOption.Reliable)
        {
            ResetKeepAliveTimer();
            var packet = RegisterReliable(msg.Buffer.AsSpan(3, length - 3), (byte)SendOption.Reliable, null);
            SendPacket(packet);
            Statistics.LogReliableSend(length - 3, length);
        }
        else
        {
            WriteBytesToConnection(msg.Buffer, length);
            Statistics.LogUnreliableSend(length - 1, length);
        }
    }

    /// <summary>
    /// Hands one finished datagram, bytes [0, <paramref name="length"/>), to the socket. The array may be reused as
    /// soon as the call returns, so an implementation that sends later must copy it.
    /// </summary>
    protected internal abstract void WriteBytesToConnection(byte[] bytes, int length);

    /// <summary>One resend pass over the outstanding reliable datagrams; returns how many were resent.</summary>
    protected internal int ManageReliablePackets()
    {
        var due = Interlocked.Exchange(ref _resendScratch, null) ?? [];
        lock (_packetsLock)
        {
            if (_reliableDataPacketsSent.Count == 0)
            {
                _resendScratch = due;
                return 0;
            }

            foreach (var packet in _reliableDataPacketsSent.Values)
            {
                due.Add(packet);
            }
        }

        int resent = 0;
        foreach (var packet in due)
        {
            try
            {
                resent += packet.Resend();
            }
            catch
            {
                // One packet's failure must not stop the pass for the others.
            }
        }

        due.Clear();
        _resendScratch = due;
        return resent;
    }

    /// <summary>Sends the hello [8][id][id][0x00][bytes]; <paramref name="acknowledgeCallback"/> runs when the peer acknowledges it.</summary>
    protected void SendHello(byte[]? bytes, Action? acknowledgeCallback)
    {
        int payload = 1 + (bytes?.Length ?? 0);
        byte[] rented = ArrayPool<byte>.Shared.Rent(payload);
        try
        {
            rented[0] = 0;
            bytes?.CopyTo(rented, 1);
            ReliableSend((byte)DatagramKind.Hello, rented.AsSpan(0, payload), acknowledgeCallback);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Sends a raw payload with the given kind: 1, 8 and 12 reliably, every other kind unreliably.</summary>
    protected void HandleSend(byte[] data, byte sendOption, Action? ackCallback = null)
    {
        switch (sendOption)
        {
            case 1:
            case (byte)DatagramKind.Hello:
            case (byte)DatagramKind.Ping:
                ReliableSend(sendOption, data, ackCallback);
                break;
            default:
                UnreliableSend(sendOption, data, 0, data.Length);
                break;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _udpDisposed = true;
            DisposeKeepAliveTimer();
            Packet[] packets;
            PingPacket[] pings;
            lock (_packetsLock)
            {
                packets = [.. _reliableDataPacketsSent.Values];
                pings = [.. _activePingPackets.Values];
                _reliableDataPacketsSent.Clear();
                _activePingPackets.Clear();
            }

            foreach (var packet in packets)
            {
                packet.Recycle();
            }

            foreach (var ping in pings)
            {
                ping.Recycle();
            }

            CloseOrdering();
        }

        base.Dispose(disposing);
    }

    private static byte[] ControlScratch => _controlScratch ??= new byte[4];

    private ushort NextId() => (ushort)Interlocked.Increment(ref _lastIdAllocated);

    private int FirstResendDelay()
    {
        int fixedDelay = ResendTimeout;
        if (fixedDelay > 0)
        {
            return fixedDelay;
        }

        return (int)Math.Min(AveragePingMs * ResendPingMultiplier, MaxFirstResendDelayMs);
    }

    private void ReliableSend(byte kind, ReadOnlySpan<byte> data, Action? ackCallback)
    {
        ResetKeepAliveTimer();
        var packet = RegisterReliable(data, kind, ackCallback);
        SendPacket(packet);
        Statistics.LogReliableSend(data.Length, data.Length + 3);
    }

    private void UnreliableSend(byte kind, byte[] data, int offset, int length)
    {
        byte[] rented = ArrayPool<byte>.Shared.Rent(length + 1);
        try
        {
            rented[0] = kind;
            Array.Copy(data, offset, rented, 1, length);
            WriteBytesToConnection(rented, length + 1);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }

        Statistics.LogUnreliableSend(length, length + 1);
    }

    // Builds [kind][id high][id low][content] in a pooled packet and registers it as outstanding.
    private Packet RegisterReliable(ReadOnlySpan<byte> content, byte kind, Action? ackCallback)
    {
        ushort id = NextId();
        var packet = Packet.PacketPool.GetObject();
        lock (packet)
        {
            packet.Fill(id, this, kind, content, FirstResendDelay(), ackCallback, Clock.ElapsedMilliseconds);
        }

        lock (_packetsLock)
        {
            if (!_reliableDataPacketsSent.TryAdd(id, packet))
            {
                packet.Recycle();
                throw new InvalidOperationException("That shouldn't be possible");
            }
        }

        return packet;
    }

    // Sent under the packet's lock: an acknowledgement may recycle it and a new send refill it meanwhile, and the
    // datagram on the wire must be one packet's bytes, never a mix.
    private void SendPacket(Packet packet)
    {
        lock (packet)
        {
            if (!packet.Acknowledged && packet.Connection == this)
            {
                WriteBytesToConnection(packet.Data, packet.Length);
            }
        }
    }

    private bool TryRemovePacket(ushort id, Packet packet)
    {
        lock (_packetsLock)
        {
            if (_reliableDataPacketsSent.TryGetValue(id, out var current) && current == packet)
            {
                _reliableDataPacketsSent.Remove(id);
                return true;
            }

            return false;
        }
    }

    // One acknowledgement names its id and, through the mask bits, up to eight before it. They leave the
    // outstanding sets under one lock, which the sending thread contends for on every send; the acknowledged are
    // then handled in the order named, as if one by one.
    private void AcknowledgeMessageIds(ushort id, byte mask)
    {
        var packets = _ackedPackets ??= new Packet?[AckIdsPerDatagram];
        var pings = _ackedPings ??= new PingPacket?[AckIdsPerDatagram];
        bool any = false;
        lock (_packetsLock)
        {
            for (int k = 0; k < AckIdsPerDatagram; k++)
            {
                if (k > 0 && (mask & (1 << (k - 1))) == 0)
                {
                    continue;
                }

                ushort acked = (ushort)(id - k);
                if (_reliableDataPacketsSent.Remove(acked, out var packet))
                {
                    packets[k] = packet;
                    any = true;
                }
                else if (_activePingPackets.Count != 0 && _activePingPackets.Remove(acked, out var ping))
                {
                    pings[k] = ping;
                    any = true;
                }
            }
        }

        if (!any)
        {
            return;
        }

        for (int k = 0; k < AckIdsPerDatagram; k++)
        {
            var packet = packets[k];
            if (packet != null)
            {
                packets[k] = null;
                Acknowledged(packet);
                continue;
            }

            var ping = pings[k];
            if (ping != null)
            {
                pings[k] = null;
                long sample = Clock.ElapsedMilliseconds - ping.StartedAt;
                ping.Recycle();
                UpdatePingEstimate(sample);
            }
        }
    }

    private void Acknowledged(Packet packet)
    {
        long sample;
        Action? callback;
        lock (packet)
        {
            sample = Clock.ElapsedMilliseconds - packet.StartedAt;
            callback = packet.AckCallback;
        }

        packet.Recycle();
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch
            {
                // The callback is the owner's; its fault does not stop acknowledgement handling.
            }
        }

        UpdatePingEstimate(sample);
    }

    private void UpdatePingEstimate(long sampleMs)
    {
        lock (_pingLock)
        {
            _averagePingMs = Math.Max(MinPingMs, (0.7f * _averagePingMs) + (0.3f * sampleMs));
        }
    }

    private void SendPing()
    {
        ushort id = NextId();
        lock (_packetsLock)
        {
            if (!_activePingPackets.TryGetValue(id, out var ping))
            {
                ping = PingPacket.PacketPool.GetObject();
                _activePingPackets.Add(id, ping);
            }

            ping.StartedAt = Clock.ElapsedMilliseconds;
        }

        var datagram = ControlScratch;
        datagram[0] = (byte)DatagramKind.Ping;
        datagram[1] = (byte)(id >> 8);
        datagram[2] = (byte)id;
        WriteBytesToConnection(datagram, 3);
        Statistics.LogReliableSend(0, 3);
    }

    /// <summary>The socket factory shared by client connections and the listener.</summary>
    /// <exception cref="InvalidOperationException">IPv6 was asked for and the platform has none.</exception>
    public static Socket CreateSocket(IPMode ipMode)
    {
        Socket socket;
        if (ipMode == IPMode.IPv6)
        {
            if (!Socket.OSSupportsIPv6)
            {
                throw new InvalidOperationException("IPV6 not supported!");
            }

            socket = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
            socket.DualMode = true;
        }
        else
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        }

        try
        {
            socket.DontFragment = false;
        }
        catch
        {
            // Not every platform and family lets this be set; the default serves as well.
        }

        if (OperatingSystem.IsWindows())
        {
            try
            {
                // Without this an ICMP port-unreachable report fails the next receive and ends the connection.
                const int SioUdpConnectionReset = unchecked((int)0x9800000C);
                socket.IOControl(SioUdpConnectionReset, [0], null);
            }
            catch
            {
                // Refused where the control does not exist.
            }
        }

        return socket;
    }

    /// <summary>Shuts down, closes and disposes a socket, ignoring every failure, from any thread.</summary>
    internal static void CloseQuietly(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // A datagram socket that never connected refuses shutdown on some platforms; closing still works.
        }

        try
        {
            socket.Close();
        }
        catch (Exception)
        {
            // Nothing more can be done for a socket that fails to close.
        }

        try
        {
            socket.Dispose();
        }
        catch (Exception)
        {
            // As above.
        }
    }
}
