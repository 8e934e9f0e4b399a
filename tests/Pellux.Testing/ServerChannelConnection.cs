using System.Net;
using Pellux.Udp;

namespace Pellux.Testing;

/// <summary>
/// The server's reliable-UDP endpoint inside the protected channel of <see cref="DtlsTestServer"/>: the plain
/// transport of Pellux, fed with decrypted datagrams and writing through the server's record protection.
/// </summary>
internal sealed class ServerChannelConnection : UdpConnection
{
    private readonly Action<byte[]> _write;
    private readonly Action<byte[]> _onHello;
    private int _ended;
    private int _helloSeen;

    public ServerChannelConnection(IPEndPoint client, Action<byte[]> write, Action<byte[]> onHello)
        : base(client, IPMode.IPv4, null)
    {
        _write = write;
        _onHello = onHello;
        State = ConnectionState.Connected;
    }

    public bool RemoteDisconnected { get; private set; }

    public void Receive(byte[] datagram)
    {
        var reader = MessageReader.GetSized(datagram.Length);
        Array.Copy(datagram, reader.Buffer, datagram.Length);
        reader.Length = datagram.Length;
        var kind = datagram.Length > 0 ? datagram[0] : (byte)0;
        if (kind == 9)
        {
            RemoteDisconnected = true;
        }

        HandleReceive(reader, datagram.Length);
        if (kind == 8)
        {
            reader.Recycle();

            // [8][id][id][hello version 0][payload]. A client sends its hello again while the acknowledgement is
            // late; the copy is the same request, and a server answers it once.
            if (datagram.Length >= 4 && Interlocked.Exchange(ref _helloSeen, 1) == 0)
            {
                _onHello(datagram[4..]);
            }
        }
    }

    public void Pump() => ManageReliablePackets();

    public override void ConnectAsync(byte[]? bytes = null) => throw new NotSupportedException("The server end does not connect.");

    protected override void WriteBytesToConnection(byte[] bytes, int length) => _write(bytes.AsSpan(0, length).ToArray());

    protected override bool SendDisconnect(MessageWriter? writer)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
        {
            return false;
        }

        State = ConnectionState.NotConnected;
        _write([9]);
        return true;
    }
}
