/*
 * Reads time from the system and holds no state of its own, so one instance is shared.
 * ElapsedMilliseconds counts from stopwatch timestamp zero, so only differences between readings
 * carry meaning.
 */
using System.Diagnostics;

namespace Pellux;

/// <summary>Real time: the monotonic stopwatch and thread-pool timers.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    private SystemClock()
    {
    }

    public long ElapsedMilliseconds => (long)Stopwatch.GetElapsedTime(0).TotalMilliseconds;

    public DateTime LocalNow => TimeProvider.System.GetLocalNow().DateTime;

    public ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        new Timer(callback, state, dueTime, period);
}
