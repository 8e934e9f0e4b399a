/*
 * Drags samples into boxes in the sorting task and checks the outline colours and the step count.
 * Open gives a running screen, OwnBox and WrongBox choose the drop target from a sample's type,
 * and At flattens world positions into pointer coordinates. The task counts its single step when
 * the last sample lands in its own box, then closes.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Sorting;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Sorting;

public sealed class SortMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void OutlinesAreRedOutsideBlueInTheirOwnBoxAndAWrongBoxCountsAsOutside()
    {
        var screen = Open();
        var sample = screen.Objects[0];
        Assert.Equal(SortMinigame.OutsideOutline, sample.Outline.Color);

        // Positions are read afresh for each drag, because the sample now lies where the previous
        // one left it.
        _harness.Drag(At(sample.Transform.Position), At(WrongBox(screen, sample).Transform.Position));
        Assert.Equal(SortMinigame.OutsideOutline, sample.Outline.Color);

        _harness.Drag(At(sample.Transform.Position), At(OwnBox(screen, sample).Transform.Position));
        Assert.Equal(SortMinigame.InBoxOutline, sample.Outline.Color);
        // One sample in place is not the whole set, so no step is counted.
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheDropThatCompletesTheSetCountsOneStep()
    {
        var screen = Open();
        var offsets = new Dictionary<PointerArea, int>();
        foreach (var sample in screen.Objects)
        {
            var box = OwnBox(screen, sample);
            offsets[box] = offsets.GetValueOrDefault(box) + 1;
            // Spreads the samples of one box sideways: the first lands at offset 0, the second at
            // 0.4, the third at 0.8, so they do not lie on top of each other.
            _harness.Drag(At(sample.Transform.Position), At(box.Transform.Position) + new Vector2(-0.4f + (0.4f * offsets[box]), 0f));
            _harness.RunFor(0.3);
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunFor(1.0);
        Assert.Null(_harness.Screen);
    }

    private static PointerArea OwnBox(SortMinigame screen, SortSceneObject sample) => sample.MyType switch
    {
        SortSceneObject.ObjType.Plant => screen.PlantBox,
        SortSceneObject.ObjType.Mineral => screen.MineralBox,
        _ => screen.AnimalBox,
    };

    /// <summary>
    /// Plants go to the animal box and everything else to the plant box, so the result is never the
    /// sample's own box.
    /// </summary>
    private static PointerArea WrongBox(SortMinigame screen, SortSceneObject sample) =>
        sample.MyType == SortSceneObject.ObjType.Plant ? screen.AnimalBox : screen.PlantBox;

    private static Vector2 At(Vector3 v) => new(v.X, v.Y);

    private SortMinigame Open()
    {
        var screen = (SortMinigame)_harness.OpenTask(nameof(SortMinigame), TaskTypes.SortSamples)!;
        _harness.RunFor(0.4);
        return screen;
    }
}
