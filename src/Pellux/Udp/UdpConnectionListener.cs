using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Pellux.Udp;

/// <summary>
/// The UDP server: one socket, one <see cref="UdpServerConnection"/> per remote endpoint admitted by its hello, and
/// one timer that pumps every connection's resends each 100 ms. Events are raised on the listener's receive thread.
/// </summary>
public sealed class UdpConnectionListener : NetworkConnectionListener, IDatagramReceiver
{
    /// <summary>Bytes of the socket's send and receive buffers.</summary>
    public const int SendReceiveBufferSize = 1048576;

    /// <summary>Bytes of the pooled reader each receive fills.</summary>
    public const int BufferSize = 65535;

    /// <summary>Connections the listener holds at most unless the owner changes <see cref="MaxConnections"/>.</summary>
    public const int DefaultMaxConnections = 64;

    private static readonly TimeSpan ResendPeriod = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(10);

    private readonly Socket _socket;
    private readonly Action<string>? _logger;
    private readonly IClock _clock;
    private readonly ITimer _reliablePacketTimer;
    private readonly ConcurrentDictionary<SocketAddress, UdpServerConnection> _allConnections = new();
    private readonly object _tableLock = new();
    private volatile bool _disposed;
    private volatile bool _socketClosed;

    /// <param name="endPoint">The local endpoint to bind; port 0 lets the system choose (read it from <see cref="LocalEndPoint"/>).</param>
    /// <param name="ipMode">The socket family; <see cref="IPMode.IPv6"/> is dual-stack.</param>
    /// <param name="logger">Receives the listener's log lines; nothing is logged without it.</param>
    /// <param name="clock">The source of time for resends and keep-alive; real time when null.</param>
    public UdpConnectionListener(IPEndPoint endPoint, IPMode ipMode = IPMode.IPv4, Action<string>? logger = null, IClock? clock = null)
        : base(endPoint, ipMode)
    {
        _logger = logger;
        _clock = clock ?? SystemClock.Instance;
        _socket = UdpConnection.CreateSocket(ipMode);
        _socket.ReceiveBufferSize = SendReceiveBufferSize;
        _socket.SendBufferSize = SendReceiveBufferSize;
        _reliablePacketTimer = _clock.CreateTimer(static s => ((UdpConnectionListener)s!).ManageReliablePackets(), this, ResendPeriod, Timeout.InfiniteTimeSpan);
    }

    ~UdpConnectionListener()
    {
        Dispose(false);
    }

    /// <summary>
    /// Decides on a hello from an endpoint not yet known; false refuses it, and a <paramref name="response"/> given
    /// is sent back as one datagram.
    /// </summary>
    public delegate bool AcceptConnectionCheck(IPEndPoint endPoint, byte[] input, out byte[]? response);

    /// <summary>The admission check for new endpoints; every hello is admitted when it is null.</summary>
    public AcceptConnectionCheck? AcceptConnection { get; set; }

    /// <summary>
    /// The most connections held at once; a hello from a new endpoint beyond it is dropped unanswered, so that
    /// hellos from anywhere cannot make connections, each with its own timer, without bound.
    /// </summary>
    public int MaxConnections { get; set; } = DefaultMaxConnections;

    public int ConnectionCount => _allConnections.Count;

    /// <summary>The bound local endpoint, once started.</summary>
    public IPEndPoint? LocalEndPoint => _disposed ? null : _socket.LocalEndPoint as IPEndPoint;

    /// <exception cref="PelluxException">The endpoint could not be bound.</exception>
    public override void Start()
    {
        try
        {
            _socket.Bind(EndPoint);
        }
        catch (SocketException e)
        {
            throw new PelluxException("Could not start listening as a SocketException occurred", e);
        }

        DatagramReceiveLoop.Start(this, _socket, BufferSize, "Pellux listener receive");
    }

    /// <summary>Sends bytes [0, length) to the endpoint; every error is ignored (resends cover a lost datagram).</summary>
    internal void SendData(byte[] bytes, int length, SocketAddress endPoint)
    {
        if (length > bytes.Length || _socketClosed)
        {
            return;
        }

        try
        {
            _socket.SendTo(bytes.AsSpan(0, length), SocketFlags.None, endPoint);
        }
        catch
        {
        }
    }

