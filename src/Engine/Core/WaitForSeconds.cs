namespace Engine.Core;

/// <summary>Resumes the routine once <see cref="Seconds"/> of scaled game time have passed since the yield (never in the same frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
