namespace Pellux;

/// <summary>A client admitted by its hello. <see cref="HandshakeData"/> belongs to the subscribers, which recycle it.</summary>
public readonly struct NewConnectionEventArgs
{
    public NewConnectionEventArgs(MessageReader handshakeData, Connection connection)
    {
        HandshakeData = handshakeData;
        Connection = connection;
    }

    /// <summary>The hello's payload: the bytes the client passed to its connect call.</summary>
    public MessageReader HandshakeData { get; }

    public Connection Connection { get; }
}
