using System.Net;

namespace Pellux;

/// <summary>A connection over the network: the round-trip estimate and the three ways of ending.</summary>
public abstract class NetworkConnection : Connection
{
    protected NetworkConnection(IPEndPoint endPoint, IPMode ipMode)
        : base(endPoint, ipMode)
    {
    }

    /// <summary>Supplies the payload of a disconnect caused by an internal error; the transport recycles it.</summary>
    public Func<PelluxInternalErrors, MessageWriter?>? OnInternalDisconnect { get; set; }

    /// <summary>The smoothed round-trip time in milliseconds.</summary>
    public abstract float AveragePingMs { get; }

    /// <summary>
    /// Raises <see cref="Connection.Disconnected"/> with <paramref name="reason"/> when this call ends a live
    /// connection, then disposes it. The writer stays the caller's.
    /// </summary>
    public override void Disconnect(string reason, MessageWriter? writer = null)
    {
        var handlers = DisconnectedSnapshot();
        if (SendDisconnect(writer))
        {
            InvokeDisconnected(handlers, reason, null);
        }

        Dispose();
    }

    /// <summary>
    /// When the connection is still live: marks it <see cref="ConnectionState.NotConnected"/>, sends the disconnect
    /// datagram and returns true. Returns false when it had already ended. Only the call that returns true may
    /// raise <see cref="Connection.Disconnected"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The writer is not unreliable; the connection is left as it was.</exception>
    protected abstract bool SendDisconnect(MessageWriter? writer);

    /// <summary>The peer sent a disconnect; <paramref name="reader"/> holds its payload.</summary>
    protected void DisconnectRemote(string reason, MessageReader reader)
    {
        var handlers = DisconnectedSnapshot();
        if (SendDisconnect(null))
        {
            InvokeDisconnected(handlers, reason, reader);
        }

        Dispose();
    }

    /// <summary>Ends the connection after a time-out or socket failure met on a transport thread.</summary>
    protected void DisconnectInternal(PelluxInternalErrors error, string reason)
    {
        var handler = OnInternalDisconnect;
        var writer = handler?.Invoke(error);
        if (writer == null)
        {
            Disconnect(reason, null);
            return;
        }

        try
        {
            Disconnect(reason, writer);
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>The datagram ending a connection: [9], then the unreliable writer's content when it has any.</summary>
    protected static byte[] BuildDisconnectDatagram(MessageWriter? writer)
    {
        if (writer == null || writer.Length == 0)
        {
            return [(byte)DatagramKind.Disconnect];
        }

        var bytes = writer.ToByteArray(true);
        bytes[0] = (byte)DatagramKind.Disconnect;
        return bytes;
    }

    /// <summary>Refuses a disconnect payload that is not unreliable, before anything about the connection changes.</summary>
    protected static void CheckDisconnectPayload(MessageWriter? writer)
    {
        if (writer != null && writer.Length != 0 && writer.SendOption != SendOption.None)
        {
            throw new ArgumentException("Disconnect messages can only be unreliable.", nameof(writer));
        }
    }
}
