/*
 * Tests the canister filler: pulling a canister down into place, waiting for it to fill and taking
 * it out again. CanisterAt is read afresh before each drag or click, because the canister moves
 * between them. T is 1 for a fresh canister and drops as it is pulled down.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Garden;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Garden;

public sealed class FillCanistersGameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void ACanisterLetGoAboveTheFillerStaysAndOnePulledInFillsForOneStep()
    {
        var screen = Open(maxStep: 2);
        var at = CanisterAt(screen);

        // Stops partway, so the canister must stay where it was dropped without starting to fill.
        _harness.Drag(at, at + new Vector2(0f, -1.5f));
        Assert.InRange(_harness.In(() => screen.T), 0.05f, 0.95f);
        Assert.False(screen.Filling);

        _harness.Drag(CanisterAt(screen), CanisterAt(screen) + new Vector2(0f, -3f));
        Assert.True(screen.Filling);
        _harness.RunFor(2.7);
        Assert.False(screen.Filling);
        // A full canister earns nothing yet; the click that follows is what counts the step.
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        _harness.Click(CanisterAt(screen));
        _harness.RunFor(0.5);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        // One of two steps is done, so the screen stays open for the next canister.
        Assert.NotNull(_harness.Screen);
    }

    [Fact]
    public void ClosingMidFillStopsTheSoundAndTheNextOpeningBringsAFreshCanister()
    {
        var screen = Open(maxStep: 2);
        _harness.Drag(CanisterAt(screen), CanisterAt(screen) + new Vector2(0f, -3f));
        // Less than the 2.7 seconds allowed for a fill above, so the screen closes with the sound
        // still running.
        _harness.RunFor(1.0);
        Assert.True(screen.Filling);

        _harness.Press(Key.Escape);
        _harness.RunFor(0.5);
        Assert.Contains(_harness.Host.Audio.Requests, r => r.Action == "Stop" && r.ClipName == "CanisterFill");

        var again = (FillCanistersGame)_harness.OpenTask(nameof(FillCanistersGame), TaskTypes.FillCanisters, maxStep: 2)!;
        _harness.RunFor(0.4);
        Assert.False(again.Filling);
        // The half-filled state must not carry over: the canister is back at the top and the gauge
        // is empty.
        Assert.Equal(1f, _harness.In(() => again.T), 3);
        Assert.Equal(0f, again.Gauge.Value);
    }

    private Vector2 CanisterAt(FillCanistersGame screen) => _harness.In(() => new Vector2(screen.Canister.Transform.Position.X, screen.Canister.Transform.Position.Y));

    private FillCanistersGame Open(int maxStep)
    {
        var screen = (FillCanistersGame)_harness.OpenTask(nameof(FillCanistersGame), TaskTypes.FillCanisters, maxStep: maxStep)!;
        _harness.RunFor(0.4);
        return screen;
    }
}
