namespace Pellux;

/// <summary>
/// The transport's source of time: a monotonic millisecond count and timers. Resend, keep-alive and time-out
/// rules read time only through it, so a manual clock can step them.
/// </summary>
public interface IClock
{
    /// <summary>Milliseconds since an arbitrary fixed start; never goes back.</summary>
    long ElapsedMilliseconds { get; }

    /// <summary>The local wall-clock time, for stamps people read (when a LAN advert last arrived); not for intervals.</summary>
    DateTime LocalNow { get; }

    /// <summary>
    /// A timer that calls <paramref name="callback"/> after <paramref name="dueTime"/> and then every
    /// <paramref name="period"/> (<see cref="Timeout.InfiniteTimeSpan"/> for one shot), on a thread of the clock's
    /// choosing.
    /// </summary>
    ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period);
}
