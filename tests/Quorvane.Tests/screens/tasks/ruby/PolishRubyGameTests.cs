/*
 * Checks how rubbing is counted in the ruby polishing task and when the task completes. Some tests
 * call `Rub` directly with a smudge index and a position, which isolates the stroke counting.
 * Others move the mouse or hold the wipe keys, so input has to travel through the screen before it
 * reaches `Swipes`. Most use the class's harness through Open, while the completion test builds
 * one per seed to see different sets of active smudges.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Ruby;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Ruby;

public sealed class PolishRubyGameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A stroke is a change of direction, and a repeated position changes nothing. An opening move
    /// to the left already counts, as 0.6 to 0.3 gives 1, whereas one to the right does not. The
    /// fourth case moves left and right six times and so gives 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.4f, 0.6f, 0.8f }, 0)]
    [InlineData(new[] { 0.2f, 0.4f, 0.4f, 0.6f }, 0)]
    [InlineData(new[] { 0.6f, 0.3f }, 1)]
    [InlineData(new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f }, 6)]
    [InlineData(new[] { 0.5f, 0.5f, 0f, 0f, 0.5f, 0.5f }, 2)]
    public void OnlyReversalsOfTheRubbingDirectionCountAsStrokes(float[] xs, int strokes)
    {
        var screen = Open();

        _harness.In(() =>
        {
            foreach (var x in xs)
            {
                screen.Rub(0, x);
            }
        });

        Assert.Equal(strokes, screen.Swipes[0]);
    }

    [Fact]
    public void ThreeOrFourSmudgesAreActiveAndOnlyThoseNeedSixStrokesEach()
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 20; seed++)
        {
            using var harness = new MinigameHarness(seed);
            var screen = (PolishRubyGame)harness.OpenTask(nameof(PolishRubyGame), TaskTypes.PolishRuby)!;
            harness.RunFor(0.4);
            // The active set is put in a list before rubbing starts, so cleaning a smudge cannot
            // change what the loop visits.
            var active = Enumerable.Range(0, screen.Smudges.Count).Where(screen.IsActive).ToList();
            counts.Add(active.Count);
            foreach (var i in active)
            {
                harness.In(() =>
                {
                    // The loop gives one more position than the strokes needed: 1, 0, 1, 0, 1, 0,
                    // 1 has six moves, and the first goes left and counts.
                    for (var k = 0; k <= PolishRubyGame.SwipesToClean; k++)
                    {
                        screen.Rub(i, k % 2 == 0 ? 1f : 0f);
                    }
                });
                Assert.True(screen.Sparkles[i].Visible);
                harness.Step();
                // The step is reported once, after the last active smudge; a smudge cleaned
                // earlier must leave the count at 0.
                Assert.Equal(i == active[^1] ? 1 : 0, harness.Task!.NextStepCalls);
            }

            Assert.NotEqual(Quorvane.Screens.Tasks.Minigame.CloseState.None, screen.AmClosing);
        }

        // Both counts have to turn up among the 20 seeds, and no other count may.
        Assert.Equal([3, 4], counts.Order());
    }

    [Fact]
    public void TheMouseRubsBackAndForthAcrossASmudge()
    {
        var screen = Open();
        var center = SmudgeScreenUnits(screen, 1);
        // Smudge 1 may be inactive in this draw, so it is switched on before the mouse rubs it.
        _harness.In(() => screen.Smudges[1].GameObject.SetActive(true));
        var path = new[] { -0.3f, 0f, 0.3f, 0f, -0.3f, 0.3f, -0.3f };

        _harness.Host.Input.MoveTo(_harness.PixelAt(center + new Vector2(path[0], 0f)));
        _harness.Host.Input.HoldMouse();
        foreach (var dx in path)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(center + new Vector2(dx, 0f)));
            _harness.Step();
        }

        _harness.Host.Input.ReleaseMouse();
        _harness.Step();

        // Right, right, left, left, right, left: three reversals.
        Assert.Equal(3, screen.Swipes[1]);
    }

    [Fact]
    public void TheWipeKeysCountEveryChangeOfSideWhileTheCursorIsOnASmudge()
    {
        var screen = Open();
        _harness.In(() =>
        {
            var active = Enumerable.Range(0, screen.Smudges.Count).First(screen.IsActive);
            var at = screen.Smudges[active].Transform.LocalPosition;
            // Only X and Y come from the smudge; the cursor keeps its own depth.
            screen.CursorObject.LocalPosition = at with { Z = screen.CursorObject.LocalPosition.Z };
        });
        var smudge = Enumerable.Range(0, screen.Smudges.Count).First(screen.IsActive);

        for (var i = 0; i < 4; i++)
        {
            Hold(i % 2 == 0 ? Key.L : Key.J, 3);
        }

        // L, J, L, J: three changes of side; holding a key still adds none.
        Assert.Equal(3, screen.Swipes[smudge]);
    }

    private void Hold(Key key, int frames)
    {
        _harness.Host.Input.Hold(key);
        _harness.Step(frames);
        // No frame runs after the release, so the next key takes over without an idle frame in
        // between.
        _harness.Host.Input.Release(key);
    }

    private PolishRubyGame Open()
    {
        var screen = (PolishRubyGame)_harness.OpenTask(nameof(PolishRubyGame), TaskTypes.PolishRuby)!;
        _harness.RunFor(0.4);
        return screen;
    }

    private Vector2 SmudgeScreenUnits(PolishRubyGame screen, int i) => _harness.In(() =>
    {
        var at = screen.Smudges[i].Transform.Position;
        var cam = _harness.Camera.Transform.Position;
        // Subtracting the camera position gives the camera-relative units that `PixelAt` is fed
        // with.
        return new Vector2(at.X - cam.X, at.Y - cam.Y);
    });
}
