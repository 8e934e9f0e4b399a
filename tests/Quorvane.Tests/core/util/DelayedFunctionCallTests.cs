/*
 * Steps a delayed callback through a headless host to fix the frame on which it fires. Each test
 * enters its host first, because Make builds the component in World.Current. A frame fires if the
 * time gathered before it has reached the delay; its own time is still added, and the component
 * then disables itself but keeps its total.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class DelayedFunctionCallTests
{
    /// <summary>
    /// With delay 1 and frames of 0.3, four frames gather 1.2, yet the fifth fires, since a frame's
    /// own time comes too late for its check. A zero delay is already met on frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(1f, 0.25f, 5)]
    [InlineData(1f, 0.3f, 5)]
    [InlineData(0.5f, 1f, 2)]
    public void FiresOnTheFrameAfterTheDelayHasPassed(float delay, float frame, int firingFrame)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("delay", frameDelta: frame);
        using var scope = host.Enter();
        // Lets the one-second frame of the last row count in full.
        host.World.Time.MaximumDeltaTime = 1f;
        var fired = new List<int>();
        var call = Make(delay, () => fired.Add(host.World.Time.FrameCount));

        host.RunFrames(10);

        Assert.Equal([firingFrame], fired);
        Assert.False(call.Enabled);
    }

    [Fact]
    public void EnabledAgainAfterFiringFiresOnTheNextFrame()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("delay", frameDelta: 0.3);
        using var scope = host.Enter();
        var count = 0;
        var call = Make(0.5f, () => count++);
        host.RunFrames(3);
        Assert.Equal(1, count);

        // Elapsed was not reset and is already past 0.5, so a single step is enough.
        call.Enabled = true;
        host.Step();

        Assert.Equal(2, count);
        Assert.False(call.Enabled);
    }

    [Fact]
    public void DisabledCallNeitherCountsNorFires()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("delay", frameDelta: 0.25);
        using var scope = host.Enter();
        var count = 0;
        var call = Make(0.5f, () => count++);
        call.Enabled = false;

        host.RunFrames(5);

        Assert.Equal(0, count);
        Assert.Equal(0f, call.Elapsed);

        call.Enabled = true;
        // Two frames bring the total exactly to 0.5; the third finds the delay met.
        host.RunFrames(2);
        Assert.Equal(0, count);
        host.Step();
        Assert.Equal(1, count);
    }

    [Fact]
    public void TimeStopsWhileItsObjectIsInactive()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("delay", frameDelta: 0.25);
        using var scope = host.Enter();
        var fired = new List<int>();
        var call = Make(1f, () => fired.Add(host.World.Time.FrameCount));
        host.RunFrames(2);

        call.GameObject.SetActive(false);
        host.RunFrames(10);
        call.GameObject.SetActive(true);
        host.RunFrames(5);

        // Frames 1, 2, 13 and 14 gather 1.0, then frame 15 fires and adds 0.25. The ten inactive
        // frames advance FrameCount alone.
        Assert.Equal(1.25f, call.Elapsed);
        Assert.Equal([15], fired);
    }

    [Fact]
    public void CountsScaledFrameTime()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("delay", frameDelta: 0.25);
        using var scope = host.Enter();
        host.World.Time.TimeScale = 0.5f;
        var fired = new List<int>();
        Make(1f, () => fired.Add(host.World.Time.FrameCount));

        host.RunFrames(10);

        // Each frame counts 0.125, so eight reach 1 and the ninth fires.
        Assert.Equal([9], fired);
    }

    private static DelayedFunctionCall Make(float delay, Action onElapsed)
    {
        using (World.Current.BeginBuild())
        {
            var call = new GameObject("delayed").AddComponent<DelayedFunctionCall>();
            call.DelayDuration = delay;
            // Must be attached before the first frame, on which a zero delay already fires.
            call.OnTimerElapsed += onElapsed;
            return call;
        }
    }
}
