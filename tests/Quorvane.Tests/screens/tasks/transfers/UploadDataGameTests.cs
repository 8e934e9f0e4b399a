/*
 * Tests the data transfer screen, which downloads on the task's first step and uploads on its
 * second. Open starts the screen at a chosen step, a click on the start button begins the
 * transfer, and the tests then follow percent, laps and estimated time frame by frame. The
 * estimates are random, so their test builds its own harness for each of several seeds instead of
 * using the shared one.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Transfers;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Transfers;

public sealed class UploadDataGameTests : IDisposable
{
    /// <summary>
    /// Where the harness clicks to start a transfer, relative to the middle of the view.
    /// </summary>
    private static readonly Vector2 StartButton = new(0f, -1.6f);

    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(0, "Download", "Cafeteria", "My Tablet", false)]
    [InlineData(1, "Upload", "My Tablet", "Headquarters", true)]
    public void TheStepChoosesTitleSourceTargetAndAntenna(int step, string title, string source, string target, bool tower)
    {
        var screen = Open(step);

        Assert.Equal(title, _harness.In(() => screen.Title!.Text));
        Assert.Equal(source, _harness.In(() => screen.SourceText!.Text));
        Assert.Equal(target, _harness.In(() => screen.TargetText!.Text));
        Assert.Equal(tower, screen.Tower!.ActiveSelf);
    }

    [Fact]
    public void TheTaskAdvancesOnlyAfterTheLapInProgressAndThePercentNeverPassesAHundred()
    {
        var screen = Open(0);
        _harness.RunFor(0.3);
        _harness.Click(StartButton);
        var lapsAtFull = -1;
        // The limit of 600 frames, 20 s at thirty a second, ends the loop if the task never
        // advances.
        for (var frame = 0; frame < 30 * 20 && _harness.Task!.NextStepCalls == 0; frame++)
        {
            _harness.Step();
            var percent = int.Parse(_harness.In(() => screen.PercentText!.Text).TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(percent, 0, 100);
            // Catches the first frame on which the transfer has stopped running. The lap count is
            // kept there, because the task may advance only once one more lap has ended.
            if (!screen.Running && lapsAtFull < 0)
            {
                lapsAtFull = screen.Laps;
                Assert.Equal(0, _harness.Task.NextStepCalls);
            }
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal("100%", _harness.In(() => screen.PercentText!.Text));
        Assert.Equal(lapsAtFull + 1, screen.Laps);
        Assert.Equal("Download complete", _harness.In(() => screen.EstimatedText!.Text));
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the screen closing");
    }

    [Fact]
    public void EstimatesFallFromDaysToUnderFortyMinutesInFiveJumps()
    {
        for (var seed = 1; seed <= 8; seed++)
        {
            using var harness = new MinigameHarness(seed);
            var screen = (UploadDataGame)harness.OpenTask("UploadDataGame", TaskTypes.UploadData, maxStep: 2)!;
            harness.RunFor(0.3);
            harness.Click(StartButton);
            harness.RunFor(7.5);

            Assert.Equal(5, screen.Estimates.Count);
            // 604800 s is seven days, and a sixth of it is 28 hours, so the first estimate always
            // shows at least a day.
            Assert.InRange(screen.Estimates[0], 604800 / 6, 604800 - 1);
            Assert.True(screen.Estimates[4] < 40 * 60, $"seed {seed}: the fifth estimate is {screen.Estimates[4]} s");
            for (var i = 1; i < 5; i++)
            {
                // An estimate may exceed the one before it as long as it is under a ceiling that
                // is quartered each time: 151200, 37800, 9450 and 2362 s. The last ceiling
                // explains the limit of forty minutes, 2400 s, on the fifth.
                Assert.True(screen.Estimates[i] < screen.Estimates[i - 1] || screen.Estimates[i] < 604800 >> (2 * i), $"seed {seed}: estimate {i}");
            }
        }
    }

    /// <summary>
    /// Units below the largest are shown even when zero: 100800 s is 86400 plus four hours, hence
    /// 1d 4h 0m 0s.
    /// </summary>
    [Theory]
    [InlineData(100800, "Estimated time: 1d 4h 0m 0s")]
    [InlineData(3661, "Estimated time: 1h 1m 1s")]
    [InlineData(61, "Estimated time: 1m 1s")]
    [InlineData(59, "Estimated time: 59s")]
    public void AnEstimateUsesTheLargestUnitItReaches(int seconds, string shown) =>
        Assert.Equal(shown, _harness.In(() => UploadDataGame.EstimateText(seconds)));

    [Fact]
    public void ClosingEarlyKeepsTheStepAndTheNextVisitStartsFromTheButton()
    {
        Open(1);
        _harness.RunFor(0.3);
        _harness.Click(StartButton);
        _harness.RunFor(3);
        _harness.Press(Key.Escape);
        // Twelve more seconds would let a transfer that survived the closing finish and advance
        // the task.
        _harness.RunFor(12);

        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.Equal(1, _harness.Task.TaskStep);
        var again = (UploadDataGame)_harness.In(() => Quorvane.Screens.Tasks.MinigameOpener.OpenForTask(_harness.Task, null))!;
        Assert.True(again.Button!.GameObject.ActiveSelf);
        Assert.False(again.Status!.ActiveSelf);
    }

    private UploadDataGame Open(int step)
    {
        var screen = (UploadDataGame)_harness.OpenTask("UploadDataGame", TaskTypes.UploadData, step: step, maxStep: 2)!;
        _harness.In(() => _harness.Task!.StartAt = SystemTypes.Cafeteria);
        // Begin runs after StartAt is set, so that the source label can show the room, Cafeteria.
        _harness.In(() => screen.Begin(_harness.Task));
        return screen;
    }
}
