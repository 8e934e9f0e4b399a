/*
 * Tests the towel screen, where towels that reach the basket are counted, raise a gauge and finish
 * the task with the last one. One test sets position and velocity directly to check the counting
 * for every towel, and the other drags a towel with the mouse to check the throw itself.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Towels;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Towels;

public sealed class TowelMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TowelsThatSlideInByThemselvesCountANotchEachAndTheLastFinishes()
    {
        var screen = (TowelMinigame)_harness.OpenTask(nameof(TowelMinigame), TaskTypes.PickUpTowels)!;
        _harness.RunFor(0.4);
        Assert.Equal(-2.5f, screen.BasketGauge.LocalPosition.Y, 4);
        var n = screen.Towels.Count;

        for (var i = 0; i < n; i++)
        {
            var towel = screen.Towels[i];
            _harness.In(() =>
            {
                towel.SetTransform(new Vector2(1.1f, 0f), 0f);
                towel.Velocity = new Vector2(4f, 0f);
            });
            _harness.RunUntil(() => screen.TowelsDone == i + 1, 1.0, $"towel {i} landing");
            // The gauge is read one frame after the count rises, so that it has had time to
            // follow.
            _harness.Step();
            // The gauge climbs evenly from -2.5 to -0.15 over all towels; with half of them in, it
            // would stand at -1.325.
            Assert.Equal(-2.5f + ((-0.15f + 2.5f) * (i + 1) / n), screen.BasketGauge.LocalPosition.Y, 3);
            Assert.Equal(i == n - 1 ? 1 : 0, _harness.Task!.NextStepCalls);
        }

        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the basket closing");
    }

    [Fact]
    public void TheMouseThrowsATowelIntoTheBasket()
    {
        var screen = (TowelMinigame)_harness.OpenTask(nameof(TowelMinigame), TaskTypes.PickUpTowels)!;
        _harness.RunFor(0.4);
        var towel = screen.Towels[4];
        var at = _harness.In(() =>
        {
            // A towel's position is relative to the screen, while the mouse works relative to the
            // camera, so the point goes through world space first.
            var world = screen.Transform.TransformPoint(towel.Position);
            var cam = _harness.Camera.Transform.Position;
            return new Vector2(world.X - cam.X, world.Y - cam.Y);
        });

        _harness.Drag(at, at + new Vector2(1.7f, 0f), frames: 30);
        _harness.RunFor(0.5);

        Assert.Equal(1, screen.TowelsDone);
        Assert.False(towel.Enabled);
    }
}
