using Engine.Testing;

namespace Quorvane.Testing.Net;

/// <summary>
/// Per test: a log capture, then a <see cref="FakeMatchmaker"/>, then a headless client "a", made in that order so
/// the capture sees the matchmaker's threads, and disposed the other way round so late lines are still checked.
/// </summary>
public abstract class MatchmakerClientTestBase : IDisposable
{
    protected LogCapture Logs { get; } = new();

    protected FakeMatchmaker Server { get; } = new();

    protected NetClientHost A { get; } = new("a");

    public void Dispose()
    {
        A.Dispose();
        Server.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}
