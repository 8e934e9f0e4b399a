using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pellux.Udp;

/// <summary>
/// Sends one LAN advert datagram ([0x04][0x02][UTF-8 text]) to the broadcast address on a port each time its
/// owner asks.
/// </summary>
/// <remarks>
/// <see cref="SetData"/> and <see cref="Broadcast"/> are meant for one owner thread; send completions run on
/// worker threads and only finish the send. Errors are logged, never raised.
/// </remarks>
public sealed class UdpBroadcaster : IDisposable
{
    internal const byte KindByte0 = 0x04;
    internal const byte KindByte1 = 0x02;
    internal const string LogPrefix = "BroadcastListener: ";

    private readonly IPEndPoint _endpoint;
    private readonly Action<string>? _logger;

    // One send's arguments, reused: an advert goes out every second for as long as a game is hosted, and a fresh
    // task per send would be steady garbage. A send asked for while the last is still in flight takes the task path.
    private readonly SocketAsyncEventArgs _send = new();
    private int _sending;
    private Socket? _socket;
    private byte[]? _data;

    /// <param name="port">The port adverts go to.</param>
    /// <param name="logger">Receives error lines; may be null.</param>
    /// <param name="broadcastAddress">Where adverts go; the IPv4 broadcast address 255.255.255.255 unless given.</param>
    public UdpBroadcaster(int port, Action<string>? logger, IPAddress? broadcastAddress = null)
    {
        _logger = logger;
        _endpoint = new IPEndPoint(broadcastAddress ?? IPAddress.Broadcast, port);
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            EnableBroadcast = true,
            MulticastLoopback = false,
        };
        _send.RemoteEndPoint = _endpoint;
        _send.Completed += OnSendCompleted;
    }

    /// <summary>Where adverts are sent.</summary>
    public IPEndPoint EndPoint => _endpoint;

    /// <summary>Replaces the advert with <paramref name="data"/>.</summary>
    public void SetData(string data)
    {
        var text = Encoding.UTF8.GetBytes(data);
        var datagram = new byte[text.Length + 2];
        datagram[0] = KindByte0;
        datagram[1] = KindByte1;
        text.CopyTo(datagram, 2);
        Volatile.Write(ref _data, datagram);
    }

    /// <summary>The advert datagram that <see cref="Broadcast"/> sends; null until <see cref="SetData"/>.</summary>
    internal byte[]? Datagram => Volatile.Read(ref _data);

    /// <summary>Sends the advert once, asynchronously; nothing when no advert was set.</summary>
    public void Broadcast()
    {
        var data = Volatile.Read(ref _data);
        if (data == null)
        {
            return;
        }

        var socket = Volatile.Read(ref _socket);
        if (socket == null || Interlocked.Exchange(ref _sending, 1) == 1)
        {
            _ = SendAsync(data);
            return;
        }

        try
        {
            _send.SetBuffer(data, 0, data.Length);
            if (!socket.SendToAsync(_send))
            {
                OnSendCompleted(socket, _send);
            }
        }
        catch (Exception e)
        {
            Volatile.Write(ref _sending, 0);
            _logger?.Invoke(LogPrefix + e);
        }
    }

    public void Dispose()
    {
        var socket = Interlocked.Exchange(ref _socket, null);
        if (socket != null)
        {
            UdpConnection.CloseQuietly(socket);
            _send.Dispose();
        }
    }

    private void OnSendCompleted(object? sender, SocketAsyncEventArgs send)
    {
        var error = send.SocketError;
        Volatile.Write(ref _sending, 0);
        if (error != SocketError.Success)
        {
            _logger?.Invoke(LogPrefix + new SocketException((int)error));
        }
    }

    private async Task SendAsync(byte[] data)
    {
        try
        {
            var socket = Volatile.Read(ref _socket) ?? throw new ObjectDisposedException(nameof(UdpBroadcaster));
            await socket.SendToAsync(data, SocketFlags.None, _endpoint).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger?.Invoke(LogPrefix + e);
        }
    }
}
