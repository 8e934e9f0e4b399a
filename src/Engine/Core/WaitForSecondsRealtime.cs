namespace Engine.Core;

/// <summary>Resumes the routine once <see cref="Seconds"/> of host time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
