/*
 * Types codes into the keypad screen and checks the display, the number behind it, the key lock
 * and the task's step. Open passes the wanted code as four data bytes and waits 0.3 seconds. Most
 * input goes through ClickKey, which clicks where a key stands, so hits and locks are tested as a
 * player meets them; one test also types on the keyboard.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Keypads;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Keypads;

public sealed class EnterCodeMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The code is a little-endian integer: 9F 86 01 00 is 0x0001869F, or 99999. The card pads it
    /// to five digits, yet the typed text is compared as a number, so both 42 and 00042 match,
    /// while 420 does not.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 42, 0, 0, 0 }, "00042", "42", 1)]
    [InlineData(new byte[] { 42, 0, 0, 0 }, "00042", "00042", 1)]
    [InlineData(new byte[] { 42, 0, 0, 0 }, "00042", "420", 0)]
    [InlineData(new byte[] { 0x9F, 0x86, 0x01, 0x00 }, "99999", "99999", 1)]
    [InlineData(new byte[] { 0x39, 0x30, 0x00, 0x00 }, "12345", "12354", 0)]
    public void TheCardShowsFiveDigitsAndTheTypedNumberCountsNotItsZeros(byte[] data, string card, string typed, int nextSteps)
    {
        var screen = Open(data);
        Assert.Equal(card, screen.TargetText.Text);

        foreach (var digit in typed)
        {
            ClickKey(screen, digit.ToString());
        }

        ClickKey(screen, EnterCodeMinigame.AcceptKey);
        _harness.RunFor(0.4);

        Assert.Equal(nextSteps, _harness.Task!.NextStepCalls);
        Assert.Equal(nextSteps == 1, screen.Done);
    }

    [Fact]
    public void ASixthDigitIsRejectedAndTheDisplayKeepsFive()
    {
        var screen = Open([42, 0, 0, 0]);

        foreach (var digit in "12345")
        {
            ClickKey(screen, digit.ToString());
        }

        // Five digits must pass without the reject sound, so that the sound found later can be
        // blamed on the sixth.
        Assert.DoesNotContain(TaskSounds.Reject.Name, _harness.Sounds);
        ClickKey(screen, "6");

        Assert.Equal("12345", screen.NumberText.Text);
        Assert.Equal(12345, screen.Number);
        Assert.Contains(TaskSounds.Reject.Name, _harness.Sounds);
    }

    [Fact]
    public void TheAcceptAnimationLocksEveryKeyForAboutHalfASecondThenClearsAWrongCode()
    {
        var screen = Open([42, 0, 0, 0]);
        ClickKey(screen, "7");
        ClickKey(screen, EnterCodeMinigame.AcceptKey);

        Assert.True(screen.Animating);
        ClickKey(screen, "4");
        ClickKey(screen, EnterCodeMinigame.ClearKey);
        // Both clicks fell inside the accept animation, so neither the 4 nor the clear key may
        // change the entered 7.
        Assert.Equal(7, screen.Number);
        _harness.RunFor(0.2);
        Assert.True(screen.Animating);
        _harness.RunUntil(() => !screen.Animating, 0.5, "the keys unlocking after the wrong code");

        Assert.Equal("", screen.NumberText.Text);
        Assert.Equal(0, screen.Number);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheRightCodeClosesHalfASecondAfterTheAnimationAndTheKeyboardTypesDigits()
    {
        var screen = Open([42, 0, 0, 0]);
        _harness.Press(Key.Digit4);
        _harness.Press(Key.Digit2);
        Assert.Equal("42", screen.NumberText.Text);

        ClickKey(screen, EnterCodeMinigame.AcceptKey);
        _harness.RunFor(0.55);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        // At 0.55 seconds the step is already counted but the screen must still be open; it closes
        // within the further second allowed below.
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the code screen closing");
    }

    [Fact]
    public void TheWalletSlidesTheCardUpOnce()
    {
        var screen = Open([42, 0, 0, 0]);
        var wallet = screen.Wallet.Transform.LocalPosition;

        // The wallet's local X and Y serve as the click point, in the same way as the key
        // positions in ClickKey.
        _harness.Click(new Vector2(wallet.X, wallet.Y));
        _harness.RunFor(0.7);

        Assert.True(screen.CardOut);
        Assert.Equal(0.84f, screen.Card.LocalPosition.Y, 3);
        Assert.Equal(1f, screen.Card.LocalScale.X, 3);
    }

    private void ClickKey(EnterCodeMinigame screen, string label)
    {
        // Keys are found by object name, "Key" plus the label, and First throws if there is none.
        // Renaming the key objects would therefore break these tests.
        var key = screen.Keys.First(k => k.GameObject.Name == "Key" + label);
        var at = key.Transform.LocalPosition;
        _harness.Click(new Vector2(at.X, at.Y));
    }

    private EnterCodeMinigame Open(byte[] data)
    {
        var screen = (EnterCodeMinigame)_harness.OpenTask(nameof(EnterCodeMinigame), TaskTypes.EnterIdCode, data)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
