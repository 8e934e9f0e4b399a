namespace Engine.Hosting;

/// <summary>The real-time host's view of the machine clock, replaceable so frame pacing can be tested.</summary>
public interface IHostClock
{
    /// <summary>Seconds since an arbitrary start, monotonic.</summary>
    double Now { get; }

    /// <summary>Blocks the calling thread for about <paramref name="seconds"/>.</summary>
    void Sleep(double seconds);
}
