namespace Pellux;

/// <summary>
/// The first byte of the transport's own datagrams, beside the two kinds of <see cref="SendOption"/> that carry a
/// caller's message. Hello and ping are reliable (id in bytes 1-2, resent until acknowledged).
/// </summary>
public enum DatagramKind : byte
{
    /// <summary>Opens a connection: reliable, then a version byte and the caller's hello payload.</summary>
    Hello = 8,

    /// <summary>Closes a connection, optionally with a reason payload; sent unreliably.</summary>
    Disconnect = 9,

    /// <summary>Acknowledges a reliable id (bytes 1-2) and, in byte 3, which of the eight before it arrived.</summary>
    Acknowledgement = 10,

    /// <summary>Keeps a connection alive and measures the round trip; reliable.</summary>
    Ping = 12,
}
