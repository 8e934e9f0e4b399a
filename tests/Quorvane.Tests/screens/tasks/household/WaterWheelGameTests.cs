/*
 * Checks the wheel that fills and drains a water tank, with the level kept in the task's data byte
 * for the opened console. Open picks that console, and the tests then hold, release or turn the
 * wheel and let time pass. They read the level from the task and the angle from the screen.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Household;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Household;

public sealed class WaterWheelGameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AWheelLeftAloneCompletesOnceTheTankIsFullButNotWhileHeld(bool held, int steps)
    {
        var screen = Open([0, 250, 0], console: 1);
        if (held)
        {
            _harness.In(screen.Grab);
        }

        _harness.RunFor(2.5);

        // The level stops at the byte's maximum of 255 whether or not the wheel is held; holding
        // it just withholds the step.
        Assert.Equal(255, _harness.Task!.Data[1]);
        Assert.Equal(0, _harness.Task.Data[0]);
        Assert.Equal(steps, _harness.Task.NextStepCalls);
    }

    [Fact]
    public void TurningBackDrainsTheTankWhileTheWheelStopsAtItsEnd()
    {
        var screen = Open([128, 0, 0], console: 0);

        _harness.In(() => screen.Turn(-400f));
        _harness.RunFor(1.0);

        Assert.True(screen.Rate < 0f);
        // The upper bound of 127 proves that some water left the 128 the tank began with.
        Assert.InRange(_harness.Task!.Data[0], 100, 127);
        Assert.Equal(WaterWheelGame.MinAngle, _harness.In(() => screen.Wheel.LocalRotation));
        // A turn far beyond the range must stop at the maximum angle.
        _harness.In(() => screen.Turn(4f * 400f));
        Assert.Equal(WaterWheelGame.MaxAngle, _harness.In(() => screen.Wheel.LocalRotation));
    }

    private WaterWheelGame Open(byte[] data, int console)
    {
        var screen = (WaterWheelGame)_harness.OpenTask(nameof(WaterWheelGame), TaskTypes.OpenWaterways, data, consoleId: console)!;
        _harness.Step();
        return screen;
    }
}
