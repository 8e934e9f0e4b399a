namespace Pellux;

/// <summary>One received datagram's content. <see cref="Message"/> belongs to the subscribers; the one that
/// finishes with it recycles it.</summary>
public readonly struct DataReceivedEventArgs
{
    public DataReceivedEventArgs(Connection sender, MessageReader message, SendOption sendOption)
    {
        Sender = sender;
        Message = message;
        SendOption = sendOption;
    }

    public Connection Sender { get; }

    /// <summary>Positioned at the start of the datagram's content (after its header).</summary>
    public MessageReader Message { get; }

    public SendOption SendOption { get; }
}
