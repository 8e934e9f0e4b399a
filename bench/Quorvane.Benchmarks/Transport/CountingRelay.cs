/*
 * Sits between a client and a server as a UDP proxy and totals the bytes and datagrams it passes
 * on. One thread carries traffic from the front socket to the server and remembers the client's
 * address; the other carries replies from the back socket to that address. Both threads update the
 * same counters, which callers read and reset while the relay runs. Disposal sets a flag, closes
 * the sockets and waits for both threads.
 */
using System.Net;
using System.Net.Sockets;

namespace Quorvane.Benchmarks.Transport;

/// <summary>
/// Forwards datagrams between one client and a server over loopback and counts what passes each way, so both
/// libraries are measured on the wire by the same meter.
/// </summary>
internal sealed class CountingRelay : IDisposable
{
    private const int BufferBytes = 4 * 1024 * 1024;

    private readonly Socket _front;
    private readonly Socket _back;
    private readonly SocketAddress _server;
    private readonly Thread _up;
    private readonly Thread _down;
    /// <summary>
    /// Written by the upward thread and read by the downward one; null until the first datagram
    /// arrives from the client.
    /// </summary>
    private SocketAddress? _client;
    private long _bytes;
    private long _datagrams;
    private volatile bool _closed;

    public CountingRelay(IPEndPoint server)
    {
        _server = server.Serialize();
        _front = MakeSocket();
        _back = MakeSocket();
        FrontEndPoint = (IPEndPoint)_front.LocalEndPoint!;
        _up = new Thread(ForwardUp) { IsBackground = true, Name = "relay up" };
        _down = new Thread(ForwardDown) { IsBackground = true, Name = "relay down" };
        // The threads start last because they use the sockets and the server address at once.
        _up.Start();
        _down.Start();
    }

    /// <summary>Where the client sends to reach the server.</summary>
    public IPEndPoint FrontEndPoint { get; }

    /// <summary>UDP payload bytes relayed in both directions since the last reset.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    public long Datagrams => Interlocked.Read(ref _datagrams);

    public void Reset()
    {
        Interlocked.Exchange(ref _bytes, 0);
        Interlocked.Exchange(ref _datagrams, 0);
    }

    public void Dispose()
    {
        // The flag must be set before the sockets close: the exception filters check it to tell
        // shutdown from a socket error worth surviving.
        _closed = true;
        _front.Dispose();
        _back.Dispose();
        _up.Join();
        _down.Join();
    }

    private static Socket MakeSocket()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveBufferSize = BufferBytes,
            SendBufferSize = BufferBytes,
        };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private void ForwardUp()
    {
        // Large enough for any UDP payload over IPv4, so nothing is cut short.
        var buffer = new byte[65536];
        var from = new SocketAddress(AddressFamily.InterNetwork);
        while (!_closed)
        {
            int count;
            try
            {
                count = _front.ReceiveFrom(buffer, SocketFlags.None, from);
                // The address is copied on first contact or when the sender changes, so steady
                // traffic allocates nothing here.
                if (_client == null || !_client.Equals(from))
                {
                    // The next receive overwrites from, so publishing it directly would let the
                    // other thread see the address change under it.
                    var copy = new SocketAddress(from.Family, from.Size);
                    from.Buffer.Span[..from.Size].CopyTo(copy.Buffer.Span);
                    // The volatile write comes after the copy is filled, so the downward thread
                    // cannot see a half-written address.
                    Volatile.Write(ref _client, copy);
                }

                // Counting comes before the send, so a datagram whose send fails is included.
                Count(count);
                // Sending from the back socket makes the server reply there, which keeps the two
                // directions apart.
                _back.SendTo(buffer.AsSpan(0, count), SocketFlags.None, _server);
            }
            catch (SocketException) when (!_closed)
            {
                // A port-unreachable report from a peer that went away; keep relaying.
            }
            catch (Exception) when (_closed)
            {
                return;
            }
        }
    }

    private void ForwardDown()
    {
        var buffer = new byte[65536];
        var from = new SocketAddress(AddressFamily.InterNetwork);
        while (!_closed)
        {
            try
            {
                int count = _back.ReceiveFrom(buffer, SocketFlags.None, from);
                var client = Volatile.Read(ref _client);
                // Without a client there is nowhere to send, so the datagram is dropped and not
                // counted.
                if (client == null)
                {
                    continue;
                }

                Count(count);
                // The front socket is the address the client sends to, so replies appear to come
                // from its server.
                _front.SendTo(buffer.AsSpan(0, count), SocketFlags.None, client);
            }
            catch (SocketException) when (!_closed)
            {
            }
            catch (Exception) when (_closed)
            {
                return;
            }
        }
    }

    private void Count(int bytes)
    {
        // Both relay threads call this, so the additions must be atomic. A 19-byte datagram adds
        // 19 here and 1 below.
        Interlocked.Add(ref _bytes, bytes);
        Interlocked.Increment(ref _datagrams);
    }
}
