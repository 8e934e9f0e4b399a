/*
 * Checks how the app process starts and how it refuses to: without a display, under heavy load on
 * a resetting display, and with bad arguments. The tests judge it from outside, by exit code,
 * output and whether a picture was written. BusyCores supplies the load for the launch test.
 */
using App.Tests.Support;

namespace App.Tests;

public sealed class AppLaunchTests
{
    [Theory]
    [InlineData("")]
    [InlineData(":9876")]
    public void WithoutAReachableDisplayTheAppExitsWithAnErrorInsteadOfCrashing(string display)
    {
        // The fresh name means no earlier run can have left this file, so its absence at the end
        // shows that this run wrote none.
        var picture = Path.Combine(Path.GetTempPath(), $"quorvane-no-display-{Guid.NewGuid():N}.png");

        var (exitCode, output) = AppProcess.Run(display, TimeSpan.FromSeconds(60), "--smoke-test", "2", picture);

        Assert.True(exitCode == 1, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        // Exactly one non-blank line is allowed, so a stack trace or extra library output fails
        // the test.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("[Error] Program: RaylibHost: no window could be opened", line);
        Assert.False(File.Exists(picture));
    }

    // A plain Xvfb resets whenever its last client leaves and refuses connections meanwhile; with every core busy
    // the app used to reach it mid-reset and die of a segfault in about half its launches.
    [WindowFact(NeedsXvfb = true)]
    public void StartsEveryTimeOnAResettingDisplayWithEveryCoreBusy()
    {
        // At a failure rate of one in two, 16 launches would all pass by luck once in 65,536 runs.
        const int Launches = 16;
        using var display = XServer.Resetting();
        using var busy = new BusyCores(TimeSpan.FromMinutes(5));
        var folder = Directory.CreateTempSubdirectory("quorvane-launch-").FullName;
        try
        {
            // Failures are gathered rather than asserted at once, so the message shows every
            // launch that went wrong.
            var failures = new List<string>();
            for (var launch = 1; launch <= Launches; launch++)
            {
                // Each launch has its own file, so an earlier picture cannot pass for a later one.
                var picture = Path.Combine(folder, $"launch-{launch}.png");
                var (exitCode, output) = AppProcess.RunOnce(display.Display, TimeSpan.FromSeconds(90), "--smoke-test", "1", picture);
                if (exitCode != 0 || !File.Exists(picture))
                {
                    failures.Add($"launch {launch} exited with {exitCode}:{Environment.NewLine}{output}");
                }
            }

            Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Keeps one thread per core spinning until disposed or until the limit passes, whichever comes first.</summary>
    private sealed class BusyCores : IDisposable
    {
        private readonly CancellationTokenSource _stop;
        private readonly Thread[] _threads;

        public BusyCores(TimeSpan limit)
        {
            // The source cancels itself after the limit, which ends the threads even if Dispose is
            // not reached.
            _stop = new CancellationTokenSource(limit);
            var token = _stop.Token;
            // Spreading into an array creates the threads once; a lazy query would make new ones
            // on each pass, and Dispose would join threads that were not started.
            _threads = [.. Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
            {
                var x = 1UL;
                while (!token.IsCancellationRequested)
                {
                    // The token is checked once per 100,000 steps, so nearly all the time goes
                    // into arithmetic while a stop is still noticed soon.
                    for (var i = 0; i < 100_000; i++)
                    {
                        x = (x * 6364136223846793005UL) + 1442695040888963407UL;
                    }
                }

                // Using the result keeps the loop from being optimised away as dead code.
                GC.KeepAlive(x);
            }) { IsBackground = true })];
            foreach (var thread in _threads)
            {
                thread.Start();
            }
        }

        public void Dispose()
        {
            // Cancelling comes before joining, or Join would wait for the time limit; the source
            // is disposed once no thread uses its token.
            _stop.Cancel();
            foreach (var thread in _threads)
            {
                thread.Join();
            }

            _stop.Dispose();
        }
    }

    [Theory]
    [InlineData("--smoke-test")]
    [InlineData("--smoke-test", "0", "x.png")]
    [InlineData("--smoke-test", "ten", "x.png")]
    [InlineData("--smoke-test", "3", "x.png", "NoSuchScene")]
    [InlineData("--fullscreen")]
    [InlineData("--scene")]
    [InlineData("--scene", "Panels", "--smoke-test", "2")]
    [InlineData("--scene", "Widgets", "--smoke-test", "2")]
    public void UnknownArgumentsAreRefusedWithTheUsage(params string[] arguments)
    {
        // The display is empty, which ends a valid run with code 1, so code 2 shows that the
        // arguments are refused before a window is tried.
        var (exitCode, output) = AppProcess.Run("", TimeSpan.FromSeconds(60), arguments);

        Assert.Equal(2, exitCode);
        Assert.Contains("usage: Quorvane.App", output);
    }
}
