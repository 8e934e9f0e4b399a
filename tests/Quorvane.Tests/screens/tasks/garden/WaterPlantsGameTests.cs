/*
 * Drives the plant-watering screen through a MinigameHarness and checks what it writes back to the
 * task. The private Open starts at step 1 of 2, where four data bytes say which plants are
 * watered, and lets 0.4 seconds pass before a test acts. The can-fetching test opens at step 0
 * instead, with its own call.
 */
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Garden;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Garden;

public sealed class WaterPlantsGameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void WateringTwiceDoesNothingAndWateredPlantsComeBackGrown()
    {
        var screen = Open([0, 0, 0, 0]);
        _harness.In(() => screen.WaterPlant(1));
        _harness.In(() => screen.WaterPlant(1));
        _harness.RunFor(0.1);
        _harness.In(() => screen.WaterPlant(2));
        _harness.RunFor(1.5);

        Assert.Equal([0, 1, 1, 0], _harness.Task!.Data);
        Assert.Equal(0, _harness.Task.NextStepCalls);
        // The bytes are copied before the screen closes, so the second opening starts from what
        // the first visit stored: plants 1 and 2 at full colour, plant 0 still desaturated.
        var data = _harness.Task.Data.ToArray();
        _harness.Press(Key.Escape);
        _harness.RunFor(0.5);

        var again = Open(data);
        Assert.Equal(0f, again.DesatOf(1));
        Assert.Equal(0.8f, again.DesatOf(0));
        Assert.Equal(1f, _harness.In(() => again.Plants[2].Transform.LocalScale.Y));
    }

    [Fact]
    public void TheFourthPlantCompletesWhileTheThirdStillGrows()
    {
        var screen = Open([1, 1, 0, 0]);
        _harness.In(() => screen.WaterPlant(2));
        _harness.Step();
        _harness.In(() => screen.WaterPlant(3));

        // The step counts as soon as the last dry plant is watered, though plant 2 was watered
        // just one step earlier.
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunFor(1.2);
        Assert.Null(_harness.Screen);
    }

    [Fact]
    public void FetchingTheCanCountsTheFirstStep()
    {
        var screen = (WaterPlantsGame)_harness.OpenTask(nameof(WaterPlantsGame), TaskTypes.WaterPlants, [0, 0, 0, 0], step: 0, maxStep: 2)!;
        _harness.RunFor(0.4);
        Assert.True(_harness.In(() => screen.Stage1.ActiveSelf));

        _harness.In(screen.PickWaterCan);
        // The repeated pick must not count again, so the total below stays at 1.
        _harness.In(screen.PickWaterCan);

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunFor(2.0);
        Assert.Null(_harness.Screen);
    }

    private WaterPlantsGame Open(byte[] data)
    {
        var screen = (WaterPlantsGame)_harness.OpenTask(nameof(WaterPlantsGame), TaskTypes.WaterPlants, data, step: 1, maxStep: 2)!;
        _harness.RunFor(0.4);
        return screen;
    }
}
