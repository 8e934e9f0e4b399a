namespace Engine.Hosting;

/// <summary>
/// A host clock that only moves when the host sleeps, by exactly the time asked: a real-time host on it runs
/// every frame with the target frame time and never waits, so a window run (the smoke run) replays exactly.
/// </summary>
public sealed class SteppedClock : IHostClock
{
    public double Now { get; private set; }

    public void Sleep(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds))
        {
            Now += seconds;
        }
    }
}
