/*
 * Checks which control type the input manager settles on as devices are used, when its change
 * event fires, what the HUD is told, and how the pad cursor behaves. Tests queue input on the
 * host, where it takes effect at the next step, and reach the manager's static state through
 * _world.In. The constructor subscribes a counter to the change event, so _changes tells switches
 * that raise it from those that do not.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;
using Type = Quorvane.Ui.Input.ActiveInputManager.InputType;

namespace Quorvane.Tests.Ui.Input;

public sealed class ActiveInputManagerTests : IDisposable
{
    private readonly PointerHost _world = new();
    private int _changes;

    public ActiveInputManagerTests() => _world.In(() => ActiveInputManager.CurrentInputSourceChanged += () => _changes++);

    public void Dispose() => _world.Dispose();

    private Type Source => _world.In(() => ActiveInputManager.CurrentControlType);

    [Fact]
    public void MouseMovementNeverSwitchesButAClickOrAKeyDoes()
    {
        Assert.Equal(Type.Touch, Source);
        _world.Host.Input.MoveTo(new Vector2(50f, 60f));
        _world.Host.RunFrames(2);
        _world.Host.Input.MoveTo(new Vector2(500f, 160f));
        _world.Host.Step();
        // Type and count are compared together, so a switch and an unexpected event both fail
        // here.
        Assert.Equal((Type.Touch, 0), (Source, _changes));

        _world.Host.Input.ClickAt(new Vector2(10f, 10f));
        _world.Host.Step();
        Assert.Equal((Type.Keyboard, 1), (Source, _changes));

        TouchOnce();
        // The switch to Touch leaves the count at 1: it happens without raising the event.
        Assert.Equal((Type.Touch, 1), (Source, _changes));
        _world.Host.Input.Press(Key.K);
        _world.Host.Step();
        Assert.Equal((Type.Keyboard, 2), (Source, _changes));
    }

    [Fact]
    public void ATouchSwitchesToTouchAtOnceWithoutTheEventAndOlderActivityDoesNotWinBack()
    {
        _world.Host.Input.Press(Key.A);
        _world.Host.RunFrames(3);
        Assert.Equal(Type.Keyboard, Source);
        var changes = _changes;

        TouchOnce();
        Assert.Equal((Type.Touch, changes), (Source, _changes));
        // The key's release came after the switch to Keyboard; the touch is still newer.
        _world.In(() => Assert.Equal(2 * _world.Host.FrameDelta, ActiveInputManager.TChangeTime, 9));
        _world.Host.RunFrames(3);
        Assert.Equal(Type.Touch, Source);
    }

    [Fact]
    public void TheNewestGamepadActivityWinsAndItsNotificationIsLogged()
    {
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Step();
        // Connecting a pad is not activity, so the type stays as it was until a button is pressed.
        Assert.Equal(Type.Touch, Source);

        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.Step();
        Assert.Equal(Type.Joystick, Source);
        // The log counts pads from one, so pad 0 appears as "Gamepad 1".
        Assert.Contains(_world.Lines, l => l.Level == LogLevel.Info && l.Message == "OnLastActiveControllerChanged: Gamepad 1");

        _world.Host.Input.Press(Key.Space);
        _world.Host.Step();
        Assert.Equal(Type.Keyboard, Source);

        // The key's release and a stick move in one frame are equally new: nothing changes.
        _world.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0.4f);
        _world.Host.Step();
        Assert.Equal(Type.Keyboard, Source);
        // One step later the stick moves again with nothing else happening, so now the pad is
        // newest and wins.
        _world.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0.6f);
        _world.Host.Step();
        Assert.Equal(Type.Joystick, Source);

        // The last gamepad leaving reports no controller: back to Touch.
        _world.Host.Input.ConnectGamepad(0, connected: false);
        _world.Host.Step();
        Assert.Equal(Type.Touch, Source);
        Assert.Contains(_world.Lines, l => l.Message == "OnLastActiveControllerChanged: NULL");
    }

    [Fact]
    public void AClickAfterADirectSwitchToKeyboardIsNotLostToAnOlderGamepadPress()
    {
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.RunFrames(3);
        Assert.Equal(Type.Joystick, Source);
        // The direct switch comes with no key or click, so the pad press is still the newest input
        // until the mouse goes down.
        _world.In(() => ActiveInputManager.CurrentControlType = Type.Keyboard);
        _world.Host.Input.HoldMouse();
        _world.Host.Step();
        Assert.Equal(Type.Keyboard, Source);
    }

    [Fact]
    public void TheHudIsToldToSwapToTheGamepadControlAndBack()
    {
        var hud = _world.In(() =>
        {
            var fake = new GameObject("Hud").AddComponent<Quorvane.Testing.Net.FakeHud>();
            fake.Joystick = fake.GameObject.AddComponent<KeyboardJoystick>();
            return fake;
        });
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.RunFrames(2);
        Assert.Contains("SetTouchType(Controller)", hud.Calls);

        // The gamepad control is put in place by hand and the call list cleared, so only the way
        // back to the keys is checked.
        _world.In(() => hud.Joystick = hud.GameObject.AddComponent<ConsoleJoystick>());
        hud.Calls.Clear();
        _world.Host.Input.Press(Key.W);
        _world.Host.RunFrames(2);
        // Back from the gamepad by a key: the saved touch stick is no use at a keyboard, so the keys walk.
        Assert.Equal(["SetTouchType(Keyboard)"], hud.Calls.Where(c => c.StartsWith("SetTouchType", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCursorStaysInTheViewAndShowsFromTheFourthGamepadFrame()
    {
        var cursor = _world.In(VirtualCursor.EnsureInstance);
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Input.SetAxis(0, GamepadAxis.LeftX, 1f);
        _world.Host.Input.SetAxis(0, GamepadAxis.LeftY, -1f);
        var shown = new List<bool>();
        // Visibility is sampled after each step: the first three pad frames keep the cursor hidden
        // and the fourth shows it.
        for (var frame = 0; frame < 5; frame++)
        {
            _world.Host.Step();
            shown.Add(cursor.Sprite!.Visible);
        }

        Assert.Equal([false, false, false, true, true], shown);
        // Eight seconds of full stick to the right and down are enough to reach the corner, where
        // the cursor must stop.
        _world.Host.RunFor(TimeSpan.FromSeconds(8));
        _world.In(() =>
        {
            // Half the view is 3 high and 3 × 1280 / 720 = 5.33 wide, so the corner is at (5.33,
            // -3).
            var half = new Vector2(3f * 1280f / 720f, 3f);
            Assert.Equal(half.X, VirtualCursor.CurrentPosition.X, 4);
            Assert.Equal(-half.Y, VirtualCursor.CurrentPosition.Y, 4);
            Assert.Equal(cursor.Speed, cursor.CurrentSpeed);
        });

        _world.Host.Input.Press(Key.W);
        _world.Host.Step();
        // Hiding has no delay: a single key press removes the cursor in the same step.
        Assert.False(cursor.Sprite!.Visible);
    }

    /// <summary>
    /// Makes one touch and lifts it again. No step follows the lift, so it is only seen in the
    /// caller's next step, and the caller's checks run with the touch as the newest input.
    /// </summary>
    private void TouchOnce()
    {
        _world.Host.Input.Touch(new Vector2(30f, 30f));
        _world.Host.Step();
        _world.In(() => new Controller().Update());
        _world.Host.Input.Touch();
    }
}
