/*
 * Drives the data-processing screen through a real opening, a click on its button and
 * frame-by-frame steps, checking that it counts up steadily and reports its step just once. One
 * harness per test holds the task and the screen, and disposing it ends both. The first test
 * samples the screen's texts after each frame until the task reports a step; the second leaves
 * midway and shows that nothing was reported.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Processing;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Processing;

public sealed class ProcessDataMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void ProcessingShowsNoughtPercentFirstFlickersNamesAndFinishesAfterItsDuration()
    {
        var screen = (ProcessDataMinigame)_harness.OpenTask("ProcessDataMinigame", TaskTypes.ProcessData)!;
        _harness.RunFor(0.3);
        _harness.Click(new Vector2(0f, -1.6f));
        Assert.Equal("0%", _harness.In(() => screen.PercentText!.Text));
        var names = new HashSet<string>();
        var percents = new List<int>();
        // The cap of 200 frames ends the loop even if the step never comes, and the count below
        // then fails.
        for (var i = 0; i < 200 && _harness.Task!.NextStepCalls == 0; i++)
        {
            _harness.Step();
            names.Add(_harness.In(() => screen.EstimatedText!.Text));
            percents.Add(int.Parse(_harness.In(() => screen.PercentText!.Text).TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
        }

        // Five seconds plus the 0.15 s opening of the bar, give or take a frame.
        Assert.InRange(percents.Count, 153, 157);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        // Comparing the samples with their own sorted copy proves that the percentage never falls.
        Assert.Equal(percents.Order(), percents);
        Assert.InRange(percents.Max(), 98, 100);

        // Names change every 0.025 to 0.15 s: at least one in five frames, and never one a frame for long.
        Assert.InRange(screen.NamesShown, 150 / 5, 150);
        // Only texts with an underscore are generated file names, so other wording is skipped.
        Assert.All(names.Where(n => n.Contains('_', StringComparison.Ordinal)), n =>
        {
            var body = n[(n.IndexOf(": ", StringComparison.Ordinal) + 2)..];
            Assert.Contains(ProcessDataMinigame.DocTopics, t => body.StartsWith(t + "_", StringComparison.Ordinal));
            Assert.Contains(ProcessDataMinigame.DocExtensions, e => body.EndsWith(e, StringComparison.Ordinal));
        });
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the screen closing");
        Assert.False(screen.Running);
    }

    [Fact]
    public void ClosingEarlyLosesTheProgressAndKeepsTheStep()
    {
        var screen = (ProcessDataMinigame)_harness.OpenTask("ProcessDataMinigame", TaskTypes.ProcessData)!;
        _harness.RunFor(0.3);
        _harness.Click(new Vector2(0f, -1.6f));
        _harness.RunFor(2.0);
        _harness.Press(Engine.Input.Key.Escape);
        // Six seconds outlast the whole run of about 5.15, so a screen still working after Escape
        // would have reported its step by now.
        _harness.RunFor(6.0);

        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.False(EngineObject.Exists(screen));
    }
}
