using System.Net;
using Pellux.Udp;

namespace Pellux.Testing;

/// <summary>
/// A reliable-UDP connection whose datagrams go to a peer in memory instead of a socket, for deterministic tests
/// with a <see cref="ManualClock"/>. Every datagram it sends is recorded; delivery is immediate unless
/// <see cref="HoldOutgoing"/> is set, and <see cref="DropOutgoing"/> can lose chosen datagrams.
/// </summary>
public sealed class MemoryConnection : UdpConnection
{
    private readonly object _lock = new();
    private readonly List<byte[]> _sent = [];
    private readonly Queue<byte[]> _held = new();

    public MemoryConnection(IClock clock, IPEndPoint? endPoint = null)
        : base(endPoint ?? new IPEndPoint(IPAddress.Loopback, 0), IPMode.IPv4, clock)
    {
    }

    public MemoryConnection? Peer { get; set; }

    /// <summary>When true, sent datagrams wait until <see cref="DeliverHeld"/>.</summary>
    public bool HoldOutgoing { get; set; }

    /// <summary>Return true to lose a datagram this connection sends (it is still recorded).</summary>
    public Func<byte[], bool>? DropOutgoing { get; set; }

    /// <summary>Copies of every datagram sent, in order.</summary>
    public IReadOnlyList<byte[]> Sent
    {
        get
        {
            lock (_lock)
            {
                return [.. _sent];
            }
        }
    }

    /// <summary>A client and a server end wired back to back; the server end is already connected.</summary>
    public static (MemoryConnection Client, MemoryConnection Server) CreatePair(IClock clock)
    {
        var client = new MemoryConnection(clock, new IPEndPoint(IPAddress.Loopback, 22023));
        var server = new MemoryConnection(clock, new IPEndPoint(IPAddress.Loopback, 50000));
        client.Peer = server;
        server.Peer = client;
        server.Accept();
        return (client, server);
    }

    public void ClearSent()
    {
        lock (_lock)
        {
            _sent.Clear();
        }
    }

    /// <summary>Acts as a server-side connection: connected at once, with its keep-alive running.</summary>
    public void Accept()
    {
        State = ConnectionState.Connected;
        InitializeKeepAliveTimer();
    }

    public override void ConnectAsync(byte[]? bytes = null)
    {
        State = ConnectionState.Connecting;
        InitializeKeepAliveTimer();
        SendHello(bytes, () =>
        {
            if (State == ConnectionState.Connecting)
            {
                State = ConnectionState.Connected;
            }
        });
    }

    /// <summary>Feeds one datagram in as if it had arrived from the network.</summary>
    public void Receive(byte[] datagram)
    {
        var reader = MessageReader.GetSized(Math.Max(1, datagram.Length));
        datagram.CopyTo(reader.Buffer, 0);
        reader.Length = datagram.Length;
        bool hello = datagram.Length > 0 && datagram[0] == 8;
        HandleReceive(reader, datagram.Length);
        if (hello)
        {
            reader.Recycle();
        }
    }

    /// <summary>One resend pass; returns how many datagrams were resent.</summary>
    public int Pump() => ManageReliablePackets();

    /// <summary>Delivers every held datagram to the peer; returns how many.</summary>
    public int DeliverHeld()
    {
        int count = 0;
        while (true)
        {
            byte[] next;
            lock (_lock)
            {
                if (!_held.TryDequeue(out next!))
                {
                    return count;
                }
            }

            Peer?.Receive(next);
            count++;
        }
    }

    protected override void WriteBytesToConnection(byte[] bytes, int length)
    {
        var copy = bytes.AsSpan(0, length).ToArray();
        bool hold;
        lock (_lock)
        {
            _sent.Add(copy);
            hold = HoldOutgoing;
            if (hold)
            {
                _held.Enqueue(copy);
            }
        }

        if (!hold && DropOutgoing?.Invoke(copy) != true)
        {
            Peer?.Receive(copy);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SendDisconnect(null);
        }

        base.Dispose(disposing);
    }

    protected override bool SendDisconnect(MessageWriter? writer)
    {
        CheckDisconnectPayload(writer);
        lock (_lock)
        {
            if (State == ConnectionState.NotConnected)
            {
                return false;
            }

            State = ConnectionState.NotConnected;
        }

        var datagram = BuildDisconnectDatagram(writer);
        WriteBytesToConnection(datagram, datagram.Length);
        return true;
    }
}
