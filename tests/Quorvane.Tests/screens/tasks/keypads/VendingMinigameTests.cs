/*
 * Operates the vending machine screen through its on-screen keys, from slot codes to the drink
 * that finishes the task. Codes are typed with Type, which presses one key per character, and
 * confirmed with the accept key. Tests then wait for Animating to end, since vending and the error
 * blink take time. The code conversions in both directions are checked without a screen.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Keypads;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Keypads;

public sealed class VendingMinigameTests : IDisposable
{
    /// <summary>
    /// The fixed seed repeats the harness's random draws from run to run.
    /// </summary>
    private readonly MinigameHarness _harness = new(seed: 3);

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A row holds four slots, so the id is row times four plus column minus one: b3 gives 1 * 4 +
    /// 2 = 6 and c4 gives 2 * 4 + 3 = 11. Swapped order, a column outside 1 to 4, a row past c or a
    /// wrong length gives -1.
    /// </summary>
    [Theory]
    [InlineData("a1", 0)]
    [InlineData("a4", 3)]
    [InlineData("b1", 4)]
    [InlineData("b3", 6)]
    [InlineData("c4", 11)]
    [InlineData("3b", -1)]
    [InlineData("ab", -1)]
    [InlineData("c9", -1)]
    [InlineData("a5", -1)]
    [InlineData("a0", -1)]
    [InlineData("d1", -1)]
    [InlineData("a", -1)]
    [InlineData("a12", -1)]
    public void OnlyARowLetterAndAColumnDigitNameASlot(string code, int slot)
    {
        Assert.Equal(slot, VendingMinigame.StringToSlotId(code));
        if (slot >= 0)
        {
            // Valid ids must convert back to the same code, which keeps the two methods inverse to
            // each other.
            Assert.Equal(code, VendingMinigame.SlotIdToString(slot));
        }
    }

    [Fact]
    public void EveryDrinkStandsInItsOwnSlotAndTheTargetCodeNamesTheWantedOne()
    {
        var screen = Open();

        Assert.Equal(8, screen.Slots.Count(s => s.HasDrink));
        var target = screen.Slots[VendingMinigame.StringToSlotId(screen.TargetCode)];
        Assert.True(target.HasDrink);
        // The target is matched by colour as well, so the picture on show and the code must agree
        // on one drink.
        Assert.Equal(screen.TargetImage.Color, target.DrinkImage.Color);
    }

    [Fact]
    public void AWrongDrinkEmptiesItsSlotAndItsCodeThenBlinksTheError()
    {
        var screen = Open();
        // The layout is not assumed: this picks the first filled slot in id order whose code is
        // not the wanted one.
        var wrong = Enumerable.Range(0, VendingMinigame.SlotCount)
            .Select(VendingMinigame.SlotIdToString)
            .First(c => c != screen.TargetCode && screen.Slots[VendingMinigame.StringToSlotId(c)].HasDrink);

        Type(screen, wrong);
        Press(screen, VendingMinigame.AcceptKey);
        _harness.RunUntil(() => !screen.Animating, 4.0, "the wrong drink vending");

        Assert.False(screen.Slots[VendingMinigame.StringToSlotId(wrong)].HasDrink);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.Equal(VendingSlot.GlassClosedHeight, screen.Slots[VendingMinigame.StringToSlotId(wrong)].GlassHeight, 3);
        // The same code now names an empty slot, so it must give the error instead of vending
        // again.
        Type(screen, wrong);
        Press(screen, VendingMinigame.AcceptKey);
        Assert.Equal(VendingMinigame.ErrorText, screen.NumberText.Text);
        _harness.RunUntil(() => !screen.Animating, 0.5, "the error blink ending");
        Assert.Equal("", screen.NumberText.Text);
    }

    [Fact]
    public void ACodeStartingWithADigitBlinksTheErrorAndAThirdCharacterOnlyBlinksAccept()
    {
        var screen = Open();

        Type(screen, "3b");
        Press(screen, "a");
        // The third character is dropped and the entry stays "3b", which is refused on accept
        // because it starts with a digit.
        Assert.Equal("3b", screen.EnteredCode);
        Press(screen, VendingMinigame.AcceptKey);

        Assert.Equal(VendingMinigame.ErrorText, screen.NumberText.Text);
        _harness.RunUntil(() => !screen.Animating, 0.5, "the error blink ending");
        Assert.Equal(8, screen.Slots.Count(s => s.HasDrink));
    }

    [Fact]
    public void TheWantedDrinkFinishesTheStep()
    {
        var screen = Open();

        Type(screen, screen.TargetCode);
        Press(screen, VendingMinigame.AcceptKey);
        // Waiting stops as soon as the step is counted, so Done is checked before the screen has
        // had time to close.
        _harness.RunUntil(() => _harness.Task!.NextStepCalls == 1, 3.0, "the wanted drink vending");

        Assert.True(screen.Done);
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the machine closing");
    }

    private void Type(VendingMinigame screen, string code)
    {
        foreach (var c in code)
        {
            Press(screen, c.ToString());
        }
    }

    private void Press(VendingMinigame screen, string label)
    {
        var key = screen.Keys.First(k => k.GameObject.Name == "Key" + label);
        var at = key.Transform.LocalPosition;
        _harness.Click(new Vector2(at.X, at.Y));
    }

    private VendingMinigame Open()
    {
        var screen = (VendingMinigame)_harness.OpenTask(nameof(VendingMinigame), TaskTypes.BuyBeverage)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
