namespace Engine.Hosting;

/// <summary>The real-time host's view of the machine clock, replaceable so frame pacing can be tested.</summary>
public interface IHostClock
{
    /// <summary>Seconds since an arbitrary start, monotonic.</summary>
    double Now { get; }

    /// <summary>Blocks the calling thread for about <paramref name="seconds"/>.</summary>
    void Sleep(double seconds);

    /// <summary>
    /// Blocks for about <paramref name="seconds"/>, perhaps a millisecond or two longer: for the slices of a wait whose
    /// end <see cref="Sleep"/> then makes exact, so they need not spin.
    /// </summary>
    void Doze(double seconds) => Sleep(seconds);
}
