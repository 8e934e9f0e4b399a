/*
 * Tests the temperature log screen, where the player steps a logged value until it equals a
 * reading. SetValues fixes both numbers so that the random draw can't affect a result, after which
 * the stick or the two buttons change the log. DrawLog is tested apart from any open screen, since
 * it is static.
 */
using Engine.Input;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Temperature;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Temperature;

public sealed class TempMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // At 30 frames a second a 0.05 s interval passes every second frame and a 0.3 s one every tenth.
    [Theory]
    [InlineData(0.95f, 15)]
    [InlineData(0.8f, 10)]
    [InlineData(0.45f, 3)]
    [InlineData(0.3f, 0)]
    [InlineData(-0.95f, -15)]
    [InlineData(-0.45f, -3)]
    public void TheStickRepeatsFasterTheFurtherItIsPushed(float stick, int changeInOneSecond)
    {
        var screen = Open();
        // A reading of 500 is far beyond the 15 steps a second can bring, so the log can't match
        // it and finish the task midway.
        _harness.In(() => screen.SetValues(log: 0, reading: 500));
        _harness.Host.Input.ConnectGamepad(0);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, stick);

        _harness.RunFor(1.0);

        Assert.Equal(changeInOneSecond, screen.LogValue);
    }

    [Fact]
    public void TheValueStepsPastEitherRangeAndOnlyEqualityCounts()
    {
        var screen = Open();
        _harness.In(() => screen.SetValues(log: 101, reading: 103));

        _harness.Click(Center(screen.UpButton.Transform));
        Assert.Equal(102, screen.LogValue);
        _harness.Click(Center(screen.DownButton.Transform));
        _harness.Click(Center(screen.DownButton.Transform));
        Assert.Equal(100, screen.LogValue);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        // From 100 the three clicks give 101, 102 and 103, and the last one matches the reading.
        // The click after that must leave 103 alone, because a finished log no longer changes.
        for (var i = 0; i < 3; i++)
        {
            _harness.Click(Center(screen.UpButton.Transform));
        }

        Assert.Equal(1, _harness.Task.NextStepCalls);
        _harness.Click(Center(screen.UpButton.Transform));
        Assert.Equal(103, screen.LogValue);
        Assert.Equal("103", screen.LogText.Text);
    }

    /// <summary>
    /// The upper bound is exclusive: 5 to 7 can give 5 or 6, and 5 is refused. From 5 to 6 only the
    /// refused 5 can be drawn, so the result is 15 instead of an endless redraw.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 5, 6)]
    [InlineData(5, 6, 5, 15)]
    [InlineData(-3, -2, 5, -3)]
    public void ALogDrawnEqualToTheReadingIsDrawnAgain(int min, int max, int reading, int expected)
    {
        _harness.In(() =>
        {
            // The draw is random, so one correct result could be luck; twenty make a missed redraw
            // show.
            for (var i = 0; i < 20; i++)
            {
                Assert.Equal(expected, TempMinigame.DrawLog(new IntRange(min, max), reading));
            }
        });
    }

    private static System.Numerics.Vector2 Center(Engine.Core.Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);

    private TempMinigame Open()
    {
        var screen = (TempMinigame)_harness.OpenTask(nameof(TempMinigame), TaskTypes.RecordTemperature)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
