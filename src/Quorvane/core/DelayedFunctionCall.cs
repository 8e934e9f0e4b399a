namespace Quorvane.Core;

/// <summary>
/// Raises <see cref="OnTimerElapsed"/> once <see cref="DelayDuration"/> seconds of frame time have passed while
/// enabled. The owner feeds it each frame's delta through <see cref="Tick"/>.
/// </summary>
/// <remarks>The elapsed time is never reset, so enabling it again after it fired raises the event on the next frame.</remarks>
public sealed class DelayedFunctionCall
{
    public event Action? OnTimerElapsed;

    public bool Enabled { get; set; } = true;

    /// <summary>Seconds to wait; 1 by default.</summary>
    public float DelayDuration { get; set; } = 1f;

    /// <summary>Seconds of frame time counted so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>One frame: fires (and disables itself) when the time is up, then counts <paramref name="deltaTime"/>.</summary>
    public void Tick(float deltaTime)
    {
        if (!Enabled)
        {
            return;
        }

        if (DelayDuration <= Elapsed)
        {
            Enabled = false;
            OnTimerElapsed?.Invoke();
        }

        Elapsed += deltaTime;
    }
}
