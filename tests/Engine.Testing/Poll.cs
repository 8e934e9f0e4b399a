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
}
