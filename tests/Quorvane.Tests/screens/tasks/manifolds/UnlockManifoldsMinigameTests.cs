/*
 * Tests the ten-button screen, whose buttons must be pressed in list order although their places
 * are shuffled. Hit clicks wherever the button with a given index happens to stand, so a test can
 * press in the right order without knowing the layout. A wrong press resets ButtonCounter and
 * locks input until the flash ends.
 */
using System.Numerics;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Manifolds;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Manifolds;

public sealed class UnlockManifoldsMinigameTests : IDisposable
{
    /// <summary>
    /// The fixed seed repeats the shuffle, so the shuffled-order test cannot fail on a run that
    /// happens to draw the sorted order.
    /// </summary>
    private readonly MinigameHarness _harness = new(seed: 7);

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TenButtonsFillFiveColumnsOnTwoRowsInShuffledOrder()
    {
        var screen = Open();

        // Rounding merges X values that differ by float error alone, leaving five columns 0.85
        // apart.
        var xs = screen.Buttons.Select(b => MathF.Round(b.Transform.LocalPosition.X, 3)).Distinct().Order().ToArray();
        Assert.Equal([-1.7f, -0.85f, 0f, 0.85f, 1.7f], xs);
        Assert.Equal(5, screen.Buttons.Count(b => b.Transform.LocalPosition.Y == -0.43f));
        Assert.Equal(5, screen.Buttons.Count(b => b.Transform.LocalPosition.Y == 0.43f));
        // The tuples sort by row and then by column. If the list already equalled its sorted copy,
        // the buttons would lie in press order and not be shuffled.
        var inOrder = screen.Buttons.Select(b => (b.Transform.LocalPosition.Y, b.Transform.LocalPosition.X)).ToArray();
        Assert.NotEqual(inOrder.Order().ToArray(), inOrder);
    }

    [Fact]
    public void AnOutOfOrderPressFlashesAllRedLocksInputAndRestartsAtOne()
    {
        var screen = Open();
        Hit(screen, 0);
        Hit(screen, 1);
        Assert.Equal(new Color(0.2f, 0.85f, 0.3f), screen.Buttons[1].Color);

        // Index 3 skips index 2, which is next after the two correct presses.
        Hit(screen, 3);

        Assert.Equal(0, screen.ButtonCounter);
        Assert.True(screen.Animating);
        Assert.All(screen.Buttons, b => Assert.Equal(Color.Red, b.Color));
        // Index 0 would be the right first press, but the lock must swallow it and leave the
        // counter at 0.
        Hit(screen, 0);
        Assert.Equal(0, screen.ButtonCounter);
        _harness.RunFor(0.3);
        Assert.All(screen.Buttons, b => Assert.Equal(Color.White, b.Color));
        _harness.RunUntil(() => !screen.Animating, 0.6, "the red flash ending");
        Assert.All(screen.Buttons, b => Assert.Equal(Color.White, b.Color));

        // After the reset the whole run of ten is needed again; the earlier two presses no longer
        // count.
        for (var i = 0; i < UnlockManifoldsMinigame.ButtonCount; i++)
        {
            Hit(screen, i);
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 1.2, "the manifolds closing after the tenth button");
    }

    private void Hit(UnlockManifoldsMinigame screen, int i)
    {
        var at = screen.Buttons[i].Transform.LocalPosition;
        _harness.Click(new Vector2(at.X, at.Y));
    }

    private UnlockManifoldsMinigame Open()
    {
        var screen = (UnlockManifoldsMinigame)_harness.OpenTask(nameof(UnlockManifoldsMinigame), TaskTypes.UnlockManifolds)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
