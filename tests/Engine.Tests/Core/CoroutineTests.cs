/*
 * Pins down when routines run, wait and end, using a fresh headless host per test. StartCoroutine
 * runs a body up to its first yield at once, in frame 0 when no frame has been run, and later
 * steps come as frames are run. Most tests therefore count ticks or write journal entries prefixed
 * with the frame number, then compare them with an exact timetable. The bodies are local iterators
 * that share the test's variables, so what they record can be read directly after the frames.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class CoroutineTests
{
    [Fact]
    public void TheFirstStepRunsInsideStartCoroutine()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var value = 0;

        // The call itself carries the body to its first yield, so value is 1 before any frame
        // runs. The next frame resumes it and sets 2.
        runner.StartCoroutine(Steps());

        Assert.Equal(1, value);
        host.Step();
        Assert.Equal(2, value);

        IEnumerator Steps()
        {
            value = 1;
            yield return null;
            value = 2;
        }
    }

    /// <summary>
    /// Disabling the component is the only action here that leaves the routine alive. Deactivating
    /// its object or the parent, destroying, and the three ways of stopping all end it.
    /// </summary>
    [Theory]
    [InlineData("disable component", true)]
    [InlineData("destroy object", false)]
    [InlineData("destroy component", false)]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("stop all", false)]
    [InlineData("stop handle", false)]
    [InlineData("stop enumerator", false)]
    public void ARoutineKeepsRunningWhileDisabledButStopsOtherwise(string action, bool keepsRunning)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var parent = new GameObject("parent");
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.Transform.SetParent(parent.Transform);
        var ticks = 0;
        // The enumerator is kept in a variable because the "stop enumerator" case must hand back
        // the same instance that was started.
        var routine = Count();
        var handle = runner.StartCoroutine(routine);
        host.RunFrames(2);
        // One tick comes from StartCoroutine and one from each of the two frames.
        Assert.Equal(3, ticks);

        switch (action)
        {
            case "disable component": runner.Enabled = false; break;
            case "destroy object": EngineObject.Destroy(runner.GameObject); break;
            case "destroy component": EngineObject.Destroy(runner); break;
            case "deactivate object": runner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop all": runner.StopAllCoroutines(); break;
            case "stop handle": runner.StopCoroutine(handle); break;
            case "stop enumerator": runner.StopCoroutine(routine); break;
        }

        host.RunFrames(3);

        // Three more frames take a surviving routine from 3 to 6; an ended one stays at 3. The
        // handle and the world's count must agree with that.
        Assert.Equal(keepsRunning ? 6 : 3, ticks);
        Assert.Equal(!keepsRunning, handle.IsDone);
        Assert.Equal(keepsRunning ? 1 : 0, host.World.RunningRoutineCount);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void ReactivatingAnObjectDoesNotRestartItsStoppedRoutines()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var ticks = 0;
        runner.StartCoroutine(Forever());

        // Deactivation ends the routine for good, so the single tick is the one made inside
        // StartCoroutine.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        host.RunFrames(2);

        Assert.Equal(1, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Yielding an enumerator puts off its first step by a frame: outer begins in frame 0, inner
    /// runs in frames 1 and 2, and outer resumes in the same frame in which inner ends. Starting
    /// from Update in frame 1 moves the whole timetable one frame later.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "0:outer begin", "1:inner 1", "2:inner 2", "2:outer after" })]
    [InlineData(true, new[] { "1:outer begin", "2:inner 1", "3:inner 2", "3:outer after" })]
    public void ANestedRoutinesFirstStepComesOnTheNextFrame(bool startInUpdate, string[] expected)
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var journal = new List<string>();
        var hooks = new GameObject("h").AddComponent<Hooks>();
        if (startInUpdate)
        {
            hooks.OnUpdate = () =>
            {
                // The hook clears itself first, otherwise each later Update would start another
                // Outer.
                hooks.OnUpdate = null;
                hooks.StartCoroutine(Outer());
            };
        }
        else
        {
            hooks.StartCoroutine(Outer());
        }

        host.RunFrames(4);

        Assert.Equal(expected, journal);

        IEnumerator Outer()
        {
            Note("outer begin");
            yield return Inner();
            Note("outer after");
        }

        IEnumerator Inner()
        {
            Note("inner 1");
            yield return null;
            Note("inner 2");
        }

        void Note(string what) => journal.Add($"{Time.FrameCount}:{what}");
    }

    [Fact]
    public void RoutinesStartedOrEndedDuringAPassKeepEveryOtherRoutinesTurn()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var journal = new List<string>();

        // "short" ends in frame 1 ahead of the others in the list and "spawner" starts "child" mid-pass: every
        // routine still runs once per frame, in start order, and "child" steps again only from the next pass.
        runner.StartCoroutine(Ticker("short", 1));
        runner.StartCoroutine(Spawner());
        runner.StartCoroutine(Ticker("tail", 3));
        // Drops the frame 0 entries that "short" and "tail" wrote while being started; "spawner"
        // yields before writing anything.
        journal.Clear();
        host.RunFrames(3);

        // "child 0" appears within the spawner's turn because StartCoroutine runs the first step
        // at once. The child then stands behind "tail" in the list, so in frame 2 "child 1"
        // follows "tail 2".
        Assert.Equal(
            ["1:short 1", "1:spawner", "1:child 0", "1:tail 1", "2:spawner", "2:tail 2", "2:child 1", "3:spawner", "3:tail 3", "3:child 2"],
            journal);
        // "tail" writes its last entry in frame 3 and ends there, which leaves the spawner and the
        // child.
        Assert.Equal(2, host.World.RunningRoutineCount);

        IEnumerator Ticker(string name, int last)
        {
            for (var i = 0; i <= last; i++)
            {
                journal.Add($"{Time.FrameCount}:{name} {i}");
                // Skipping the yield after the last entry ends the routine in the step that wrote
                // it, not one frame later.
                if (i < last)
                {
                    yield return null;
                }
            }
        }

        IEnumerator Spawner()
        {
            yield return null;
            journal.Add($"{Time.FrameCount}:spawner");
            runner.StartCoroutine(Ticker("child", 99));
            while (true)
            {
                yield return null;
                journal.Add($"{Time.FrameCount}:spawner");
            }
        }
    }

    [Fact]
    public void YieldingAHandleWaitsForThatRoutineToEnd()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var journal = new List<string>();

        runner.StartCoroutine(Outer());
        host.RunFrames(4);

        Assert.Equal(["0:inner 0", "1:inner 1", "2:inner 2", "2:outer after"], journal);

        IEnumerator Outer()
        {
            // Unlike yielding a bare enumerator, StartCoroutine runs Inner's first step
            // immediately, so "inner 0" falls in frame 0. Outer then waits on the handle and
            // resumes in frame 2, the frame in which Inner ends.
            yield return runner.StartCoroutine(Inner());
            journal.Add($"{Time.FrameCount}:outer after");
        }

        IEnumerator Inner()
        {
            for (var i = 0; i < 3; i++)
            {
                journal.Add($"{Time.FrameCount}:inner {i}");
                // With no yield after "inner 2", the routine is done in frame 2 and Outer can go
                // on in that same frame.
                if (i < 2)
                {
                    yield return null;
                }
            }
        }
    }

    [Fact]
    public void WaitingForTheFixedStepResumesRightAfterIt()
    {
        using var host = new HeadlessHost();
        var probe = LifecycleTests.Spawn(host.World, "p", []);
        using var enter = host.Enter();
        var seen = new List<(int Frame, long Step, int ProbeFixedUpdates, bool InFixedStep, float Delta)>();

        probe.StartCoroutine(Waits());
        host.RunFrames(2);

        // A default frame of 1/30 s holds two fixed steps, so both fixed waits end within frame 1,
        // each after the probe's FixedUpdate for that step. The plain yield resumes in frame 2
        // after both of its fixed steps, hence step 4, and there DeltaTime is the frame's delta
        // again.
        Assert.Equal(
            [
                (1, 1L, 1, true, WorldTime.FixedDeltaTime),
                (1, 2L, 2, true, WorldTime.FixedDeltaTime),
                (2, 4L, 4, false, 1f / 30f),
            ],
            seen);

        IEnumerator Waits()
        {
            // The shared instance and a newly made one must work alike, so the routine waits on
            // one of each.
            yield return WaitForFixedUpdate.Instance;
            Note();
            yield return new WaitForFixedUpdate();
            Note();
            yield return null;
            Note();
        }

        void Note() => seen.Add((Time.FrameCount, Time.FixedStepCount, probe.FixedUpdates, host.World.Time.InFixedStep, Time.DeltaTime));
    }

    /// <summary>
    /// Frames last 1/30 s, so 0.1 s ends at frame 3, and at half speed at frame 6. 0.05 s is one
    /// and a half frames and rounds up to frame 2, while a wait of 0 still takes one frame.
    /// Realtime waits disregard the time scale, even a scale of 0.
    /// </summary>
    [Theory]
    [InlineData("scaled", 0.1f, 1f, 3)]
    [InlineData("scaled", 0.1f, 0.5f, 6)]
    [InlineData("scaled", 0f, 1f, 1)]
    [InlineData("scaled", 1f, 1f, 30)]
    [InlineData("scaled", 0.05f, 1f, 2)]
    [InlineData("realtime", 0.1f, 0f, 3)]
    [InlineData("realtime", 0.1f, 0.5f, 3)]
    public void TimedWaitsEndOnTheFirstFrameAtOrPastTheirTime(string clock, float seconds, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        host.World.Time.TimeScale = timeScale;
        var runner = new GameObject("r").AddComponent<Runner>();
        var resumedAt = -1;

        runner.StartCoroutine(Wait());
        // Forty frames cover the longest case, which needs 30. A wait that never ended would leave
        // resumedAt at -1.
        host.RunFrames(40);

        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Wait()
        {
            yield return clock == "scaled" ? new WaitForSeconds(seconds) : new WaitForSecondsRealtime(seconds);
            resumedAt = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConditionWaitsResumeInTheFrameTheConditionChanges(bool until)
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var flag = false;
        var resumedAt = -1;
        // Frame hooks run ahead of the rest of the frame, so the flag turns true in frame 4 before
        // the routine's condition is tested in that frame.
        host.World.AddFrameHook(() => flag = Time.FrameCount >= 4);

        runner.StartCoroutine(Wait());
        host.RunFrames(6);

        Assert.Equal(4, resumedAt);

        IEnumerator Wait()
        {
            // Both waits end when the flag becomes true: WaitUntil needs its condition to hold,
            // WaitWhile needs its negated one to stop holding.
            yield return until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStopsAlone()
    {
        using var log = new LogCapture().Expect(LogLevel.Error, "routine");
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var ticks = 0;

        var failing = runner.StartCoroutine(Fails());
        runner.StartCoroutine(Ticks());
        host.RunFrames(3);

        Assert.True(failing.IsDone);
        // One tick at the start and one in each of three frames: the exception thrown in frame 1
        // costs the other routine no turn.
        Assert.Equal(4, ticks);
        log.AssertLogged(LogLevel.Error, "routine boom");

        IEnumerator Fails()
        {
            // Yielding first makes the exception arise during a frame's routine pass and not
            // inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        IEnumerator Ticks()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        using var log = new LogCapture().Expect(LogLevel.Warning, "cannot start a routine");
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.GameObject.SetActive(false);
        var ran = false;

        // A refused start still returns a handle, already done, so callers can yield or test it
        // without a null check. The body must not run even to its first yield.
        var handle = runner.StartCoroutine(Body());

        Assert.True(handle.IsDone);
        Assert.False(ran);
        log.AssertLogged(LogLevel.Warning, "'r' cannot start a routine");

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void ARoutineThatDestroysItsOwnObjectStopsAtItsNextYield()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var runner = new GameObject("r").AddComponent<Runner>();
        var after = false;
        var cleanedUp = false;

        // Body destroys its own object during this call, then runs on to its yield; the later
        // frames must not resume it.
        var handle = runner.StartCoroutine(Body());
        host.RunFrames(2);

        Assert.True(handle.IsDone);
        Assert.False(after);
        Assert.True(cleanedUp);

        IEnumerator Body()
        {
            try
            {
                EngineObject.Destroy(runner.GameObject);
                yield return null;
                after = true;
            }
            finally
            {
                // An iterator stopped at a yield reaches its finally block only when it is resumed
                // or disposed. With the line after the yield never run, this flag shows that the
                // enumerator was disposed.
                cleanedUp = true;
            }
        }
    }

    [Fact]
    public void AnAsynchronousInstantiationCanBeAwaited()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var template = host.World.Templates.Register("thing", () => new GameObject("thing"), id: 7);
        var runner = new GameObject("r").AddComponent<Runner>();
        GameObject? made = null;
        var frame = -1;

        runner.StartCoroutine(Make());
        // Make has stopped at its yield by now, so nothing has been assigned even though the
        // operation has been asked for.
        Assert.Null(made);
        host.RunFrames(2);

        Assert.Equal(1, frame);
        // The engine's own comparison is used here because it also reports a destroyed object as
        // null, so this shows that the object is alive.
        Assert.True(made != null);
        Assert.Equal("thing", made!.Name);
        Assert.Same(template, host.World.Templates.Get(7));

        IEnumerator Make()
        {
            var operation = EngineObject.InstantiateAsync(template, runner.Transform);
            // The operation is complete in the next frame, so Result can be read after this yield
            // and the recorded frame is 1.
            yield return operation;
            made = operation.Result;
            frame = Time.FrameCount;
            Assert.Same(runner.Transform, made!.Transform.Parent);
        }
    }
}
