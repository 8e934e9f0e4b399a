/*
 * Pumps the toilet screen with a simulated gamepad stick and checks its pressure against the leak.
 * Open switches input to the joystick and parks the stick at one end; Stroke then swings it to the
 * other end and back. The number of frames Stroke waits afterwards decides whether pumping outruns
 * the leak.
 */
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Household;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Household;

public sealed class ToiletMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void AFastFullStrokeAddsTheWholeTravelTimesTheScaleLessTheLeak()
    {
        var screen = Open();

        Stroke(framesBetween: 1);

        // One stroke of 0.45 at scale 0.5, less the leak of 0.25 a second over the three frames it took.
        Assert.InRange(screen.Pressure, 0.225f - (0.25f * 0.1f) - 0.001f, 0.225f);
    }

    [Fact]
    public void PumpingFasterThanTheLeakFlushesOnceAndClosesAfterTheShake()
    {
        var screen = Open();

        // A stroke adds at most 0.225, so reaching 1 takes at least five; the bound of six stops
        // the loop if the pressure never gets there.
        for (var i = 0; i < 6 && screen.Pressure < 1f; i++)
        {
            Stroke(framesBetween: 1);
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunFor(1.0);
        Assert.Null(_harness.Screen);
        Assert.Equal(1, _harness.Task.NextStepCalls);
    }

    [Fact]
    public void PumpingSlowerThanTheLeakNeverFlushes()
    {
        var screen = Open();

        for (var i = 0; i < 12; i++)
        {
            // Counting three frames as 0.1 seconds, as the first test does, thirty frames leak
            // about 0.25, more than the 0.225 a stroke can add.
            Stroke(framesBetween: 30);
        }

        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.True(screen.Pressure < 0.25f, $"pressure {screen.Pressure}");
    }

    private void Stroke(int framesBetween)
    {
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, -1f);
        _harness.Step();
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 1f);
        _harness.Step(framesBetween);
    }

    private ToiletMinigame Open()
    {
        var screen = (ToiletMinigame)_harness.OpenTask(nameof(ToiletMinigame), TaskTypes.CleanToilet)!;
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        // The stick must already rest at 1, so that the first stroke covers the same travel as the
        // later ones.
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 1f);
        _harness.RunFor(0.3);
        return screen;
    }
}
