/*
 * Polls a condition on the calling thread until it holds, and fails the xUnit test once the limit
 * has passed. Waiting begins with short spins and turns into 1 ms sleeps, so a quick condition is
 * noticed soon and a slow one costs little processor time.
 */
using System.Diagnostics;
using Xunit;

namespace Pellux.Testing;

/// <summary>Bounded waits for conditions met on other threads; a timeout fails with what never happened.</summary>
public static class WaitFor
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);

    public static void Condition(Func<bool> condition, string whatNeverHappened, TimeSpan? limit = null)
    {
        var budget = limit ?? DefaultLimit;
        var started = Stopwatch.GetTimestamp();
        var spinner = new SpinWait();
        while (!condition())
        {
            // The limit is checked only after the condition has returned false, so a condition
            // that already holds passes even with a zero limit, and one that blocks is not cut
            // short.
            if (Stopwatch.GetElapsedTime(started) > budget)
            {
                Assert.Fail($"Within {budget.TotalSeconds:0.#} s, never: {whatNeverHappened}");
            }

            if (spinner.NextSpinWillYield)
            {
                Thread.Sleep(1);
            }
            else
            {
                spinner.SpinOnce();
            }
        }
    }
}
