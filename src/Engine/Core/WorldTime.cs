namespace Engine.Core;

/// <summary>
/// The clocks of one world, advanced only by its host's frames: nothing here reads the machine clock except
/// <see cref="RealtimeSinceStartup"/>, which asks the host. All values are in seconds.
/// </summary>
public sealed class WorldTime
{
    /// <summary>The fixed step, 1/60 s: six steps make the 0.1 s batch exactly, and every fixed-step timing derives from it.</summary>
    public const double FixedDeltaSeconds = 1.0 / FixedStepsPerSecond;

    public const int FixedStepsPerSecond = 60;

    public const float FixedDeltaTime = (float)FixedDeltaSeconds;

    // Fixed steps are counted with this much slack, so frame deltas that sum a hair short of a step still make one.
    private const double StepTolerance = 1e-9;

    private double _time;
    private double _unscaledTime;
    private double _fixedAccumulator;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame; <see cref="FixedDeltaTime"/> while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds since the previous frame, before scaling and capping.</summary>
    public float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Scaled seconds since the world began; the fixed-step time while a fixed step runs.</summary>
    public float Time => InFixedStep ? FixedTime : (float)_time;

    /// <summary>Scaled seconds since the world began, without float rounding.</summary>
    public double TimeAsDouble => InFixedStep ? FixedStepCount * FixedDeltaSeconds : _time;

    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled time at the start of the current (or last) fixed step: fixed steps run × 1/60.</summary>
    public float FixedTime => (float)(FixedStepCount * FixedDeltaSeconds);

    /// <summary>Host time since start-up: real time under a real-time host, stepped time under the headless host.</summary>
    public double RealtimeSinceStartup => RealtimeSource?.Invoke() ?? _unscaledTime;

    /// <summary>Multiplies game time: 0 freezes scaled time and fixed steps, 1 is normal. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>A frame longer than this (in seconds) counts as this long for scaled time and fixed steps, so a stall does not run a burst of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps begun so far.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Set by a host that measures real time; null means stepped time.</summary>
    public Func<double>? RealtimeSource { get; set; }

    /// <summary>Starts a frame and returns how many fixed steps it must run.</summary>
    internal int BeginFrame(double unscaledDeltaSeconds)
    {
        if (!(unscaledDeltaSeconds >= 0) || double.IsInfinity(unscaledDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaSeconds), unscaledDeltaSeconds, "A frame delta is a finite number of seconds, zero or more.");
        }

        FrameCount++;
        _unscaledDeltaTime = (float)unscaledDeltaSeconds;
        _unscaledTime += unscaledDeltaSeconds;
        var scaled = Math.Min(unscaledDeltaSeconds, MaximumDeltaTime) * _timeScale;
        _deltaTime = (float)scaled;
        _time += scaled;
        _fixedAccumulator += scaled;

        var steps = 0;
        while (_fixedAccumulator >= FixedDeltaSeconds - StepTolerance)
        {
            _fixedAccumulator -= FixedDeltaSeconds;
            steps++;
        }

        return steps;
    }

    internal void BeginFixedStep()
    {
        FixedStepCount++;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
