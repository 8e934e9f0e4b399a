using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pellux.Udp;

/// <summary>
/// Receives LAN advert datagrams on a port and collects them, with sender and arrival time, until its owner takes
/// them with <see cref="GetPackets"/>.
/// </summary>
/// <remarks>
/// One receive is outstanding at a time; its completion runs on a worker thread. <see cref="GetPackets"/> may be
/// called from any thread (the game calls it on the main thread). A receive error is logged and the listener
/// disposes itself.
/// </remarks>
public sealed class UdpBroadcastListener : IDisposable
{
    private const int BufferSize = 1024;

    private readonly Action<string>? _logger;
    private readonly IClock _clock;
    private readonly byte[] _buffer = new byte[BufferSize];
    private readonly List<BroadcastPacket> _packets = [];
    private Socket? _socket;
    private volatile bool _running;

    /// <summary>
    /// Binds the port on every local address, shared with other listeners of the same port (address reuse); a bind
    /// failure raises the platform's <see cref="SocketException"/>.
    /// </summary>
    /// <param name="port">The port to listen on; 0 lets the system choose (read it back from <see cref="EndPoint"/>).</param>
    /// <param name="logger">Receives error lines; may be null.</param>
    /// <param name="clock">The local clock that stamps adverts; the system's unless given.</param>
    public UdpBroadcastListener(int port, Action<string>? logger, IClock? clock = null)
    {
        _logger = logger;
        _clock = clock ?? SystemClock.Instance;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.EnableBroadcast = true;
            socket.MulticastLoopback = false;

            // Two apps on one machine both list games: the second must not lose the port to the first.
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        EndPoint = (IPEndPoint)socket.LocalEndPoint!;
        _socket = socket;
    }

    /// <summary>The bound local endpoint.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>True while a receive is outstanding.</summary>
    public bool Running => _running;

    /// <summary>Posts one receive unless one is outstanding; nothing once disposed.</summary>
    public void StartListen()
    {
        if (_running)
        {
            return;
        }

        var socket = Volatile.Read(ref _socket);
        if (socket == null)
        {
            return;
        }

        _running = true;
        _ = ReceiveAsync(socket);
    }

    /// <summary>Takes every advert received so far, oldest first, and empties the list.</summary>
    public BroadcastPacket[] GetPackets()
    {
        lock (_packets)
        {
            var packets = _packets.ToArray();
            _packets.Clear();
            return packets;
        }
    }

    /// <summary>How many adverts are waiting to be taken.</summary>
    internal int WaitingCount
    {
        get
        {
            lock (_packets)
            {
                return _packets.Count;
            }
        }
    }

    public void Dispose()
    {
        var socket = Interlocked.Exchange(ref _socket, null);
        if (socket != null)
        {
            // The outstanding receive ends without effect; it no longer counts as listening.
            _running = false;
            UdpConnection.CloseQuietly(socket);
        }
    }

    private async Task ReceiveAsync(Socket socket)
    {
        // The flag stays set from one receive to the next, so a StartListen from the owner's thread can never
        // post a second receive into the buffer while a datagram in it is still being read.
        while (true)
        {
            SocketReceiveFromResult result;
            try
            {
                result = await socket.ReceiveFromAsync(_buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0))
                    .ConfigureAwait(false);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize && !IsDisposed)
            {
                // Adverts are far shorter than the buffer: skip an oversized datagram and keep listening.
                continue;
            }
            catch (Exception e)
            {
                _running = false;
                if (!IsDisposed)
                {
                    _logger?.Invoke(UdpBroadcaster.LogPrefix + e);
                    Dispose();
                }

                return;
            }

            if (IsDisposed)
            {
                _running = false;
                return;
            }

            HandleData(result.ReceivedBytes, (IPEndPoint)result.RemoteEndPoint);
        }
    }

    private bool IsDisposed => Volatile.Read(ref _socket) == null;

    private void HandleData(int count, IPEndPoint sender)
    {
        if (count < 3 || _buffer[0] != UdpBroadcaster.KindByte0 || _buffer[1] != UdpBroadcaster.KindByte1)
        {
            return;
        }

        var text = Encoding.UTF8.GetString(_buffer, 2, count - 2);
        var now = _clock.LocalNow;
        lock (_packets)
        {
            foreach (var waiting in _packets)
            {
                if (waiting.Data == text && waiting.Sender.Equals(sender))
                {
                    waiting.ReceiveTime = now;
                    return;
                }
            }

            _packets.Add(new BroadcastPacket(text, sender, now));
        }
    }
}
