using System.Diagnostics;

namespace Quorvane.Benchmarks.Transport;

internal static class Harness
{
    /// <summary>The longest any single wait may take before the run is abandoned.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>Spins, then yields, until <paramref name="condition"/> holds; throws naming what never happened.</summary>
    public static void WaitUntil(Func<bool> condition, string whatNeverHappened)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(WaitLimit.TotalSeconds * Stopwatch.Frequency);
        var spinner = default(SpinWait);
        while (!condition())
        {
            if (Stopwatch.GetTimestamp() > deadline)
            {
                throw new TimeoutException($"Within {WaitLimit.TotalSeconds} s, {whatNeverHappened}.");
            }

            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>The value at <paramref name="fraction"/> of the way through the sorted samples (nearest rank).</summary>
    public static double Percentile(double[] sorted, double fraction)
    {
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
