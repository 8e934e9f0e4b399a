namespace Engine.Testing;

/// <summary>A calendar stopped at one instant, for code that asks a <see cref="TimeProvider"/> what day it is.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
