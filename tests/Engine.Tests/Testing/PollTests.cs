/*
 * Checks when Poll.UntilStepped gives up. It has a frame budget and a real-time limit, and the
 * tests show that either one alone may run out without ending the wait. Only when both are spent
 * does it fail with a message naming what was awaited.
 */
using System.Diagnostics;
using Engine.Testing;
using Xunit.Sdk;

namespace Engine.Tests.Testing;

public sealed class PollTests
{
    [Fact]
    public void ASteppedWaitOutlivesItsRealTimeLimitWhileTheGameStillNeedsFrames()
    {
        // Slow frames, as on a loaded machine: the ten frames take longer than the real-time limit.
        var frames = 0;
        // Ten frames of at least 20 ms take about 200 ms, four times the 50 ms limit, but only
        // half of the 20-frame budget.
        Poll.UntilStepped(() => { frames++; Thread.Sleep(20); }, () => frames == 10, "ten frames", frameLimit: 20, limit: TimeSpan.FromMilliseconds(50));
        Assert.Equal(10, frames);
    }

    [Fact]
    public void ASteppedWaitOutlivesItsFrameBudgetWhileAnotherThreadIsStillOnItsWay()
    {
        // Fast frames and a slow reply: the frame budget is spent long before the other thread answers.
        var frames = 0;
        using var answered = new ManualResetEventSlim();
        using var reply = new Timer(_ => answered.Set(), null, 200, Timeout.Infinite);
        // The timer answers after 200 ms, and the two budgeted frames pass almost at once, so the
        // wait has to keep stepping on its time limit alone.
        Poll.UntilStepped(() => frames++, () => answered.IsSet, "the reply", frameLimit: 2, limit: TimeSpan.FromSeconds(10));
        Assert.True(frames > 2, $"only {frames} frames were stepped");
    }

    [Fact]
    public void ASteppedWaitFailsOnceBothItsFramesAndItsTimeAreSpent()
    {
        var frames = 0;
        // Started before the wait, so the elapsed time covers all of it and cannot fall short of
        // the limit if the limit was honoured.
        var stopwatch = Stopwatch.StartNew();
        var failure = Assert.Throws<FailException>(() =>
            Poll.UntilStepped(() => frames++, () => false, "the thing", frameLimit: 5, limit: TimeSpan.FromMilliseconds(100)));
        Assert.True(frames >= 5, $"it failed after {frames} frames");
        Assert.True(stopwatch.Elapsed >= TimeSpan.FromMilliseconds(100), $"it failed after {stopwatch.Elapsed}");
        Assert.Contains("never happened", failure.Message, StringComparison.Ordinal);
        Assert.EndsWith(": the thing", failure.Message, StringComparison.Ordinal);
    }
}
