/*
 * Tests the filling stages inside the multistage container: fuel tanks filled by holding a key or
 * the mouse, and the water jug. For fuel, byte 0 of the task's data keeps the fill level from 0 to
 * 255 and byte 1 selects the stage to open. A test holds the input for a measured time, lets go,
 * and reads the bytes, the step count and the state of the container. The helpers open a fuel
 * container with the earlier step count carried over, and fill one tank to the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Refuel;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Refuel;

public sealed class FillStageTests : IDisposable
{
    private static readonly Vector2 Button = new(2.3f, -0.6f);

    /// <summary>
    /// Not readonly, because one test replaces it for each seed; Dispose then ends whichever
    /// harness came last.
    /// </summary>
    private MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void HalfATankSurvivesLeavingAndTheRestTakesTheOtherHalf()
    {
        var data = new byte[] { 0, 0 };
        OpenFuel(data, maxStep: 1);
        _harness.Host.Input.Hold(Key.C);
        _harness.RunFor(2.5);
        _harness.Host.Input.Release(Key.C);
        _harness.Step();
        // A full tank takes five seconds, so 2.5 seconds give about 127 of 255; the range leaves a
        // few frames of slack.
        Assert.InRange(data[0], 124, 130);
        _harness.Press(Key.Escape);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the container closing");
        Assert.InRange(data[0], 124, 130);

        var stage = (RefuelStage)OpenFuel(data, maxStep: 1).Stage!;
        // The second opening reads the level back from the byte, 127 / 255 being about 0.498.
        Assert.InRange(stage.Timer, 0.48f, 0.52f);
        _harness.Host.Input.Hold(Key.C);
        // About 2.5 seconds remain: 2.4 must fall just short, and 0.2 more must finish the tank.
        _harness.RunFor(2.4);
        Assert.False(stage.IsComplete);
        _harness.RunFor(0.2);
        Assert.True(stage.IsComplete);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void ElsewhereEveryOtherStageIsAStepAndTheCounterWalksToFour()
    {
        var data = new byte[] { 0, 0 };
        // Expected step count after each stage: only stages 1 and 3 add a step, so four stages
        // make two steps.
        int[] steps = [0, 1, 1, 2];
        for (var stage = 0; stage < 4; stage++)
        {
            var container = OpenFuel(data, maxStep: 2, step: _harness.Task?.TaskStep ?? 0, room: SystemTypes.Storage);
            Assert.Same(container.Stages[stage], container.Stage);
            FillAndRelease(container);
            Assert.Equal(stage + 1, data[1]);
            // The level returns to zero after a full tank, so the next stage starts empty.
            Assert.Equal(0, data[0]);
            Assert.Equal(steps[stage], _harness.Task!.TaskStep);
        }
    }

    [Fact]
    public void InTheCargoBayOrEngineRoomEveryStageIsAStepAndTheNextTankIsEitherOne()
    {
        var next = new HashSet<byte>();
        for (var seed = 1; seed <= 12; seed++)
        {
            // The seed is fixed when a harness is made, so trying another draw of the next tank
            // needs a new harness.
            _harness.Dispose();
            _harness = new MinigameHarness(seed);
            // Even seeds start at tank 1 and odd ones at tank 2, while every third seed uses the
            // cargo bay, so the draw is tried from both tanks and both rooms.
            var data = new byte[] { 0, (byte)(seed % 2 == 0 ? 1 : 2) };
            var container = OpenFuel(data, maxStep: 3, room: seed % 3 == 0 ? SystemTypes.CargoBay : SystemTypes.Engine);
            FillAndRelease(container);
            Assert.Equal(1, _harness.Task!.TaskStep);
            Assert.InRange(data[1], 1, 2);
            next.Add(data[1]);
        }

        // Across the twelve seeds both tanks must have come up as the next one.
        Assert.Equal(new byte[] { 1, 2 }, next.Order().ToArray());
    }

    [Fact]
    public void ReleasingTheTriggerAfterFullClosesTheScreenAndTheMouseCanHoldToo()
    {
        var container = OpenFuel([0, 0], maxStep: 2);
        _harness.Host.Input.MoveTo(_harness.PixelAt(Button));
        _harness.Host.Input.HoldMouse();
        _harness.RunFor(5.2);
        var stage = (RefuelStage)container.Stage!;
        Assert.True(stage.IsComplete);
        Assert.Equal(RefuelStage.Green, _harness.In(() => stage.GreenLight!.Color));
        // A full tank alone does not close the screen; it waits for the mouse to be released.
        Assert.NotNull(_harness.Screen);
        _harness.Host.Input.ReleaseMouse();
        _harness.RunUntil(() => !EngineObject.Exists(container), 1.0, "the container closing");
    }

    /// <summary>
    /// Step 0 raises the pitch from 0.75 to 1.25 and step 1 lowers it over the same span.
    /// </summary>
    [Theory]
    [InlineData(0, 0.75f, 1.25f)]
    [InlineData(1, 1.25f, 0.75f)]
    public void TheJugFillsWithARisingPitchEmptiesWithAFallingOneAndClosesWhenFull(int step, float startPitch, float endPitch)
    {
        var data = new byte[] { 0 };
        var container = (MultistageMinigame)_harness.OpenTask("MultistageMinigame", TaskTypes.ReplaceWaterJug, data, step, maxStep: 2)!;
        var stage = (WaterStage)container.Stage!;
        Assert.Same(container.StagesFor(_harness.Task!)[step], stage);
        Assert.Equal(startPitch, stage.Pitch(), 4);

        _harness.RunFor(0.3);
        _harness.PressButton(GamepadButton.South);
        _harness.Host.Input.HoldButton(0, GamepadButton.South);
        _harness.RunFor(2.5);
        // Midway the pitch must lie between 0.95 and 1.05 in either direction, which shows that it
        // moves gradually.
        Assert.InRange(stage.Pitch(), MathF.Min(startPitch, endPitch) + 0.2f, MathF.Max(startPitch, endPitch) - 0.2f);
        Assert.True(stage.IsDown);
        _harness.RunUntil(() => _harness.Task!.NextStepCalls > 0, 3.0, "the jug filling");

        // Unlike the fuel tank, the jug starts closing while the button is still held.
        Assert.Equal(Minigame.CloseState.Closing, container.AmClosing);
        Assert.Equal(0, data[0]);
        Assert.Equal(step + 1, _harness.Task!.TaskStep);
    }

    /// <summary>
    /// Holds for 5.2 seconds, just over the five a tank needs, and returns only once the container
    /// is gone, so a caller can open the next one straight away.
    /// </summary>
    private void FillAndRelease(MultistageMinigame container)
    {
        _harness.RunFor(0.3);
        _harness.Host.Input.Hold(Key.C);
        _harness.RunFor(5.2);
        _harness.Host.Input.Release(Key.C);
        _harness.RunUntil(() => !EngineObject.Exists(container), 1.0, "the container closing on release");
    }

    private MultistageMinigame OpenFuel(byte[] data, int maxStep, int step = 0, SystemTypes room = SystemTypes.Storage)
    {
        // Taken before the opening, which replaces the harness's task.
        var previous = _harness.Task;
        var container = (MultistageMinigame)_harness.OpenTask("MultistageMinigame", TaskTypes.FuelEngines, data, step, maxStep)!;

        // The harness makes a new task per opening; the step count carries over as a real task's would.
        _harness.Task!.StartAt = room;
        _harness.Task.MaxStep = maxStep;
        if (previous != null)
        {
            _harness.Task.StepCounter = previous.TaskStep;
        }

        return container;
    }
}
