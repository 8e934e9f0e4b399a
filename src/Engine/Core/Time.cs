/*
 * Forwards each clock to the WorldTime of whichever world is current at the moment of the call and
 * stores nothing itself, so a value read under one world says nothing about another.
 */
namespace Engine.Core;

/// <summary>The clocks of <see cref="World.Current"/>, for game code; see <see cref="WorldTime"/>.</summary>
public static class Time
{
    /// <summary>
    /// A compile-time constant, so reading it needs no current world.
    /// </summary>
    public const float FixedDeltaTime = WorldTime.FixedDeltaTime;

    public static float DeltaTime => World.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;

    public static float CurrentTime => World.Current.Time.Time;

    public static float UnscaledTime => World.Current.Time.UnscaledTime;

    public static float FixedTime => World.Current.Time.FixedTime;

    public static double RealtimeSinceStartup => World.Current.Time.RealtimeSinceStartup;

    public static int FrameCount => World.Current.Time.FrameCount;

    public static long FixedStepCount => World.Current.Time.FixedStepCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        // Changes the scale of the current world only.
        set => World.Current.Time.TimeScale = value;
    }
}
