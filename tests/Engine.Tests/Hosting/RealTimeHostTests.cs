/*
 * Tests the frame pacing of RealTimeHost without real waiting. TestHost shares a FakeClock with
 * the base class: PollInput notes the start of a frame and moves the clock on by the pretend work,
 * and the host's own waits move it further through Sleep and Doze. Start times and waits are
 * therefore exact and can be compared with the expected schedule. Other tests follow statistics,
 * input that arrives between frames, and quitting through the same loop.
 */
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Hosting;

public sealed class RealTimeHostTests
{
    // Vertical sync hands the pace to the display (75 Hz here) whatever the target frame rate says.
    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 75)]
    public void FramesStartEveryThirtiethOfASecondOrAtTheDisplaysRateWithVerticalSyncAndDeltasAreMeasured(bool verticalSync, int rate)
    {
        var clock = new FakeClock();
        var world = new World("paced", PlatformInfo.Temporary()) { VerticalSync = verticalSync };
        using var host = new TestHost(world, clock, frames: 4, frameWork: 0.01);

        host.Run();

        var frame = 1.0 / rate;
        Assert.Equal(4, host.FramesRun);
        // Rounding to nine places hides the floating-point error that builds up as the clock adds
        // waits and work.
        Assert.Equal(new[] { 0.0, frame, 2 * frame, 3 * frame }.Select(t => Math.Round(t, 9)), host.FrameStarts.Select(t => Math.Round(t, 9)));
        // The work counts towards the frame: of 33.3 ms, 10 are used and 23.3 slept; at 75 Hz only
        // 3.3 of 13.3 ms remain.
        Assert.All(clock.Sleeps, s => Assert.Equal(frame - 0.01, s, 9));
        // World time comes to four whole frames although the four starts span only three
        // intervals.
        Assert.Equal(4 * frame, world.Time.UnscaledTime, 5);
        // Fixed steps run at 60 a second: four frames at 30 Hz give 8, and at 75 Hz 3.2, cut down
        // to 3. The small addition keeps a product just under 8 from becoming 7.
        Assert.Equal((int)Math.Floor((4 * frame * 60) + 1e-6), world.Time.FixedStepCount);
    }

    [Fact]
    public void FrameStatisticsGetALineForEveryFrameWithItsNumberAndTimesAndTheLaunchTime()
    {
        var path = Path.Combine(Path.GetTempPath(), "quorvane-stats-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var world = new World("measured", PlatformInfo.Temporary());
            // The file is read only after this block has disposed the host.
            using (var host = new TestHost(world, new FakeClock(), frames: 5, frameWork: 0.01))
            {
                host.FrameStats = new FrameStatsRecorder(path);
                // Attaching a recorder is what switches on frame timing in the world, so this must
                // happen before Run.
                Assert.True(world.TimesFrames);
                host.Run();
            }

            var lines = File.ReadAllLines(path);
            Assert.StartsWith("# first frame ", lines[0]);
            var frames = lines.Where(l => l.StartsWith("F ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
            Assert.Equal(["1", "2", "3", "4", "5"], frames.Select(f => f[1]));
            Assert.All(frames, f =>
            {
                Assert.Equal(9, f.Length);
                // Fields 2 to 4 are times in milliseconds, parsed with the invariant culture so
                // that a decimal comma on the test machine does not matter.
                Assert.All(f.Skip(2).Take(3), ms => Assert.True(double.Parse(ms, CultureInfo.InvariantCulture) >= 0));
            });

            // The first frame of a run always ends a second of its own, with the working set and the CPU time.
            var second = Assert.Single(lines, l => l.StartsWith("S ", StringComparison.Ordinal)).Split(' ');
            Assert.Equal("1", second[2]);
            Assert.True(double.Parse(second[3], CultureInfo.InvariantCulture) > 1);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AHostThatPollsBetweenFramesWaitsInSlicesAndStillStartsEachFrameOnTime()
    {
        var clock = new FakeClock();
        var world = new World("sliced", PlatformInfo.Temporary());
        using var host = new TestHost(world, clock, frames: 3, frameWork: 0.01, pollInterval: 0.004);

        host.Run();

        var frame = 1.0 / 30;
        Assert.Equal(new[] { 0.0, frame, 2 * frame }.Select(t => Math.Round(t, 9)), host.FrameStarts.Select(t => Math.Round(t, 9)));

        // Each wait of 23.3 ms: four slices of 4 ms with a poll after each, then the last 7.3 ms slept exactly.
        Assert.Equal(Enumerable.Repeat(0.004, 12), clock.Dozes);
        // Three waits of four slices: the wait after the last frame is made too. A fifth slice
        // would have fitted into the 23.3 ms, but the host leaves that last stretch to Sleep.
        Assert.Equal(12, host.BetweenPolls);
        Assert.Equal(3, clock.Sleeps.Count);
        Assert.All(clock.Sleeps, s => Assert.Equal(frame - 0.01 - (4 * 0.004), s, 9));
    }

    [Fact]
    public void AClickThatCameAndWentWhileTheHostWaitedIsPressedInTheNextFrameAndReleasedInTheOneAfter()
    {
        var clock = new FakeClock();
        var world = new World("clicked", PlatformInfo.Temporary());
        var seen = new List<(bool Pressed, bool Released)>();
        world.AddFrameHook(() => seen.Add((world.Input.WasMousePressed(MouseButton.Left), world.Input.WasMouseReleased(MouseButton.Left))));

        // The button is up at every frame's own poll; only the wait after the first frame saw it down, and text typed.
        using var host = new TestHost(world, clock, frames: 3, frameWork: 0.01, pollInterval: 0.004, betweenFrames: (snapshot, poll) =>
        {
            // Polls are numbered across the whole run, four to a wait, so poll 2 falls between the
            // first and second frames and happens just once.
            if (poll == 2)
            {
                snapshot.TapMouseButton(MouseButton.Left);
                snapshot.TypedCharacters.Append('q');
            }
        });
        var typed = new List<string>();
        world.AddFrameHook(() => typed.Add(world.Input.TypedText));

        host.Run();

        // Frame two sees the press even though its own poll finds the button up, and the release
        // waits for frame three, so no frame sees both. The typed text appears in frame two only.
        Assert.Equal([(false, false), (true, false), (false, true)], seen);
        Assert.Equal(["", "q", ""], typed);
    }

    [Fact]
    public void AnOverrunFrameIsFollowedAtOnceWithoutABurst()
    {
        var clock = new FakeClock();
        var world = new World("slow", PlatformInfo.Temporary());
        // 0.1 s of work is three times the 33.3 ms slot, so nothing is left to sleep and the next
        // frame starts as soon as the work ends.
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
        // The hook quits during frame two. The host's own limit of 100 frames is far off, so
        // stopping at two can only come from the world.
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
        /// <summary>
        /// Settable so that TestHost can pass off frame work as elapsed time.
        /// </summary>
        public double Now { get; set; }

        public List<double> Sleeps { get; } = [];

        public List<double> Dozes { get; } = [];

        /// <summary>
        /// Sleep and Doze move the clock by exactly the time asked for; separate lists let a test
        /// tell which kind of wait the host chose.
        /// </summary>
        public void Sleep(double seconds)
        {
            Sleeps.Add(seconds);
            Now += seconds;
        }

        public void Doze(double seconds)
        {
            Dozes.Add(seconds);
            Now += seconds;
        }
    }

    private sealed class TestHost(World world, FakeClock clock, int frames, double frameWork, double pollInterval = 0, Action<InputSnapshot, int>? betweenFrames = null)
        : RealTimeHost(world, clock)
    {
        public List<double> FrameStarts { get; } = [];

        public int BetweenPolls { get; private set; }

        /// <summary>
        /// With the default of 0 the host does not slice its wait and sleeps it in one go.
        /// </summary>
        protected override double BetweenFramesPollInterval => pollInterval;

        protected override void PollBetweenFrames(InputSnapshot snapshot)
        {
            // Counted before the callback runs, so the first poll is number 1.
            BetweenPolls++;
            betweenFrames?.Invoke(snapshot, BetweenPolls);
        }

        protected override void PollInput(InputSnapshot snapshot)
        {
            // The start must be noted before the work is added, or each recorded time would be
            // late by frameWork.
            FrameStarts.Add(clock.Now);
            clock.Now += frameWork;
        }

        protected override bool ShouldClose() => FramesRun >= frames;

        /// <summary>
        /// Matters only under vertical sync; otherwise frames keep to 30 a second.
        /// </summary>
        protected override int DisplayRefreshRate => 75;
    }
}
