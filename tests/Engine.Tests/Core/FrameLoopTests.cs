/*
 * Fixes the order and arithmetic of a frame: hooks, fixed steps of 1/60 s, Update, LateUpdate,
 * rendering, then end-of-frame destruction. Most tests run a headless host, whose default frame is
 * 1/30 s, and read the world's clock or a journal afterwards. The stall test steps a bare world,
 * and the time scale check needs only a WorldTime.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class FrameLoopTests
{
    /// <summary>
    /// Steps are the whole multiples of 1/60 s in the total time: three frames of 1/120 s make one
    /// and a half steps, so 1 has run, and 144 frames of 1/144 s make one second, so 60. The
    /// 3000-frame case would expose rounding errors that build up over a long run.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30, 1, 2)]
    [InlineData(1.0 / 30, 3, 6)]
    [InlineData(1.0 / 30, 30, 60)]
    [InlineData(1.0 / 30, 3000, 6000)]
    [InlineData(1.0 / 60, 6, 6)]
    [InlineData(1.0 / 20, 2, 6)]
    [InlineData(1.0 / 120, 3, 1)]
    [InlineData(1.0 / 144, 144, 60)]
    public void FramesMakeWholeFixedStepsWithoutDrift(double frameDelta, int frames, long expectedSteps)
    {
        using var host = new HeadlessHost(frameDelta: frameDelta);
        var probe = LifecycleTests.Spawn(host.World, "p", []);

        host.RunFrames(frames);

        Assert.Equal(expectedSteps, host.World.Time.FixedStepCount);
        // The probe's own count shows that each counted step really called FixedUpdate.
        Assert.Equal(expectedSteps, probe.FixedUpdates);
        Assert.Equal(frames, host.World.Time.FrameCount);
    }

    [Fact]
    public void PointOneSecondIsThreeFramesAndSixFixedSteps()
    {
        using var host = new HeadlessHost();

        host.RunFor(TimeSpan.FromSeconds(0.1));

        Assert.Equal(3, host.World.Time.FrameCount);
        Assert.Equal(6, host.World.Time.FixedStepCount);
        Assert.Equal(0.1, host.World.Time.TimeAsDouble, 9);
        Assert.Equal(6 * WorldTime.FixedDeltaSeconds, host.World.Time.FixedTime, 6);
    }

    [Fact]
    public void AZeroTimeScaleFreezesGameTimeButNotHostTime()
    {
        using var host = new HeadlessHost();
        host.World.Time.TimeScale = 0f;

        host.RunFrames(3);

        Assert.Equal(0, host.World.Time.FixedStepCount);
        Assert.Equal(0f, host.World.Time.Time);
        Assert.Equal(0f, host.World.Time.DeltaTime);
        // Three frames of 1/30 s still add up to 0.1 s of host time, although game time stood
        // still.
        Assert.Equal(0.1, host.World.Time.RealtimeSinceStartup, 9);
        Assert.Equal(1f / 30f, host.World.Time.UnscaledDeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ATimeScaleMustBeAFiniteNonNegativeNumber(float scale)
    {
        // The setter does the check, so an unusable scale is refused before any frame could use
        // it.
        var time = new WorldTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = scale);
    }

    [Fact]
    public void ALongStallCountsAsTheMaximumDelta()
    {
        var world = new World("stall", PlatformInfo.Temporary());

        world.Step(5.0);

        // The 5 s stall counts as 1/3 s of game time, which is 20 steps of 1/60 s. The unscaled
        // delta still reports the full 5 s.
        Assert.Equal(20, world.Time.FixedStepCount);
        Assert.Equal(1f / 3f, world.Time.DeltaTime, 5);
        Assert.Equal(5f, world.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void FrameHooksRunFirstInTheirOrderAndCanBeRemoved()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        LifecycleTests.Spawn(host.World, "p", journal);
        host.Step();
        journal.Clear();
        host.World.AddFrameHook(() => journal.Add("hook 1"));
        var second = host.World.AddFrameHook(() => journal.Add("hook 2"));

        host.Step();
        second.Dispose();
        host.Step();

        // Frame 2 runs both hooks before its fixed steps, and frame 3 runs only the first because
        // the second was disposed in between. Eight entries reach just far enough to show the
        // start of frame 3.
        Assert.Equal(
            ["hook 1", "hook 2", "2:p.FixedUpdate", "2:p.FixedUpdate", "2:p.Update", "2:p.LateUpdate", "hook 1", "3:p.FixedUpdate"],
            journal.Take(8));
    }

    [Fact]
    public void HooksChangedWhileHooksRunTakeEffectFromTheNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Declared ahead of the first hook because that hook captures it. It is assigned before
        // any frame runs, so it is set by the time frame 2 disposes it.
        IDisposable? second = null;
        host.World.AddFrameHook(() =>
        {
            journal.Add($"{host.World.Time.FrameCount}:first");
            if (host.World.Time.FrameCount == 2)
            {
                second!.Dispose();
                host.World.AddFrameHook(() => journal.Add($"{host.World.Time.FrameCount}:third"));
            }
        });
        second = host.World.AddFrameHook(() => journal.Add($"{host.World.Time.FrameCount}:second"));

        host.RunFrames(3);

        // In frame 2 the disposed second hook still gets its turn and the newly added third does
        // not; both changes show in frame 3.
        Assert.Equal(["1:first", "1:second", "2:first", "2:second", "3:first", "3:third"], journal);
    }

    [Fact]
    public void RenderingComesAfterLateUpdateAndBeforeEndOfFrameDestruction()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = LifecycleTests.Spawn(host.World, "p", journal);
        var recorder = new RecordingBackend(journal);
        host.World.RenderBackend = recorder;
        host.Step();
        journal.Clear();

        EngineObject.Destroy(probe);
        // Marks the moment after the request, so the journal shows that Destroy itself made no
        // teardown call.
        probe.Journal.Add("destroy asked");
        host.Step();

        // The probe gets no update calls once destroyed, and rendering still comes before its
        // OnDisable and OnDestroy.
        Assert.Equal(["destroy asked", "render", "2:p.OnDisable", "2:p.OnDestroy"], journal);
    }

    [Fact]
    public void AStepCannotRunInsideAnother()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        Exception? inner = null;
        var hooks = new GameObject("h").AddComponent<Hooks>();
        // Record.Exception catches the nested step's exception on the spot, so it reaches the
        // assertion instead of escaping from the Update callback.
        hooks.OnUpdate = () => inner = Record.Exception(() => host.World.Step(0.01));

        host.Step();

        Assert.IsType<InvalidOperationException>(inner);
    }

    private sealed class RecordingBackend(List<string> journal) : Engine.Drawing.IRenderBackend
    {
        /// <summary>
        /// The frame's content is ignored; only the moment of the call is noted, in the same
        /// journal the probe writes to.
        /// </summary>
        public void Render(Engine.Drawing.RenderFrame frame) => journal.Add("render");
    }
}
