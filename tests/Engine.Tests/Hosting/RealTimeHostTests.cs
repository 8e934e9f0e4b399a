using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Hosting;

public sealed class RealTimeHostTests
{
    [Fact]
    public void FramesStartEveryThirtiethOfASecondAndDeltasAreMeasured()
    {
        var clock = new FakeClock();
        var world = new World("paced", PlatformInfo.Temporary());
        using var host = new TestHost(world, clock, frames: 4, frameWork: 0.01);

        host.Run();

        var frame = 1.0 / 30;
        Assert.Equal(4, host.FramesRun);
        Assert.Equal(new[] { 0.0, frame, 2 * frame, 3 * frame }.Select(t => Math.Round(t, 9)), host.FrameStarts.Select(t => Math.Round(t, 9)));
        Assert.All(clock.Sleeps, s => Assert.Equal(frame - 0.01, s, 9));
        Assert.Equal(4 * frame, world.Time.UnscaledTime, 5);
        Assert.Equal(8, world.Time.FixedStepCount);
    }

    [Fact]
    public void AnOverrunFrameIsFollowedAtOnceWithoutABurst()
    {
        var clock = new FakeClock();
        var world = new World("slow", PlatformInfo.Temporary());
        using var host = new TestHost(world, clock, frames: 3, frameWork: 0.1);

        host.Run();

        Assert.Empty(clock.Sleeps);
        Assert.Equal([0.0, 0.1, 0.2], host.FrameStarts.Select(t => Math.Round(t, 9)));
    }

    [Fact]
    public void QuittingTheWorldEndsTheLoopAndNotifiesIt()
    {
        var clock = new FakeClock();
        var world = new World("quitter", PlatformInfo.Temporary());
        var quitting = 0;
        world.Quitting += () => quitting++;
        world.AddFrameHook(() =>
        {
            if (world.Time.FrameCount == 2)
            {
                world.Quit();
            }
        });
        using var host = new TestHost(world, clock, frames: 100, frameWork: 0);

        host.Run();

        Assert.Equal(2, host.FramesRun);
        Assert.Equal(1, quitting);
    }

    private sealed class FakeClock : IHostClock
    {
        public double Now { get; set; }

        public List<double> Sleeps { get; } = [];

        public void Sleep(double seconds)
        {
            Sleeps.Add(seconds);
            Now += seconds;
        }
    }

    private sealed class TestHost(World world, FakeClock clock, int frames, double frameWork) : RealTimeHost(world, clock)
    {
        public List<double> FrameStarts { get; } = [];

        protected override void PollInput(InputSnapshot snapshot)
        {
            FrameStarts.Add(clock.Now);
            clock.Now += frameWork;
        }

        protected override bool ShouldClose() => FramesRun >= frames;
    }
}