    /// <summary>As <see cref="SendData"/>; the datagram has been handed to the socket when it returns.</summary>
    internal void SendDataSync(byte[] bytes, int length, SocketAddress endPoint) => SendData(bytes, length, endPoint);

    internal void RemoveConnectionTo(SocketAddress endPoint, UdpServerConnection connection) =>
        _allConnections.TryRemove(new KeyValuePair<SocketAddress, UdpServerConnection>(endPoint, connection));

    protected override void Dispose(bool disposing)
    {
        _disposed = true;
        foreach (var connection in _allConnections.Values)
        {
            connection.Dispose();
        }

        _socketClosed = true;
        UdpConnection.CloseQuietly(_socket);

        _reliablePacketTimer.Dispose();
        base.Dispose(disposing);
    }

    private void Log(string line) => _logger?.Invoke(line);

    private void ManageReliablePackets()
    {
        foreach (var connection in _allConnections.Values)
        {
            try
            {
                connection.ManageReliablePackets();
            }
            catch
            {
                // One connection's failure must not stop the pump for the rest.
            }
        }

        try
        {
            _reliablePacketTimer.Change(ResendPeriod, Timeout.InfiniteTimeSpan);
        }
        catch
        {
            // Disposed meanwhile.
        }
    }

    bool IDatagramReceiver.ReceiveStopped => _disposed;

    bool IDatagramReceiver.OnReceiveSocketError(SocketException exception)
    {
        Log($"Socket Ex {exception.SocketErrorCode} in ReadCallback: {exception.Message}");
        Thread.Sleep(RetryDelay);
        return true;
    }

    void IDatagramReceiver.OnReceiveFailed(Exception exception) => Log("Stopped due to: " + exception.Message);

    void IDatagramReceiver.OnDatagram(MessageReader reader, int count, SocketAddress sender)
    {
        try
        {
            Route(reader, count, sender);
        }
        catch (Exception e)
        {
            // A malformed datagram or a failing owner must not stop receiving for everyone.
            Log("Stopped due to: " + e.Message);
        }
    }

    private void Route(MessageReader reader, int count, SocketAddress sender)
    {
        // An empty datagram names no kind; it is dropped without a pause, so a flood of them cannot stall receiving.
        if (count == 0)
        {
            reader.Recycle();
            return;
        }

        reader.Offset = 0;
        reader.Length = count;
        byte kind = reader.Buffer[0];
        if (_allConnections.TryGetValue(sender, out var known))
        {
            known.HandleDatagram(reader, count);
            if (kind == (byte)DatagramKind.Hello)
            {
                reader.Recycle();
            }

            return;
        }

        UdpServerConnection created;
        lock (_tableLock)
        {
            if (_allConnections.TryGetValue(sender, out known))
            {
                known.HandleDatagram(reader, count);
                if (kind == (byte)DatagramKind.Hello)
                {
                    reader.Recycle();
                }

                return;
            }

            if (kind != (byte)DatagramKind.Hello || _disposed)
            {
                reader.Recycle();
                return;
            }

            var endPoint = (IPEndPoint)new IPEndPoint(IPAddress.Any, 0).Create(sender);
            var check = AcceptConnection;
            if (check != null && !check(endPoint, reader.Buffer, out var response))
            {
                reader.Recycle();
                if (response != null)
                {
                    SendData(response, response.Length, sender);
                }

                return;
            }

            if (_allConnections.Count >= MaxConnections)
            {
                reader.Recycle();
                return;
            }

            var address = new SocketAddress(sender.Family, sender.Size);
            sender.Buffer.Span[..sender.Size].CopyTo(address.Buffer.Span);
            created = new UdpServerConnection(this, endPoint, address, IPMode, _clock);
            if (!_allConnections.TryAdd(address, created))
            {
                throw new PelluxException("Failed to add a connection. This should never happen.");
            }
        }

        // The subscribers own the reader and may recycle it at once, so the hello's id is read before they see it.
        bool hasId = count >= 3;
        ushort helloId = hasId ? (ushort)((reader.Buffer[1] << 8) | reader.Buffer[2]) : (ushort)0;
        reader.Offset = 4;
        reader.Length = Math.Max(0, count - 4);
        reader.Position = 0;
        InvokeNewConnection(reader, created);

        // An owner that refused the client has disposed it already; there is nothing to acknowledge.
        if (hasId && created.State == ConnectionState.Connected)
        {
            created.AcknowledgeHello(helloId, count);
        }
    }
}
