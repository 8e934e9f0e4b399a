
namespace Pellux.Testing;

/// <summary>
/// A transport clock that moves only when a test advances it. Due timers fire on the advancing thread, in time
/// order, each seeing the clock at its own due time.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly object _lock = new();
    private readonly List<ManualTimer> _timers = [];
    private long _now;

    public long ElapsedMilliseconds => Interlocked.Read(ref _now);

    /// <summary>The local time at which the clock started; <see cref="LocalNow"/> moves on from it with the clock.</summary>
    public DateTime LocalStart { get; init; } = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    public DateTime LocalNow => LocalStart.AddMilliseconds(ElapsedMilliseconds);

    public int ActiveTimerCount
    {
        get
        {
            lock (_lock)
            {
                return _timers.Count(t => t.DueAt != null);
            }
        }
    }

    public ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (_lock)
        {
            _timers.Add(timer);
        }

        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves time on by <paramref name="milliseconds"/>, firing every timer that falls due on the way.</summary>
    public void Advance(long milliseconds)
    {
        long target = ElapsedMilliseconds + milliseconds;
        while (true)
        {
            ManualTimer? next = null;
            lock (_lock)
            {
                foreach (var timer in _timers)
                {
                    if (timer.DueAt is long due && due <= target && (next == null || due < next.DueAt))
                    {
                        next = timer;
                    }
                }

                if (next == null)
                {
                    Interlocked.Exchange(ref _now, target);
                    return;
                }

                Interlocked.Exchange(ref _now, Math.Max(_now, next.DueAt!.Value));
                next.DueAt = next.Period is long period ? _now + Math.Max(1, period) : null;
            }

            next.Fire();
        }
    }

    private void Remove(ManualTimer timer)
    {
        lock (_lock)
        {
            _timers.Remove(timer);
        }
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long? DueAt { get; set; }

        public long? Period { get; private set; }

        private bool Disposed { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                if (Disposed)
                {
                    return false;
                }

                DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : clock._now + (long)dueTime.TotalMilliseconds;
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : (long)period.TotalMilliseconds;
                return true;
            }
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock._lock)
            {
                Disposed = true;
                DueAt = null;
            }

            clock.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
