using Engine.Core;
using Quorvane.Net.Regions;

namespace Quorvane.Testing.Frontend;

/// <summary>
/// Echo requests answered on the frame the test scripts, with no network: an address's reply comes that many frames
/// after the request with that time; an address without a script never answers.
/// </summary>
public sealed class FakePinger : IPinger
{
    public Dictionary<string, (int AfterFrames, int Time)> Replies { get; } = new(StringComparer.Ordinal);

    public List<string> Pinged { get; } = [];

    public int Released { get; private set; }

    public IPingRequest Start(string address)
    {
        Pinged.Add(address);
        var world = World.Current;
        var start = world.Time.FrameCount;
        return Replies.TryGetValue(address, out var reply)
            ? new Request(this, () => world.Time.FrameCount - start >= reply.AfterFrames, reply.Time)
            : new Request(this, static () => false, -1);
    }

    private sealed class Request(FakePinger owner, Func<bool> done, int time) : IPingRequest
    {
        public bool IsDone => done();

        public int Time => done() ? time : -1;

        public void Dispose() => owner.Released++;
    }
}
