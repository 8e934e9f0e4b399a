/*
 * Drags a key into a keyhole and turns it, following KeyState from 0 (loose) through 1 (inserted)
 * to 2 (turned). The order matters: the key has to sit in the slot named by TargetSlotId before a
 * turn can count the step. At and KeyAt supply the positions for the drags, and the turning
 * threshold is tested separately through Opens.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Keys;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Keys;

public sealed class KeyMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The limit is strict, so exactly 80 stays shut. An angle of 279.9 is the same as -80.1 and
    /// must open, which shows that full-circle angles are handled.
    /// </summary>
    [Theory]
    [InlineData(80f, false)]
    [InlineData(80.1f, true)]
    [InlineData(-80.1f, true)]
    [InlineData(-79.9f, false)]
    [InlineData(279.9f, true)]
    [InlineData(0f, false)]
    public void OnlyATurnPastEightyDegreesEitherWayOpens(float rotation, bool opens) =>
        Assert.Equal(opens, KeyMinigame.Opens(rotation));

    [Fact]
    public void AnotherPlayersKeyholeTakesNothingAndTheOwnOneTakesTheKey()
    {
        var screen = Open();
        // The modulo wraps from the last slot to the first, giving a different slot as long as
        // there are at least two.
        var other = (screen.TargetSlotId + 1) % screen.Slots.Count;

        _harness.Drag(KeyAt(screen), At(screen.Slots[other]));
        Assert.Equal(0, screen.KeyState);

        _harness.Drag(KeyAt(screen), At(screen.Slots[screen.TargetSlotId]));
        Assert.Equal(1, screen.KeyState);
        Assert.Equal(KeySlotBehaviour.InsertedColor, screen.Slots[screen.TargetSlotId].Look);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void AQuarterTurnOfTheInsertedKeyOpensTheLockAndASmallOneSpringsBack()
    {
        var screen = Open();
        _harness.Drag(KeyAt(screen), At(screen.Slots[screen.TargetSlotId]));
        // The pivot is read after the insertion, because the key has moved from its starting place
        // to the slot.
        var pivot = KeyAt(screen);

        // A drag from right of the key round to above it turns it 90 degrees counter-clockwise.
        _harness.Drag(pivot + new Vector2(0.8f, 0f), pivot + new Vector2(0.4f, 0.2f));
        // The drag ended at (0.4, 0.2) from the pivot, about 27 degrees round and short of 80, so
        // the key turns back to 0 and stays inserted.
        Assert.Equal(1, screen.KeyState);
        Assert.Equal(0f, _harness.In(() => screen.Key.Transform.LocalRotation));

        _harness.Drag(pivot + new Vector2(0.8f, 0f), pivot + new Vector2(0f, 0.8f), frames: 8);
        Assert.Equal(2, screen.KeyState);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunFor(1.2);
        Assert.Null(_harness.Screen);
    }

    private static Vector2 At(KeySlotBehaviour slot) => new(slot.Transform.Position.X, slot.Transform.Position.Y);

    private Vector2 KeyAt(KeyMinigame screen) => _harness.In(() => new Vector2(screen.Key.Transform.Position.X, screen.Key.Transform.Position.Y));

    private KeyMinigame Open()
    {
        var screen = (KeyMinigame)_harness.OpenTask(nameof(KeyMinigame), TaskTypes.InsertKeys)!;
        _harness.RunFor(0.4);
        return screen;
    }
}
