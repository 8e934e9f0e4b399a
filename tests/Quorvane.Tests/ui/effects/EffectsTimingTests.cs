/*
 * Pins down the frame-by-frame timing of the effect routines: Lerp, Overlerp, All, Sequence and
 * WaitForLerp. Each test starts a routine on a RoutineRunner, whose Start already carries out the
 * first step, and then advances it with Step or RunToEnd. Results are gathered in lists of
 * callback values or log entries, so both order and frame can be checked. The small iterators at
 * the end are inputs for these tests.
 */
using System.Collections;
using Quorvane.Ui.Effects;
using static Quorvane.Ui.Effects.Effects;

namespace Quorvane.Tests.Ui.Effects;

public sealed class EffectsTimingTests
{
    [Fact]
    public void LerpOfZeroCallsOnceWithOneAndEndsInItsFirstStep()
    {
        using var runner = new RoutineRunner();
        var calls = new List<float>();

        var routine = runner.Start(Lerp(0f, calls.Add));

        Assert.True(routine.IsDone);
        Assert.Equal([1f], calls);
    }

    /// <summary>
    /// The 0.3 s frame does not divide 1 s: the fourth step reaches 1.2 s and must be clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.1)]
    [InlineData(1.0, 0.3)]
    [InlineData(0.5, 1.0 / 30)]
    public void LerpStartsAtZeroEndsAtOneAndNeverPassesOne(double duration, double frame)
    {
        using var runner = new RoutineRunner(frame);
        var calls = new List<float>();

        runner.RunToEnd(runner.Start(Lerp((float)duration, calls.Add)));

        Assert.Equal(0f, calls[0]);
        Assert.Equal(1f, calls[^1]);
        // Exactly one call may carry 1, so the final value must not be repeated.
        Assert.Single(calls, 1f);
        Assert.All(calls, c => Assert.InRange(c, 0f, 1f));
        // Equality with the sorted list shows that the values never step backwards.
        Assert.Equal(calls.Order(), calls);
    }

    [Fact]
    public void OverlerpOvershootsThenSettlesOnOne()
    {
        using var runner = new RoutineRunner(0.05);
        var calls = new List<float>();

        runner.RunToEnd(runner.Start(Overlerp(1f, calls.Add, 0.2f)));

        Assert.Equal(0f, calls[0]);
        // The peak is 1 plus the overshoot of 0.2, compared with a tolerance for float rounding.
        Assert.Contains(calls, c => MathF.Abs(c - 1.2f) < 1e-5f);
        Assert.Equal(1f, calls[^1]);
        Assert.All(calls, c => Assert.InRange(c, 0f, 1.2f + 1e-5f));
    }

    [Fact]
    public void OverlerpOfZeroCallsOnlyOne()
    {
        using var runner = new RoutineRunner();
        var calls = new List<float>();
        runner.Start(Overlerp(0f, calls.Add));
        Assert.Equal([1f], calls);
    }

    [Fact]
    public void AllEndsOneFrameAfterTheLongerWait()
    {
        using var runner = new RoutineRunner(0.1);
        var longer = Wait(0.5f);
        var longerDone = -1;
        var frames = 0;
        // The callback runs inside Step, before frames is increased, hence the + 1. If the longer
        // wait ends during the sixth step, longerDone is 6 and All must finish on the seventh.
        var all = runner.Start(All(Wait(0.2f), Track(longer, () => longerDone = frames + 1)));

        while (!all.IsDone)
        {
            runner.Step();
            frames++;
        }

        Assert.True(longerDone >= 0, "the longer wait never ended");
        Assert.Equal(longerDone + 1, frames);
    }

    [Fact]
    public void AllOverNothingEndsAtOnce()
    {
        using var runner = new RoutineRunner();
        Assert.True(runner.Start(All()).IsDone);
    }

    [Fact]
    public void AllStartsANestedRoutineOnTheNextFrameAndCountsTimedWaitsAsOneFrame()
    {
        using var runner = new RoutineRunner();
        var log = new List<string>();

        var all = runner.Start(All(Outer(log), TimedWait(log)));
        Assert.Equal(["outer", "timed"], log);

        // The nested routine gets its first step here, one frame after it was yielded, while the
        // 10 s wait is passed after a single frame because All does not honour its length.
        runner.Step();
        Assert.Equal(["outer", "timed", "inner", "after timed"], log);

        runner.Step();
        Assert.Equal(["outer", "timed", "inner", "after timed", "after inner"], log);
        runner.Step();
        Assert.True(all.IsDone);
    }

    [Fact]
    public void AllGivesUpAfterItsFrameLimit()
    {
        using var runner = new RoutineRunner(0.001);
        var all = runner.Start(All(Forever()));
        // The limit is inclusive: after exactly AllFrameLimit steps the routine still runs, and
        // the next step ends it.
        runner.Step(AllFrameLimit);
        Assert.False(all.IsDone);
        runner.Step();
        Assert.True(all.IsDone);
    }

    [Fact]
    public void SequenceRunsItsItemsOneAfterAnother()
    {
        using var runner = new RoutineRunner(0.1);
        var log = new List<string>();

        var sequence = runner.Start(Sequence(
            Action(() => log.Add("a")),
            Wait(0.2f),
            Action(() => log.Add("b"))));

        // Starting the sequence does not yet run its first item; that happens on the first step.
        Assert.Empty(log);
        runner.Step();
        Assert.Equal(["a"], log);
        // Three further steps are still taken up by the 0.2 s wait; the fourth runs the last item
        // and ends the sequence.
        runner.Step(3);
        Assert.Equal(["a"], log);
        runner.Step();
        Assert.Equal(["a", "b"], log);
        Assert.True(sequence.IsDone);
    }

    [Fact]
    public void WaitForLerpCountsAFrameInItsFirstStepAndCanBeRewound()
    {
        using var runner = new RoutineRunner(0.2);
        var calls = new List<float>();
        var lerp = new WaitForLerp(0.5f, calls.Add);

        // Started inside the frame loop, as routines are, so the frame time is there at the first step.
        runner.Step();

        runner.RunToEnd(runner.Start(lerp));
        // Each 0.2 s frame is 0.4 of the 0.5 s duration and the first step already counts one,
        // giving 0.4, 0.8 and then 1.2 clamped to 1.
        Assert.Equal([0.4f, 0.8f, 1f], calls.Select(c => MathF.Round(c, 5)));

        // Reset returns the same object to its start, so the second run must again make three
        // calls.
        lerp.Reset();
        calls.Clear();
        runner.RunToEnd(runner.Start(lerp));
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void EffectsRoutinesCannotBeRewound()
    {
        // C# iterator methods throw this exception from Reset, so a new routine has to be created
        // for each run.
        Assert.Throws<NotSupportedException>(() => Wait(1f).Reset());
        Assert.Throws<NotSupportedException>(() => All().Reset());
    }

    /// <summary>
    /// Reports the moment at which the inner routine has ended and this wrapper is resumed.
    /// </summary>
    private static IEnumerator Track(IEnumerator inner, Action ended)
    {
        yield return inner;
        ended();
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        yield return Inner(log);
        log.Add("after inner");
    }

    /// <summary>
    /// Ends within its first step, so the extra frame before "after inner" comes from the nesting
    /// and not from work done here.
    /// </summary>
    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield break;
    }

    private static IEnumerator TimedWait(List<string> log)
    {
        log.Add("timed");
        yield return new Engine.Core.WaitForSeconds(10f);
        log.Add("after timed");
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
