using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>The machine's monotonic clock. Sleeps coarsely with the OS and spins out the last millisecond or two.</summary>
public sealed class StopwatchClock : IHostClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void Sleep(double seconds)
    {
        var until = Now + seconds;
        var coarse = seconds - 0.002;
        if (coarse > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(coarse));
        }

        var spinner = default(SpinWait);
        while (Now < until)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    public void Doze(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds))
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
    }
}
