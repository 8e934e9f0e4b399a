/*
 * Tests the tape deck screen: its clock text, the one-second window around the target, the winding
 * speed, the reel sizes and the moment the times go back to the task. Open packs a target and a
 * current time into the task's eight data bytes and opens the screen on them, and ReadCurrent
 * reads the second value back from the same bytes. Tests then call the deck's own methods or press
 * keys, advance frames through the harness and compare the deck's state with the task's.
 */
using System.Buffers.Binary;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Tape;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Tape;

public sealed class RewindTapeMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Fractions of a second are cut off, not rounded, so 59.9 shows as 0:00:59. For 32707, nine
    /// hours take 32400 and the remaining 307 seconds give 05:07.
    /// </summary>
    [Theory]
    [InlineData(32707f, "9:05:07")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(0f, "0:00:00")]
    [InlineData(59.9f, "0:00:59")]
    [InlineData(83544f, "23:12:24")]
    public void TimesShowHoursUnpaddedThenTwoDigitMinutesAndSeconds(float seconds, string shown) =>
        Assert.Equal(shown, RewindTapeMinigame.FormatTime(seconds));

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(-0.9f, true)]
    [InlineData(1.1f, false)]
    [InlineData(-1.1f, false)]
    public void PausingWithinASecondOfTheTargetCompletes(float offset, bool completes)
    {
        // The offsets stay 0.1 s clear of the one-second limit because the tape moves during the
        // frame between Play and Pause.
        var tape = Open(21600f, 21600f + offset);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        _harness.In(tape.Play);
        _harness.Step();
        _harness.In(tape.Pause);
        _harness.RunFor(1.0);

        Assert.Equal(completes ? 1 : 0, _harness.Task.NextStepCalls);
        // The second after the pause may end with the screen gone or still on its way out, so
        // either counts as closing.
        Assert.Equal(completes, _harness.Screen == null || tape.AmClosing != Minigame.CloseState.None);
    }

    [Fact]
    public void AtThirtyFramesASecondFastForwardWindsTwoAndAHalfSecondsInItsFirstSecond()
    {
        var tape = Open(40000f, 30000f);
        _harness.In(tape.FastForward);
        _harness.Step(30);

        // 1.1, 1.2, ... 4.0 tape seconds a second, one frame each.
        Assert.Equal(30000f + 2.55f, tape.CurrentTime, 2);
        // The speed rises after each frame's move, so 4.1 is what the next frame would use. The
        // thirty speeds used average 2.55, which gives the distance above.
        Assert.Equal(4.1f, tape.Direction, 3);
    }

    [Fact]
    public void RewindingIntoTheStartPausesThereAndTheReelsTradeTape()
    {
        // Five seconds from the start, nearly all the tape is on the right reel, and two seconds
        // of rewinding are enough to hit zero.
        var tape = Open(40000f, 5f);
        Assert.True(_harness.In(() => tape.RightTape!.Transform.LocalScale.X > tape.LeftTape!.Transform.LocalScale.X));
        _harness.In(tape.Rewind);
        _harness.RunFor(2.0);

        Assert.Equal(0f, tape.CurrentTime);
        Assert.Equal(0f, tape.Direction);
        Assert.Equal(0.52f, _harness.In(() => tape.LeftTape!.Transform.LocalScale.X), 4);
        Assert.Equal(1f, _harness.In(() => tape.RightTape!.Transform.LocalScale.X), 4);

        _harness.In(tape.FastForward);
        var leftBefore = _harness.In(() => tape.LeftTape!.Transform.LocalScale.X);
        _harness.RunFor(3.0);
        Assert.True(_harness.In(() => tape.LeftTape!.Transform.LocalScale.X) > leftBefore);
        Assert.True(_harness.In(() => tape.RightTape!.Transform.LocalScale.X) < 1f);
    }

    [Fact]
    public void TheTimesReturnToTheTaskOnlyWhenTheScreenCloses()
    {
        var tape = Open(40000f, 30000f);
        _harness.Press(Key.C);
        _harness.RunFor(1.0);
        // The key has set the tape moving, yet the task's bytes must still hold the old time while
        // the screen is open.
        Assert.Equal(30000f, ReadCurrent());

        _harness.Press(Key.Escape);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the deck closing");

        Assert.Equal(tape.CurrentTime, ReadCurrent());
        Assert.True(ReadCurrent() > 30000f);
        Assert.Equal(40000f, BinaryPrimitives.ReadSingleLittleEndian(_harness.Task!.Data.AsSpan(0, 4)));
        Assert.False(EngineObject.Exists(tape));
    }

    private float ReadCurrent() => BinaryPrimitives.ReadSingleLittleEndian(_harness.Task!.Data.AsSpan(4, 4));

    /// <summary>
    /// Both times are little-endian floats, target in bytes 0 to 3 and current in bytes 4 to 7;
    /// ReadCurrent depends on this layout.
    /// </summary>
    private RewindTapeMinigame Open(float target, float current)
    {
        var data = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(0, 4), target);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4, 4), current);
        return (RewindTapeMinigame)_harness.OpenTask("RewindTapeMinigame", TaskTypes.RewindTapes, data)!;
    }
}
