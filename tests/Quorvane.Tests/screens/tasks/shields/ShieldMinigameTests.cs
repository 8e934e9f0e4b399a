/*
 * Drives the seven-cell shield task with mouse, keyboard and gamepad and checks the mask, gauge,
 * sounds and ship animation that follow. The state under test is one byte, Task.Data[0], where bit
 * i stands for cell i and 0x7F means all seven are on. Open starts a screen from a given mask,
 * CellPosition turns a cell into a click point, and a click flips that cell's bit. Reaching 0x7F
 * counts the step, asks the ship for its shield animation unless it is already playing, and closes
 * the screen shortly after.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Shields;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Shields;

public sealed class ShieldMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// 0x76 has bits 0 and 3 clear, so toggling 0 gives 0x77 and toggling 3 gives 0x7F, which
    /// counts the step. The second row first turns cell 1 off and on again, 0x74 then 0x76, to show
    /// that a toggle works both ways without counting.
    /// </summary>
    [Theory]
    [InlineData((byte)0x76, new[] { 0, 3 }, new byte[] { 0x77, 0x7F }, new[] { 0, 1 })]
    [InlineData((byte)0x76, new[] { 1, 1, 0, 3 }, new byte[] { 0x74, 0x76, 0x77, 0x7F }, new[] { 0, 0, 0, 1 })]
    [InlineData((byte)0x00, new[] { 0, 1, 2, 3, 4, 5, 6 }, new byte[] { 0x01, 0x03, 0x07, 0x0F, 0x1F, 0x3F, 0x7F }, new[] { 0, 0, 0, 0, 0, 0, 1 })]
    public void EveryToggleWritesTheMaskAndAllSevenOnFinishTheStep(byte start, int[] toggles, byte[] masks, int[] nextSteps)
    {
        var screen = Open(start);

        for (var i = 0; i < toggles.Length; i++)
        {
            _harness.Click(CellPosition(screen, toggles[i]));
            Assert.Equal(masks[i], _harness.Task!.Data[0]);
            Assert.Equal(nextSteps[i], _harness.Task.NextStepCalls);
        }

        // Still open at 0.7 s and gone within the next 0.5 s, so a player has a moment to see the
        // full panel.
        _harness.RunFor(0.7);
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 0.5, "the shields closing 0.75 s after the last cell");
    }

    [Fact]
    public void TheLastCellSendsTheShieldAnimationOnceAndTheOffCellPlaysTheOffSound()
    {
        // The recorder takes the place of the ship's animation service, so requests can be counted
        // without a ship.
        var animations = new RecordingShipAnimations();
        _harness.In(() => _harness.World.SetService<IShipAnimations>(animations));
        var screen = Open(0x76);

        _harness.Click(CellPosition(screen, 1));
        Assert.Contains(TaskSounds.Off.Name, _harness.Sounds);
        _harness.Click(CellPosition(screen, 1));
        _harness.Click(CellPosition(screen, 0));
        // At this point the mask is 0x77, with cell 3 still off, so nothing may have been sent
        // yet.
        Assert.Empty(animations.Sent);
        _harness.Click(CellPosition(screen, 3));

        Assert.Equal([ShipAnimation.Shields], animations.Sent);
        // A click after the finish must not clear the bit again; the mask stays 0x7F.
        _harness.Click(CellPosition(screen, 3));
        Assert.Equal(0x7F, _harness.Task!.Data[0]);
    }

    [Fact]
    public void AlreadyPlayingShieldsAreNotSentAgain()
    {
        // With the animation reported as playing, the last cell still counts the step but sends no
        // second request.
        var animations = new RecordingShipAnimations { Playing = true };
        _harness.In(() => _harness.World.SetService<IShipAnimations>(animations));
        var screen = Open(0x7E);

        _harness.Click(CellPosition(screen, 0));

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Empty(animations.Sent);
    }

    /// <summary>
    /// The level is 0.1 plus one fifteenth for each lit cell: five lit in 0x76 give 0.1 + 5/15 =
    /// 0.4333, and six give 0.5. 0x7E and 0x3F agree because the number of lit cells matters, not
    /// which ones. Red stays at 1 while green and blue equal the level, which makes the colour
    /// paler as it rises.
    /// </summary>
    [Theory]
    [InlineData((byte)0x00, 0.1f, 1f, 0.1f)]
    [InlineData((byte)0x76, 0.4333f, 1f, 0.4333f)]
    [InlineData((byte)0x7E, 0.5f, 1f, 0.5f)]
    [InlineData((byte)0x3F, 0.5f, 1f, 0.5f)]
    public void TheGaugeGrowsPalerWithEveryCellOn(byte mask, float level, float red, float green)
    {
        var screen = Open(mask);

        Assert.Equal(level, screen.GaugeLevel, 3);
        Assert.Equal(red, screen.Gauge.Color.R, 3);
        Assert.Equal(green, screen.Gauge.Color.G, 3);
        Assert.Equal(green, screen.Gauge.Color.B, 3);
    }

    [Fact]
    public void AReopenedScreenShowsTheCellsAsLeftAndAFullGaugeTurnsAt45DegreesASecond()
    {
        // Lighting cell 0 turns 0x76 into 0x77, so after the reopen cell 3 must be the one that is
        // off.
        var screen = Open(0x76);
        _harness.Click(CellPosition(screen, 0));
        _harness.Press(Key.Escape);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the shields closing on Escape");

        var task = _harness.Task!;
        // Opens the same task object again, since the mask lives in its data and not in the closed
        // screen.
        var reopened = _harness.In(() => (ShieldMinigame)MinigameOpener.OpenForTask(task, _harness.Console)!);
        _harness.RunFor(0.3);
        for (var i = 0; i < ShieldMinigame.CellCount; i++)
        {
            Assert.Equal(i == 3 ? reopened.OffColor : reopened.OnColor, reopened.Shields[i].Color);
        }

        _harness.Click(CellPosition(reopened, 3));
        // Read after the click, so rotation is measured from a full gauge: 45 degrees a second for
        // 0.5 s is 22.5, with a degree of slack either way.
        var before = reopened.Gauge.Transform.LocalRotation;
        _harness.RunFor(0.5);
        Assert.InRange(reopened.Gauge.Transform.LocalRotation - before, 21.5f, 23.5f);
        Assert.Equal(Color.White, reopened.Gauge.Color);
    }

    /// <summary>
    /// Outer cells run anticlockwise from 1 at the top in steps of 60 degrees. A push of (0.5, 0.5)
    /// is about 0.71 long and still counts as rest, giving centre cell 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-0.87f, 0.5f, 2)]
    [InlineData(-0.87f, -0.5f, 3)]
    [InlineData(0f, -1f, 4)]
    [InlineData(0.87f, -0.5f, 5)]
    [InlineData(0.87f, 0.5f, 6)]
    public void TheStickPicksTheCentreAtRestAndTheNearestOuterCellWhenPushed(float x, float y, int cell)
    {
        Assert.Equal(cell, ShieldMinigame.SelectByStick(new Vector2(x, y)));
    }

    [Fact]
    public void TheGamepadMovesTheHighlightAndConfirmTogglesTheSelectedCell()
    {
        var screen = Open(0x76);
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        // Down and to the left is the direction of cell 3, one of the two that 0x76 leaves off.
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, -0.87f);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, -0.5f);
        _harness.Step();

        Assert.Equal(3, screen.SelectedIndex);
        var cell = screen.Shields[3].Transform.LocalPosition;
        Assert.Equal(new Vector2(cell.X, cell.Y), new Vector2(screen.SelectedButtonHighlight.LocalPosition.X, screen.SelectedButtonHighlight.LocalPosition.Y));
        _harness.PressButton(GamepadButton.South);
        // Setting bit 3 turns 0x76 into 0x7E. Cell 0 is still off, so the task is unfinished and
        // the stick can be tried again below.
        Assert.Equal(0x7E, _harness.Task!.Data[0]);

        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
        _harness.Step();
        Assert.Equal(0, screen.SelectedIndex);
    }

    private static Vector2 CellPosition(ShieldMinigame screen, int i)
    {
        var local = screen.Shields[i].Transform.LocalPosition;
        return new Vector2(local.X, local.Y);
    }

    private ShieldMinigame Open(byte mask)
    {
        var screen = (ShieldMinigame)_harness.OpenTask(nameof(ShieldMinigame), TaskTypes.PrimeShields, [mask])!;
        _harness.RunFor(0.3);
        return screen;
    }
}
