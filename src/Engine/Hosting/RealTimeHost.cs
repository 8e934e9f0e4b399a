using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The base of hosts that run a world against the machine clock (the window host). Each frame it polls the
/// platform into an input snapshot, steps the world with the measured frame time, presents, then sleeps out the
/// rest of the frame so frames start every 1 / <see cref="World.TargetFrameRate"/> s (30 fps by default). With
/// <see cref="World.VerticalSync"/> on, frames follow the display instead: the pace becomes its refresh rate (the
/// presentation itself waits for the display where the driver can). A host with a
/// <see cref="BetweenFramesPollInterval"/> waits in slices of it and lets the platform take in its events after each
/// (<see cref="PollBetweenFrames"/>), so that what comes and goes within one wait still reaches the next frame.
/// </summary>
public abstract class RealTimeHost : IDisposable
{
    private readonly InputSnapshot _snapshot = new();
    private bool _disposed;
    private FrameStatsRecorder? _frameStats;

    protected RealTimeHost(World world, IHostClock? clock = null)
    {
        World = world;
        Clock = clock ?? new StopwatchClock();
        World.Time.RealtimeSource = () => Clock.Now - StartTime;
        StartTime = Clock.Now;
    }

    public World World { get; }

    public IHostClock Clock { get; }

    /// <summary>When set, each frame's cost is recorded there; the host owns and disposes it.</summary>
    public FrameStatsRecorder? FrameStats
    {
        get => _frameStats;
        set
        {
            _frameStats = value;
            World.TimesFrames = value != null;
        }
    }

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public long FramesRun { get; private set; }

    protected double StartTime { get; }

    /// <summary>Runs frames until the world asks to quit or <see cref="ShouldClose"/> says so, then notifies the world.</summary>
    public void Run()
    {
        var scheduled = Clock.Now;
        var previous = scheduled - FrameTime();
        while (!World.QuitRequested && !ShouldClose())
        {
            var start = Clock.Now;
            RunFrame(start - previous);
            previous = start;
            FramesRun++;

            scheduled += FrameTime();
            var now = Clock.Now;
            if (scheduled > now)
            {
                WaitUntil(scheduled);
            }
            else
            {
                // An overrun frame starts the next at once instead of running a burst to catch up.
                scheduled = now;
            }
        }

        World.NotifyQuitting();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _frameStats?.Dispose();
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Fills the snapshot with this frame's keys, mouse, gamepads and focus. It holds what
    /// <see cref="PollBetweenFrames"/> added since the last frame, and nothing else of that frame's one-frame events.
    /// </summary>
    protected abstract void PollInput(InputSnapshot snapshot);

    /// <summary>
    /// Seconds between the platform polls while the host waits for the next frame; 0 (the default) waits in one
    /// sleep and polls only at the frame.
    /// </summary>
    protected virtual double BetweenFramesPollInterval => 0;

    /// <summary>
    /// Called while the host waits for the next frame, every <see cref="BetweenFramesPollInterval"/>: the platform
    /// takes in its events and adds to <paramref name="snapshot"/> the taps, typed text and wheel movement that the
    /// next frame's <see cref="PollInput"/> would no longer see (a button pressed and let go within the wait).
    /// </summary>
    protected virtual void PollBetweenFrames(InputSnapshot snapshot)
    {
    }

    /// <summary>True when the platform wants to close (the window's close button).</summary>
    protected abstract bool ShouldClose();

    /// <summary>Shows the frame the world's render backend drew.</summary>
    protected virtual void Present()
    {
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>The display's refresh rate in hertz, the pace while vertical sync is on; 60 where none is known.</summary>
    protected virtual int DisplayRefreshRate => 60;

    private void WaitUntil(double until)
    {
        var interval = BetweenFramesPollInterval;
        if (interval > 0)
        {
            // The last stretch, one to two slices long, is slept exactly, so the frame still starts on time.
            while (until - Clock.Now > 2 * interval)
            {
                Clock.Doze(interval);
                PollBetweenFrames(_snapshot);
            }
        }

        var left = until - Clock.Now;
        if (left > 0)
        {
            Clock.Sleep(left);
        }
    }

    private double FrameTime() => 1.0 / Math.Max(1, World.VerticalSync ? DisplayRefreshRate : World.TargetFrameRate);

    private void RunFrame(double delta)
    {
        if (_frameStats is { } stats)
        {
            var began = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            StepAndPresent(delta);
            var ended = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            stats.Record(began, World.RenderBegan, ended, allocated);
            return;
        }

        StepAndPresent(delta);
    }

    private void StepAndPresent(double delta)
    {
        PollInput(_snapshot);
        World.Input.BeginFrame(_snapshot, Clock.Now - StartTime);

        // Cleared once the frame has its copy, so that the wait before the next frame can add to them.
        _snapshot.ClearFrameEvents();
        World.Step(delta);
        Present();
    }
}
