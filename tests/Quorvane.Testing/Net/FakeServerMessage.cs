using System.Net;

namespace Quorvane.Testing.Net;

/// <summary>One top-level message the fake matchmaking server received: who sent it, how, its tag and payload.</summary>
public sealed record FakeServerMessage(IPEndPoint From, bool Reliable, byte Tag, byte[] Payload);
