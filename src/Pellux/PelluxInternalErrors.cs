namespace Pellux;

/// <summary>Why the transport ended a connection on its own threads.</summary>
public enum PelluxInternalErrors
{
    SocketExceptionSend = 0,
    SocketExceptionReceive = 1,
    ReceivedZeroBytes = 2,
    PingsWithoutResponse = 3,
    ReliablePacketWithoutResponse = 4,
    ConnectionDisconnected = 5,
}
