/*
 * Checks which ConsoleJoystickMode the gamepad is in as the player is held, freed, put in a vent
 * or given a task, and what the pad and mouse do to vent arrows. The tests change game state
 * inside the host, run a frame or two so that the components can react, then read the mode or a
 * click count. A held player means the menu mode unless a more specific mode was set first.
 */
using Engine.Core;
using Engine.Input;
using Quorvane.Game.Ship.Objects;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Ui.Input.Gamepad;

// The gamepad's mode over a real HUD: where it starts, how it follows the local player, and the vent mode.
public sealed class ConsoleJoystickModeTests : IDisposable
{
    private readonly HudFixture _f = new();

    /// <summary>
    /// Both steps are needed for pad input: the joystick must be the current control type, and pad
    /// 0 must exist before a test presses its buttons.
    /// </summary>
    public ConsoleJoystickModeTests()
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        _f.Host.Input.ConnectGamepad(0);
    }

    public void Dispose() => _f.Dispose();

    private ConsoleJoystickMode Mode => In(() => ConsoleJoystick.Mode);

    /// <summary>
    /// Game state is reached inside the host's Enter scope, while RunFrames and simulated input are
    /// called outside it.
    /// </summary>
    private T In<T>(Func<T> action)
    {
        using (_f.Host.Enter())
        {
            return action();
        }
    }

    private void In(Action action)
    {
        using (_f.Host.Enter())
        {
            action();
        }
    }

    [Fact]
    public void AFreshRunIsInMenuModeAndInstallingTheGamepadControlBringsGameplay()
    {
        // A separate host without the HUD shows the mode before any ConsoleJoystick exists. Adding
        // the component changes it at once, with no frame run.
        using var host = new Engine.Hosting.HeadlessHost("fresh");
        using (host.Enter())
        {
            Assert.Equal(ConsoleJoystickMode.Menu, ConsoleJoystick.Mode);
            new GameObject("Pad").AddComponent<ConsoleJoystick>();
            Assert.Equal(ConsoleJoystickMode.Gameplay, ConsoleJoystick.Mode);
        }
    }

    [Fact]
    public void TheModeFollowsWhetherThePlayerMayMove()
    {
        _f.Host.RunFrames(2);
        Assert.Equal(ConsoleJoystickMode.Gameplay, Mode);

        // The mode is not switched by this setter's caller; it is worked out while frames run, so
        // each change is followed by frames before the check.
        In(() => _f.Local.Moveable = false);
        _f.Host.RunFrames(2);
        Assert.Equal(ConsoleJoystickMode.Menu, Mode);

        In(() => _f.Local.Moveable = true);
        _f.Host.RunFrames(2);
        Assert.Equal(ConsoleJoystickMode.Gameplay, Mode);
    }

    [Fact]
    public void InTheVentModeTheSouthButtonIsTheArrowsNotTheUseButtonAndOutOfAVentTheModeReturnsToGameplay()
    {
        _f.Host.RunFrames(2);
        Vent vent = null!;
        In(() =>
        {
            vent = new GameObject("Vent").AddComponent<Vent>();
            vent.Right = new GameObject("Other") { Transform = { Position = new System.Numerics.Vector3(3f, 0f, 0f) } }.AddComponent<Vent>();
        });

        // Vents hide their arrows when they start.
        _f.Host.RunFrames(1);
        In(() =>
        {
            // This must come after the frame above, or the vent's start would hide the arrows
            // again.
            vent.SetButtons(true);
            Vent.CurrentVent = vent;
            _f.Local.Moveable = false;
            // The player is held, which alone would give the menu mode. Setting the vent mode in
            // the same step, before a frame runs, avoids that.
            ConsoleJoystick.SetMode_Vent();
        });

        var clicks = 0;
        In(() => vent.Buttons[Vent.RightSlot].OnClick.Add(() => clicks++));
        // Pushing the stick right highlights the right arrow, and the highlight decides what South
        // does: it clicks the arrow, and the empty action list shows that no use action went out.
        _f.Host.Input.SetAxis(0, GamepadAxis.LeftX, 1f);
        _f.Host.RunFrames(1);
        Assert.Equal(Vent.RightSlot, In(() => VentArrowSelection.HighlightedVentIndex));
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.RunFrames(2);
        Assert.Equal(1, clicks);
        Assert.Empty(_f.Actions.Calls);

        // The stick at rest: South is the use button, which leaves the vent.
        _f.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        _f.Host.RunFrames(1);
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.RunFrames(2);
        // With no arrow highlighted the count stays at 1, so South no longer reaches the arrow.
        Assert.Equal(1, clicks);

        // Clearing the current vent is enough to end the vent mode on the next frame, without a
        // call to set another mode.
        In(() => Vent.CurrentVent = null);
        _f.Host.RunFrames(1);
        Assert.Equal(ConsoleJoystickMode.Gameplay, Mode);
    }

    [Fact]
    public void AMouseClickOnAnArrowClicksItAndAClickBesideItDoesNot()
    {
        Vent vent = null!;
        In(() =>
        {
            vent = new GameObject("Vent").AddComponent<Vent>();
            vent.Left = new GameObject("Other") { Transform = { Position = new System.Numerics.Vector3(-3f, 0f, 0f) } }.AddComponent<Vent>();
        });
        _f.Host.RunFrames(1);
        var clicks = 0;
        var arrow = In(() =>
        {
            vent.SetButtons(true);
            vent.Buttons[Vent.LeftSlot].OnClick.Add(() => clicks++);
            var at = vent.Buttons[Vent.LeftSlot].Transform.Position;
            // The arrow's world position is turned into a pixel because simulated clicks are given
            // in screen coordinates.
            return _f.Camera.WorldToScreenPoint(new System.Numerics.Vector2(at.X, at.Y));
        });
        _f.Host.RunFrames(1);

        // The miss comes first, so the count of 1 at the end can only come from the click on the
        // arrow itself.
        _f.Host.Input.ClickAt(arrow + new System.Numerics.Vector2(0f, 200f));
        _f.Host.RunFrames(3);
        Assert.Equal(0, clicks);

        _f.Host.Input.ClickAt(arrow);
        _f.Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ATaskScreenKeepsTheTaskModeWhileItHoldsThePlayer()
    {
        _f.Host.RunFrames(2);
        // The task mode is set while the player can still move, then the player is held. Without
        // it the same hold ends in the menu mode.
        In(ConsoleJoystick.SetMode_Task);
        In(() => _f.Local.Moveable = false);
        _f.Host.RunFrames(2);
        Assert.Equal(ConsoleJoystickMode.Task, Mode);
    }
}
