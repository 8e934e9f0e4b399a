using System.Net;

namespace Quorvane.Testing.Net;

/// <summary>A client as the fake matchmaking server sees it.</summary>
public sealed class FakeServerPeer
{
    private readonly HashSet<ushort> _seen = [];
    private int _nextId;

    internal FakeServerPeer(IPEndPoint endPoint, byte[] hello)
    {
        EndPoint = endPoint;
        Hello = hello;
    }

    public IPEndPoint EndPoint { get; }

    /// <summary>The hello's payload after its version byte: the client's connection data.</summary>
    public byte[] Hello { get; }

    /// <summary>The client id given at its join; -1 before.</summary>
    public int ClientId { get; internal set; } = -1;

    public int GameId { get; internal set; }

    public bool Disconnected { get; internal set; }

    internal ushort NextId() => (ushort)Interlocked.Increment(ref _nextId);

    internal bool FirstSight(ushort id)
    {
        lock (_seen)
        {
            return _seen.Add(id);
        }
    }
}
