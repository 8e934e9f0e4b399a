/*
 * Tests the safe task: drawing the combination, comparing angles, latching three numbers with the
 * dial, then opening the safe with the handle. A and D turn the dial in opposite directions, and J
 * and L do the same for the handle. TurnTo brings a number under the mark and leaves its key held;
 * Reverse or a plain release must follow, because that is what latches the number. LatchAll runs
 * the whole sequence for tests that only care about the handle.
 */
using Engine.Input;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Safe;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Safe;

public sealed class SafeMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheCombinationNeverRepeatsANumberSideBySideAndTheDialStartsAwayFromTheFirst()
    {
        var combo = new int[3];
        var nonAdjacentRepeats = 0;
        _harness.In(() =>
        {
            // A fixed seed keeps the 5000 draws the same on each run, so the check that a 3 - 5 -
            // 3 pattern occurs cannot fail by chance.
            UniformRandom.Seed(7);
            for (var i = 0; i < 5000; i++)
            {
                SafeMinigame.DrawCombination(combo);
                Assert.All(combo, c => Assert.InRange(c, 1, 8));
                Assert.NotEqual(combo[0], combo[1]);
                Assert.NotEqual(combo[1], combo[2]);
                nonAdjacentRepeats += combo[0] == combo[2] ? 1 : 0;
            }
        });

        // 3 - 5 - 3 is allowed, and turns up.
        Assert.True(nonAdjacentRepeats > 0);

        for (var seed = 1; seed <= 40; seed++)
        {
            using var harness = new MinigameHarness(seed);
            var safe = (SafeMinigame)harness.OpenTask("SafeMinigame", TaskTypes.UnlockSafe)!;
            Assert.True(MathF.Abs(safe.DialAngle - (safe.Combo[0] * 45f)) >= 45f - 1e-3f, $"seed {seed}: dial {safe.DialAngle}, first {safe.Combo[0]}");
            // The sign stores the turning direction, which is why other tests take `Math.Abs`
            // before using a number.
            Assert.True(safe.Combo[1] < 0, "the second number turns the other way");
            // Numbers are stored from 1 to 8 and shown one lower, so a stored 3 reads "2". At
            // opening only the first number is shown.
            Assert.Equal((Math.Abs(safe.Combo[0]) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), harness.In(() => safe.ComboText!.Text));
        }
    }

    /// <summary>
    /// The size of `expected` is the angle and its sign the required direction, so 90 turned by -1
    /// matches -90 but not 90. The threshold itself is included: 95 passes with 5 and 96 fails.
    /// Angles wrap, making 5 and -3 near 360 and 405 equal to 45, and a direction of 0 is accepted
    /// there.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 90f, 5f, true)]
    [InlineData(95f, 1f, 90f, 5f, true)]
    [InlineData(96f, 1f, 90f, 5f, false)]
    [InlineData(90f, -1f, 90f, 5f, false)]
    [InlineData(90f, -1f, -90f, 7f, true)]
    [InlineData(0f, 1f, 90f, 7f, false)]
    [InlineData(5f, 1f, 360f, 7f, true)]
    [InlineData(355f, 1f, 45f, 7f, false)]
    [InlineData(-3f, 1f, 360f, 5f, true)]
    [InlineData(405f, 0f, 45f, 7f, true)]
    public void AngleNearComparesAroundTheCircleAndByDirection(float actual, float dir, float expected, float threshold, bool near) =>
        Assert.Equal(near, SafeMinigame.AngleNear(actual, dir, expected, threshold));

    [Fact]
    public void DiallingTheThreeNumbersThenTwoTurnsOfTheHandleOpensTheSafeAtOnce()
    {
        var safe = Open();

        TurnTo(safe, Math.Abs(safe.Combo[0]), Key.D);
        Reverse(Key.A);
        Assert.True(safe.Latched[0]);
        TurnTo(safe, Math.Abs(safe.Combo[1]), Key.A);
        Reverse(Key.D);
        Assert.True(safe.Latched[1]);
        TurnTo(safe, Math.Abs(safe.Combo[2]), Key.D);
        // The first two numbers latch when the dial is turned back. The third has no reversal
        // after it, so it stays open while D is held and latches in the frame after the release.
        Assert.False(safe.Latched[2]);
        _harness.Host.Input.Release(Key.D);
        _harness.Step();
        Assert.True(safe.Latched[2]);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        _harness.Host.Input.Hold(Key.L);
        _harness.RunUntil(() => _harness.Task!.NextStepCalls > 0, 10, "the handle opening the safe");
        // Two full turns are 720 degrees, and the step is reported only once the sum is past that.
        Assert.True(MathF.Abs(safe.SpinDel) > 720f);
        Assert.Equal(Minigame.CloseState.Closing, safe.AmClosing);
        Assert.Equal(1, _harness.Task.NextStepCalls);
    }

    [Fact]
    public void InsideTheHintWindowTheNextNumberShowsAndAWrongReversalClearsEveryLatch()
    {
        var safe = Open();
        Assert.Equal(1, Shown(safe));
        TurnTo(safe, Math.Abs(safe.Combo[0]), Key.D);
        // The dial is on the first number but has not been reversed, so the second number appears
        // before the first latch is set.
        Assert.Equal(2, Shown(safe));
        Reverse(Key.A);
        Assert.True(safe.Latched[0]);
        Assert.Equal(2, Shown(safe));

        // 20 degrees on from the first number the dial is at least 25 from the second: reversing there is wrong.
        _harness.Host.Input.Hold(Key.A);
        _harness.Step(9);
        _harness.Host.Input.Release(Key.A);
        _harness.Host.Input.Hold(Key.D);
        _harness.Step(8);
        _harness.Host.Input.Release(Key.D);
        _harness.Step();

        // This includes the first latch, which was true a moment ago, so the player starts over
        // and the text goes back to one number.
        Assert.All(safe.Latched, l => Assert.False(l));
        Assert.Equal(1, Shown(safe));
    }

    [Fact]
    public void SpinningBeforeTheLastLatchLeavesNothingAndTurningBackDoesNotAddUp()
    {
        var safe = Open();
        _harness.Host.Input.Hold(Key.L);
        _harness.RunFor(4);
        _harness.Host.Input.Release(Key.L);
        Assert.True(MathF.Abs(safe.SpinDel) > 720f);
        // The handle has turned far enough, but without the three latches that opens nothing.
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        LatchAll(safe);

        // The handle still coasts a little, but its sum started again at the latch.
        Assert.True(MathF.Abs(safe.SpinDel) < 90f, $"the handle kept {safe.SpinDel}");

        // The sum is signed: one second forwards is taken off again by the turn backwards. If both
        // directions were added up as distance, these three seconds could pass 720 and open the
        // safe.
        _harness.Host.Input.Hold(Key.L);
        _harness.RunFor(1.0);
        _harness.Host.Input.Release(Key.L);
        _harness.Host.Input.Hold(Key.J);
        _harness.RunFor(2.0);
        _harness.Host.Input.Release(Key.J);
        _harness.RunFor(1.0);

        Assert.True(MathF.Abs(safe.SpinDel) < 720f, $"the handle summed {safe.SpinDel}");
        Assert.Equal(0, _harness.Task.NextStepCalls);
        Assert.Equal(Minigame.CloseState.None, safe.AmClosing);
    }

    /// <summary>
    /// Counts the visible numbers by their separators, so "2 - 5" gives 2.
    /// </summary>
    private static int Shown(SafeMinigame safe) => safe.ComboText!.Text.Split(" - ").Length;

    private SafeMinigame Open()
    {
        var safe = (SafeMinigame)_harness.OpenTask("SafeMinigame", TaskTypes.UnlockSafe)!;
        _harness.RunFor(0.3);
        return safe;
    }

    private void LatchAll(SafeMinigame safe)
    {
        TurnTo(safe, Math.Abs(safe.Combo[0]), Key.D);
        Reverse(Key.A);
        TurnTo(safe, Math.Abs(safe.Combo[1]), Key.A);
        Reverse(Key.D);
        TurnTo(safe, Math.Abs(safe.Combo[2]), Key.D);
        // The third number has no reversal after it, so letting go and running one frame is what
        // latches it.
        _harness.Host.Input.Release(Key.D);
        _harness.Step();
        Assert.All(safe.Latched, Assert.True);
    }

    /// <summary>Holds a dial key until number <paramref name="number"/> (1..8) is under the mark, and keeps holding.</summary>
    private void TurnTo(SafeMinigame safe, int number, Key key)
    {
        // Number 1 sits at 0 degrees and number 8 at 315. The dial moves in frame-sized steps, so
        // a 1.5 degree margin stands in for an exact hit: number 3 is reached anywhere between
        // 88.5 and 91.5.
        var target = (number - 1) * 45f;
        _harness.Host.Input.Hold(key);
        _harness.RunUntil(() => Distance(safe.DialAngle, target) < 1.5f, 15, $"the dial reaching {number - 1}");
    }

    /// <summary>Lets go and turns back for a few frames, as a player reversing on a number does.</summary>
    private void Reverse(Key back)
    {
        // TurnTo left the opposite key down; it is released here so that only the backward key
        // acts in the next frame.
        _harness.Host.Input.Release(back == Key.A ? Key.D : Key.A);
        _harness.Host.Input.Hold(back);
        _harness.Step(2);
        _harness.Host.Input.Release(back);
        _harness.Step();
    }

    private static float Distance(float a, float b)
    {
        // The shorter way round is taken, so 359 and 1 are 2 apart and not 358. The remainder also
        // handles a dial that has gone past a full turn.
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }
}
