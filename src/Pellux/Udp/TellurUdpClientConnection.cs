using System.Net;
using System.Net.Sockets;

namespace Pellux.Udp;

/// <summary>
/// The client end of a reliable-UDP connection, with a socket of its own bound to an ephemeral port. Receives
/// run on a receive thread of the connection's own; the owner calls <see cref="ResendPacketsIfNeeded"/> once per
/// fixed step.
/// </summary>
public class TellurUdpClientConnection : UdpConnection, IDatagramReceiver
{
    /// <summary>Bytes of the pooled reader each receive fills: the largest UDP payload.</summary>
    public const int ReceiveBufferSize = 65535;

    private readonly Socket _socket;
    private readonly SocketAddress _remoteAddress;
    private readonly object _stateLock = new();
    private volatile bool _socketClosed;

    /// <param name="remoteEndPoint">The server to talk to.</param>
    /// <param name="ipMode">The socket family; <see cref="IPMode.IPv6"/> is dual-stack.</param>
    /// <param name="clock">The source of time for resends and keep-alive; real time when null.</param>
    /// <exception cref="InvalidOperationException">IPv6 was asked for and the platform has none.</exception>
    public TellurUdpClientConnection(IPEndPoint remoteEndPoint, IPMode ipMode = IPMode.IPv4, IClock? clock = null)
        : base(remoteEndPoint, ipMode, clock)
    {
        _socket = CreateSocket(ipMode);
        _socket.ExclusiveAddressUse = true;

        // As large as the listener's: with the default an acknowledgement burst from a busy server overflows the
        // queue, and each lost one costs a resend of a datagram that had arrived.
        _socket.ReceiveBufferSize = UdpConnectionListener.SendReceiveBufferSize;
        _socket.SendBufferSize = UdpConnectionListener.SendReceiveBufferSize;
        var target = ipMode == IPMode.IPv6 && remoteEndPoint.AddressFamily == AddressFamily.InterNetwork
            ? new IPEndPoint(remoteEndPoint.Address.MapToIPv6(), remoteEndPoint.Port)
            : remoteEndPoint;
        _remoteAddress = target.Serialize();
    }

    ~TellurUdpClientConnection()
    {
        Dispose(false);
    }

    /// <summary>The bound local endpoint, once <see cref="ConnectAsync"/> has bound the socket.</summary>
    internal IPEndPoint? LocalEndPoint => _socketClosed ? null : _socket.LocalEndPoint as IPEndPoint;

    /// <summary>
    /// Binds an ephemeral port, starts receiving and sends the hello [8][id][id][0][bytes]; returns at once.
    /// <see cref="Connection.State"/> becomes <see cref="ConnectionState.Connected"/> when the server acknowledges
    /// the hello, or the connection ends with <see cref="Connection.Disconnected"/> when it never does.
    /// </summary>
    /// <exception cref="PelluxException">The socket could not be bound.</exception>
    public override void ConnectAsync(byte[]? bytes = null)
    {
        State = ConnectionState.Connecting;
        try
        {
            var any = IPMode == IPMode.IPv6 ? IPAddress.IPv6Any : IPAddress.Any;
            _socket.Bind(new IPEndPoint(any, 0));
        }
        catch (SocketException e)
        {
            State = ConnectionState.NotConnected;
            throw new PelluxException("A SocketException occurred while binding to the port.", e);
        }

        RestartConnection();
        if (!StartReceiving())
        {
            return;
        }

        InitializeKeepAliveTimer();
        SendHello(bytes, OnHelloAcknowledged);
    }

    /// <summary>One resend pass; owners call it once per fixed step.</summary>
    public virtual void ResendPacketsIfNeeded() => ManageReliablePackets();

    /// <summary>Called after the socket is bound and before the first receive starts.</summary>
    protected virtual void RestartConnection()
    {
    }

    /// <summary>Sends one datagram to <see cref="Connection.EndPoint"/> and waits for the socket to take it.</summary>
    protected virtual void WriteBytesToConnectionSync(byte[] bytes, int length) => WriteBytesToConnectionReal(bytes, length);

    protected internal override void WriteBytesToConnection(byte[] bytes, int length) => WriteBytesToConnectionReal(bytes, length);

    /// <summary>
    /// Hands one datagram to the socket. A UDP send completes once the kernel has copied it, so it is sent from the
    /// caller's thread without copying or allocating.
    /// </summary>
    protected void WriteBytesToConnectionReal(byte[] bytes, int length)
    {
        if (_socketClosed)
        {
            return;
        }

        try
        {
            _socket.SendTo(bytes.AsSpan(0, length), SocketFlags.None, _remoteAddress);
        }
        catch (ObjectDisposedException)
        {
        }
        catch (SocketException e)
        {
            if (_socketClosed)
            {
                return;
            }

            DisconnectInternal(PelluxInternalErrors.SocketExceptionSend, "Could not send data as a SocketException occurred: " + e.Message);
        }
    }

    protected override bool SendDisconnect(MessageWriter? writer)
    {
        CheckDisconnectPayload(writer);

        // The datagram goes out under the lock, so a racing path that lost cannot close the socket before it leaves.
        lock (_stateLock)
        {
            if (State == ConnectionState.NotConnected)
            {
                return false;
            }

            State = ConnectionState.NotConnected;
            try
            {
                var datagram = writer == null || writer.Length == 0 ? EmptyDisconnectBytes : BuildDisconnectDatagram(writer);
                WriteBytesToConnectionSync(datagram, datagram.Length);
            }
            catch
            {
                // The peer times out instead.
            }
        }

        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SendDisconnect(null);
        }

        _socketClosed = true;
        CloseQuietly(_socket);

        base.Dispose(disposing);
    }

    private void OnHelloAcknowledged()
    {
        lock (_stateLock)
        {
            // A disconnect that raced the acknowledgement wins.
            if (State == ConnectionState.Connecting)
            {
                State = ConnectionState.Connected;
            }
        }
    }

    // Starts the receive loop; false when the connection is gone before it could start.
    private bool StartReceiving()
    {
        DatagramReceiveLoop.Start(this, _socket, ReceiveBufferSize, "Pellux client receive");
        return !_socketClosed;
    }

    bool IDatagramReceiver.ReceiveStopped => _socketClosed;

    bool IDatagramReceiver.OnReceiveSocketError(SocketException exception)
    {
        if (!_socketClosed)
        {
            DisconnectInternal(PelluxInternalErrors.SocketExceptionReceive, "Socket exception while reading data: " + exception.Message);
        }

        return false;
    }

    void IDatagramReceiver.OnReceiveFailed(Exception exception)
    {
        // An error this connection cannot recover from: it stops receiving and times out.
    }

    void IDatagramReceiver.OnDatagram(MessageReader reader, int count, SocketAddress sender)
    {
        // The sender is tested first: a datagram from anyone else, empty or not, changes nothing here.
        if (!sender.Equals(_remoteAddress) || count == 0)
        {
            reader.Recycle();
            return;
        }

        reader.Offset = 0;
        reader.Length = count;
        byte kind = reader.Buffer[0];
        try
        {
            HandleReceive(reader, count);
        }
        catch
        {
            // A malformed datagram must not stop receiving.
        }

        // A hello's reader stays with the receiver.
        if (kind == (byte)DatagramKind.Hello)
        {
            reader.Recycle();
        }
    }
}
