using Engine.Core;

namespace Quorvane.Core.Util;

/// <summary>
/// Raises <see cref="OnTimerElapsed"/> once <see cref="DelayDuration"/> seconds of frame time have passed while
/// enabled, and disables itself as it does.
/// </summary>
/// <remarks>The elapsed time is never reset, so enabling it again after it fired raises the event on the next frame.</remarks>
public sealed class DelayedFunctionCall : Behaviour
{
    public event Action? OnTimerElapsed;

    /// <summary>Seconds to wait; 1 by default.</summary>
    public float DelayDuration { get; set; } = 1f;

    /// <summary>Seconds of frame time counted so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>One frame: fires (and disables itself) when the time is up, then counts <paramref name="deltaTime"/>.</summary>
    internal void Tick(float deltaTime)
    {
        if (DelayDuration <= Elapsed)
        {
            Enabled = false;
            OnTimerElapsed?.Invoke();
        }

        Elapsed += deltaTime;
    }

    protected override void Update() => Tick(World.Time.DeltaTime);
}
