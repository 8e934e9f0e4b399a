using System.Net;

namespace Pellux.Udp;

/// <summary>
/// One client admitted by a <see cref="UdpConnectionListener"/>: connected from creation, sending through the
/// listener's socket and fed by its receive loop. Resends are pumped by the listener every 100 ms.
/// </summary>
public sealed class UdpServerConnection : UdpConnection
{
    private readonly SocketAddress _address;
    private readonly object _stateLock = new();

    internal UdpServerConnection(UdpConnectionListener listener, IPEndPoint endPoint, SocketAddress address, IPMode ipMode, IClock clock)
        : base(endPoint, ipMode, clock)
    {
        Listener = listener;
        _address = address;
        State = ConnectionState.Connected;
        InitializeKeepAliveTimer();
    }

    public UdpConnectionListener Listener { get; }

    internal SocketAddress Address => _address;

    /// <exception cref="InvalidOperationException">Always: a server connection is made by its listener.</exception>
    public override void ConnectAsync(byte[]? bytes = null) =>
        throw new InvalidOperationException("Cannot manually connect a UdpServerConnection, did you mean to use UdpClientConnection?");

    internal void HandleDatagram(MessageReader reader, int bytesReceived) => HandleReceive(reader, bytesReceived);

    /// <summary>Acknowledges a client's hello by the id read from it before its reader went to the subscribers.</summary>
    internal void AcknowledgeHello(ushort id, int bytesReceived)
    {
        ReceiveControlId(id);
        Statistics.LogHelloReceive(bytesReceived);
    }

    protected internal override void WriteBytesToConnection(byte[] bytes, int length) => Listener.SendData(bytes, length, _address);

    protected override bool SendDisconnect(MessageWriter? writer)
    {
        CheckDisconnectPayload(writer);
        lock (_stateLock)
        {
            if (State != ConnectionState.Connected)
            {
                return false;
            }

            State = ConnectionState.NotConnected;
            var datagram = writer == null || writer.Length == 0 ? EmptyDisconnectBytes : BuildDisconnectDatagram(writer);
            Listener.SendDataSync(datagram, datagram.Length, _address);
        }

        return true;
    }

    protected override void Dispose(bool disposing)
    {
        Listener.RemoveConnectionTo(_address, this);
        if (disposing)
        {
            SendDisconnect(null);
        }

        base.Dispose(disposing);
    }
}
