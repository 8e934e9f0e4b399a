/*
 * Tests the filter screen, where leaves are physical bodies that have to leave through the open
 * left side. The number of leaves comes from the steps still to do, and each one that gets out
 * counts a step. Leaves are moved by setting their bodies directly or by a real mouse drag, and
 * the harness then runs the frames that notice them.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Leaves;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Leaves;

public sealed class LeafMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The count is maxStep minus step, so a task reopened at 3 of 5 shows 2 leaves.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 5, 5)]
    [InlineData(3, 5, 2)]
    public void AnOpeningShowsAsManyLeavesAsStepsRemain(int step, int maxStep, int leaves)
    {
        var screen = (LeafMinigame)_harness.OpenTask(nameof(LeafMinigame), TaskTypes.CleanO2Filter, step: step, maxStep: maxStep)!;
        _harness.Step();

        Assert.Equal(leaves, screen.Leaves.Count);
    }

    [Fact]
    public void AHeldLeafPastTheEdgeCountsOnceLetGoAndOnlyTheLastLeafCloses()
    {
        var screen = (LeafMinigame)_harness.OpenTask(nameof(LeafMinigame), TaskTypes.CleanO2Filter, step: 0, maxStep: 2)!;
        _harness.RunFor(0.4);
        var first = screen.Leaves[0];
        var second = screen.Leaves[1];

        _harness.In(() =>
        {
            // The leaf is held, placed past the edge and stopped, so position alone could count
            // it. While it is held it must not, and both leaves stay listed.
            first.Held = true;
            first.Body.SetTransform(new Vector2(-2.8f, 0f), 0f);
            first.Body.Velocity = Vector2.Zero;
        });
        _harness.RunFor(0.2);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.Equal(2, screen.Leaves.Count);

        _harness.In(() => first.Held = false);
        _harness.RunFor(0.1);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        // One of two steps is done, so the screen must not have started to close.
        Assert.Equal(Minigame.CloseState.None, screen.AmClosing);

        // Whatever moved it: a push straight out of the open side.
        _harness.In(() => second.Body.Velocity = new Vector2(-30f, 0f));
        _harness.RunFor(0.5);
        Assert.Equal(2, _harness.Task.NextStepCalls);
        Assert.Equal(LeafMinigame.ArrowState.Complete, screen.ArrowsState);
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the filter closing");
    }

    [Fact]
    public void DraggingALeafOutWithTheMouseRemovesIt()
    {
        var screen = (LeafMinigame)_harness.OpenTask(nameof(LeafMinigame), TaskTypes.CleanO2Filter, step: 0, maxStep: 3)!;
        _harness.RunFor(0.4);
        var leaf = screen.Leaves[0];
        // Drag takes a point relative to the camera, so the camera's position is subtracted from
        // the leaf's world position.
        var at = _harness.In(() =>
        {
            var world = leaf.Transform.Position;
            var cam = _harness.Camera.Transform.Position;
            return new Vector2(world.X - cam.X, world.Y - cam.Y);
        });

        // The height is kept so that the leaf goes straight left, and the 60 frames spread the
        // pull out instead of jumping to the end.
        _harness.Drag(at, new Vector2(-3.3f, at.Y), frames: 60);
        _harness.RunFor(0.5);

        Assert.DoesNotContain(leaf, screen.Leaves);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }
}
