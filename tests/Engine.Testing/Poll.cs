using System.Diagnostics;

namespace Engine.Testing;

/// <summary>Bounded waits for things that happen on other threads, such as a datagram arriving.</summary>
public static class Poll
{
    /// <summary>The limit used when a test gives none; generous, since a loaded machine may be slow.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Returns once <paramref name="condition"/> holds; fails with "never happened: <paramref name="what"/>" when it
    /// still does not after <paramref name="limit"/>.
    /// </summary>
    public static void Until(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        var stopwatch = Stopwatch.StartNew();
        var max = limit ?? DefaultLimit;
        using var idle = new ManualResetEventSlim();
        while (!condition())
        {
            if (stopwatch.Elapsed > max)
            {
                Xunit.Assert.Fail($"never happened within {max.TotalSeconds:0.#} s: {what}");
            }

            idle.Wait(5);
        }
    }

    /// <summary>The frame budget of <see cref="UntilStepped"/> when a test gives none: a minute of game time at 30 frames a second.</summary>
    public const int DefaultFrameLimit = 1800;

    /// <summary>
    /// Runs <paramref name="step"/> (one frame of one or more worlds) until <paramref name="condition"/> holds, for waits
    /// that need both game time and something from another thread, such as a reply over loopback. Such a wait has two
    /// clocks, and a loaded machine stretches them differently: stepping gets slow, so a real-time limit alone runs out
    /// while the game still needs its frames; the network gets slow, so a frame limit alone runs out while the reply is
    /// still on its way. It fails only once both are spent: more than <paramref name="frameLimit"/> frames stepped
    /// and more than <paramref name="limit"/> of real time gone.
    /// </summary>
    public static void UntilStepped(Action step, Func<bool> condition, string what, int frameLimit = DefaultFrameLimit, TimeSpan? limit = null)
    {
        var stopwatch = Stopwatch.StartNew();
        var max = limit ?? DefaultLimit;
        using var idle = new ManualResetEventSlim();
        var frames = 0;
        while (!condition())
        {
            if (frames >= frameLimit && stopwatch.Elapsed > max)
            {
                Xunit.Assert.Fail($"never happened within {frames} frames and {stopwatch.Elapsed.TotalSeconds:0.#} s: {what}");
            }

            step();
            frames++;
            if (condition())
            {
                return;
            }

            idle.Wait(5);
        }
    }
}
