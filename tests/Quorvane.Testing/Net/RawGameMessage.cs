using Pellux;

namespace Quorvane.Testing.Net;

/// <summary>One top-level message a <see cref="RawGameClient"/> received: its tag, payload, whole bytes and delivery.</summary>
public sealed record RawGameMessage(byte Tag, byte[] Payload, byte[] Whole, SendOption SendOption)
{
    /// <summary>A pooled reader over a copy of the payload, which stays as received after the reader is recycled.</summary>
    public MessageReader Read() => MessageReader.Get([.. Payload]);
}
