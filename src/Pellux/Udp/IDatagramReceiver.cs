using System.Net;
using System.Net.Sockets;

namespace Pellux.Udp;

/// <summary>The owner of a <see cref="DatagramReceiveLoop"/>: when it ends, what its errors do, where datagrams go.</summary>
internal interface IDatagramReceiver
{
    /// <summary>True once receiving should end; read before every receive and when one fails.</summary>
    bool ReceiveStopped { get; }

    /// <summary>A receive failed with a socket error while not stopped; true keeps receiving.</summary>
    bool OnReceiveSocketError(SocketException exception);

    /// <summary>A receive failed with any other error while not stopped; receiving ends after it.</summary>
    void OnReceiveFailed(Exception exception);

    /// <summary>
    /// A datagram of <paramref name="count"/> bytes, possibly empty; the receiver owns <paramref name="reader"/> from
    /// here, and <paramref name="sender"/> is overwritten by the next receive.
    /// </summary>
    void OnDatagram(MessageReader reader, int count, SocketAddress sender);
}
