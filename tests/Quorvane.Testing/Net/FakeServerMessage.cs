using System.Net;
using Pellux;

namespace Quorvane.Testing.Net;

/// <summary>One top-level message the fake matchmaking server received: who sent it, how, its tag and payload.</summary>
public sealed record FakeServerMessage(IPEndPoint From, bool Reliable, byte Tag, byte[] Payload)
{
    /// <summary>
    /// A pooled reader over a copy of the payload. A reader owns the array it is given and, once recycled, zeroes
    /// and refills it for whatever message it carries next, so the recorded payload itself never goes to one.
    /// </summary>
    public MessageReader Read() => MessageReader.Get([.. Payload]);
}
