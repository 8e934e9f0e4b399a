/*
 * Pins when DelayedFunctionCall fires by ticking it by hand with fixed frame lengths. Each tick
 * tests the time gathered by earlier ticks, and firing disables the call.
 */
using Quorvane.Core;

namespace Quorvane.Tests.Core;

public sealed class DelayedFunctionCallTests
{
    /// <summary>
    /// Four ticks of 0.3 gather 1.2, past the delay of 1, yet only the fifth fires. A zero delay is
    /// already met on the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(1f, 0.25f, 5)]
    [InlineData(1f, 0.3f, 5)]
    [InlineData(0.5f, 1f, 2)]
    public void FiresOnTheFrameAfterTheDelayHasPassed(float delay, float frame, int firingFrame)
    {
        var call = new DelayedFunctionCall { DelayDuration = delay };
        var fired = new List<int>();
        var frameNumber = 0;
        call.OnTimerElapsed += () => fired.Add(frameNumber);

        for (frameNumber = 1; frameNumber <= 10; frameNumber++)
        {
            call.Tick(frame);
        }

        Assert.Equal([firingFrame], fired);
        Assert.False(call.Enabled);
    }

    [Fact]
    public void EnabledAgainAfterFiringFiresOnTheNextFrame()
    {
        var call = new DelayedFunctionCall { DelayDuration = 0.5f };
        var count = 0;
        call.OnTimerElapsed += () => count++;
        for (var i = 0; i < 3; i++)
        {
            call.Tick(0.3f);
        }

        Assert.Equal(1, count);

        // The 0.6 gathered before the firing is kept, so enabling alone makes the next tick fire
        // without a new 0.5 wait.
        call.Enabled = true;
        call.Tick(0.3f);

        Assert.Equal(2, count);
        Assert.False(call.Enabled);
    }

    [Fact]
    public void DisabledCallNeitherCountsNorFires()
    {
        var call = new DelayedFunctionCall { DelayDuration = 0f, Enabled = false };
        var count = 0;
        call.OnTimerElapsed += () => count++;

        call.Tick(5f);

        Assert.Equal(0, count);
        Assert.Equal(0f, call.Elapsed);
    }
}
