namespace Pellux;

/// <summary>Why a connection ended. <see cref="Message"/> stays with the connection: read it during the call only.</summary>
public sealed class DisconnectedEventArgs : EventArgs
{
    public DisconnectedEventArgs(string reason, MessageReader? message)
    {
        Reason = reason;
        Message = message;
    }

    public string Reason { get; }

    /// <summary>The payload the peer sent with its disconnect, or null when the end was not the peer's.</summary>
    public MessageReader? Message { get; }
}
