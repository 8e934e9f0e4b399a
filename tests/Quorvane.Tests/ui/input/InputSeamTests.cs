/*
 * Sends simulated keys, mouse and gamepad input through a HeadlessHost and checks what the game's
 * side makes of it: actions and axes, the active control type, menu navigation, the virtual
 * cursor, rumble and drags. The device tests set a state on the host's Input, step a frame so that
 * it is read, and then look at the result inside In, which enters the host's world. Hold, SetAxis
 * and HoldMouse last until they are undone, so their releases are written out, while Press and
 * PressButton need none.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Input;

public sealed class InputSeamTests : IDisposable
{
    private readonly HeadlessHost _host = new("input");
    private readonly Engine.Testing.WorldLogLines _log;

    public InputSeamTests() => _log = new Engine.Testing.WorldLogLines(_host.World);

    /// <summary>
    /// The log lines were attached to the host's world, so they are let go before the host that
    /// owns it.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A key is all or nothing, so the raw and the processed axis both read a full 1 or -1. The
    /// axis action also counts as a held button in the negative direction: Key.Left gives -1 and
    /// GetButton is still true.
    /// </summary>
    [Theory]
    [InlineData(Key.D, InputConsts.Action.TaskLHorizontal, 1f)]
    [InlineData(Key.Left, InputConsts.Action.TaskLHorizontal, -1f)]
    [InlineData(Key.W, InputConsts.Action.TaskLVertical, 1f)]
    [InlineData(Key.Down, InputConsts.Action.TaskLVertical, -1f)]
    [InlineData(Key.J, InputConsts.Action.TaskRHorizontal, -1f)]
    [InlineData(Key.I, InputConsts.Action.TaskRVertical, 1f)]
    public void KeysDriveTheTaskSticks(Key key, int action, float expected)
    {
        _host.Input.Hold(key);
        _host.Step();
        In(() =>
        {
            Assert.Equal(expected, InputPlayer.GetAxisRaw(action));
            Assert.Equal(expected, InputPlayer.GetAxis(action));
            Assert.True(InputPlayer.GetButton(action));
        });
    }

    /// <summary>
    /// GetButtonDown is true only in the first frame of a hold and false in the next, with the key
    /// still down. GetButtonUp is true in the frame after the release, when GetButton has already
    /// turned false.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, InputConsts.Action.MenuConfirm)]
    [InlineData(Key.Return, InputConsts.Action.MenuConfirm)]
    [InlineData(Key.Escape, InputConsts.Action.MenuCancel)]
    [InlineData(Key.Q, InputConsts.Action.TaskLB)]
    [InlineData(Key.E, InputConsts.Action.TaskRB)]
    [InlineData(Key.Z, InputConsts.Action.TaskLT)]
    [InlineData(Key.C, InputConsts.Action.TaskRT)]
    public void KeysPressHoldAndReleaseTheButtons(Key key, int action)
    {
        _host.Input.Hold(key);
        _host.Step();
        In(() => Assert.True(InputPlayer.GetButtonDown(action) && InputPlayer.GetButton(action) && InputPlayer.GetAnyButtonDown()));
        _host.Step();
        In(() => Assert.False(InputPlayer.GetButtonDown(action)));
        _host.Input.Release(key);
        _host.Step();
        In(() => Assert.True(InputPlayer.GetButtonUp(action) && !InputPlayer.GetButton(action)));
    }

    /// <summary>
    /// Return alone confirms a menu, so with either Alt held both the pressed and the held reading
    /// of MenuConfirm must stay false.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    public void AltReturnSwitchesTheWindowWithoutConfirmingTheMenu(Key alt)
    {
        _host.Input.Hold(alt);
        _host.Input.Hold(Key.Return);
        _host.Step();
        In(() => Assert.False(InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm) || InputPlayer.GetButton(InputConsts.Action.MenuConfirm)));
        Assert.True(Engine.Drawing.FullScreenToggle.IsRequested(_host.World.Input));
    }

    [Fact]
    public void TheGamepadStickHasADeadZoneOnTheProcessedAxisOnly()
    {
        _host.Input.ConnectGamepad(0);
        _host.Input.SetAxis(0, GamepadAxis.LeftX, 0.1f);
        _host.Input.SetAxis(0, GamepadAxis.RightY, -0.6f);
        _host.Step();
        // The raw axis passes 0.1 through while the processed one drops it to 0. The value -0.6
        // becoming -0.5 fits a dead zone of 0.2 with the rest stretched to the full range: (0.6 -
        // 0.2) / (1 - 0.2) = 0.5.
        In(() =>
        {
            Assert.Equal(0.1f, InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal));
            Assert.Equal(0f, InputPlayer.GetAxis(InputConsts.Action.TaskLHorizontal));
            Assert.Equal(-0.5f, InputPlayer.GetAxis(InputConsts.Action.TaskRVertical), 5);
            Assert.Equal(new Vector2(0.1f, 0f), InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical));
        });
    }

    /// <summary>
    /// UsesGamepadPath is a state of its own, not read off the control type: after the task key it
    /// stays true while CurrentControlType is Keyboard, and a mouse move ends it.
    /// </summary>
    [Fact]
    public void ATaskKeyPutsScreensOnTheGamepadPathUntilTheMouseMoves()
    {
        _host.Step();
        In(() => Assert.False(ActiveInputManager.UsesGamepadPath));
        _host.Input.Press(Key.K);
        _host.Step();
        In(() => Assert.True(ActiveInputManager.UsesGamepadPath));
        _host.Step(); // the key is released; the path stays
        In(() =>
        {
            Assert.True(ActiveInputManager.UsesGamepadPath);
            Assert.Equal(ActiveInputManager.InputType.Keyboard, ActiveInputManager.CurrentControlType);
        });

        _host.Input.MoveTo(new Vector2(200f, 100f));
        _host.Step();
        In(() => Assert.False(ActiveInputManager.UsesGamepadPath));
    }

    /// <summary>
    /// A handler adds to Count while enabled, and to DisableCursorCount only while it is enabled
    /// with the flag set. Disabling takes both back to 0. Clearing the flag while disabled must not
    /// subtract again, so enabling afterwards gives (1, 0).
    /// </summary>
    [Fact]
    public void HandlerCountsFollowEnablingAndTheCursorFlag()
    {
        var handler = In(() => new GameObject("Screen").AddComponent<SpecialInputHandler>());
        In(() =>
        {
            Assert.Equal(1, SpecialInputHandler.Count);
            handler.DisableVirtualCursor = true;
            Assert.Equal(1, SpecialInputHandler.DisableCursorCount);
            Assert.False(VirtualCursor.IsShown);
            handler.Enabled = false;
            Assert.Equal((0, 0), (SpecialInputHandler.Count, SpecialInputHandler.DisableCursorCount));
            handler.DisableVirtualCursor = false;
            handler.Enabled = true;
            Assert.Equal((1, 0), (SpecialInputHandler.Count, SpecialInputHandler.DisableCursorCount));
        });
    }

    [Fact]
    public void TheCursorTakesWorldPointsAndPointsRelativeToTheCamera()
    {
        In(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Engine.Drawing.Camera.MainCameraTag };
            camera.AddComponent<Engine.Drawing.Camera>();
            camera.Transform.Position = new Vector3(2f, 3f, -10f);
            VirtualCursor.SetWorldPosition(1f, 1f);
            Assert.Equal(new Vector2(1f, 1f), VirtualCursor.CurrentPosition);
            // This point is an offset from the camera at (2, 3): 2 + 0.5 = 2.5 and 3 - 1 = 2.
            // SetWorldPosition above ignores the camera.
            VirtualCursor.SetScreenPosition(0.5f, -1f);
            Assert.Equal(new Vector2(2.5f, 2f), VirtualCursor.CurrentPosition);
        });
    }

    /// <summary>
    /// The path is Left to Up to Right. Up lies 0.5 across and 2 above Left, and from Up only Right
    /// lies to the right. The second open of "Panel" is refused, so its selection, Right, is not
    /// lit and Left stays highlighted.
    /// </summary>
    [Fact]
    public void OverlayMenusAreNamedMoveToTheNearestElementAndConfirmOrGoBack()
    {
        var (left, right, up, back) = In(() => (Button("Left", -2f, 0f), Button("Right", 2f, 0f), Button("Up", -1.5f, 2f), Button("Back", 0f, -3f)));
        var clicks = new List<string>();
        foreach (var b in new[] { left, right, up, back })
        {
            b.OnClick.Add(() => clicks.Add(b.GameObject.Name));
        }

        In(() =>
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            var menus = ControllerManager.Instance;
            menus.OpenOverlayMenu("Panel", back, left, [left, right, up]);
            menus.OpenOverlayMenu("Panel", back, right);
            Assert.Equal(1, menus.OpenMenuCount);
            Assert.True(left.Highlighted);
        });
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "Attempted to open an already-open menu");

        _host.Input.ConnectGamepad(0);
        _host.Input.SetAxis(0, GamepadAxis.LeftY, 1f);
        _host.Step();
        // The stick returns to the centre for a frame, so the next deflection is a push of its
        // own.
        _host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
        _host.Step();
        In(() => Assert.Same(up, ControllerManager.Instance.CurrentSelection));

        _host.Input.SetAxis(0, GamepadAxis.LeftX, 1f);
        _host.Step();
        _host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        In(() => Assert.Same(right, ControllerManager.Instance.CurrentSelection));
        Assert.False(left.Highlighted);

        // South presses the current selection and East the menu's back button, which works
        // although Back is not in the list of selectable elements.
        _host.Input.PressButton(0, GamepadButton.South);
        _host.RunFrames(2);
        _host.Input.PressButton(0, GamepadButton.East);
        _host.RunFrames(2);
        Assert.Equal(["Right", "Back"], clicks);

        In(() =>
        {
            ControllerManager.Instance.CloseOverlayMenu("PANEL");
            Assert.Equal(0, ControllerManager.Instance.OpenMenuCount);
            Assert.False(right.Highlighted);
        });
    }

    /// <summary>
    /// Active rumbles are summed per motor and clamped at 1: 0.7 + 0.6 = 1.3 gives 1 on motor 0,
    /// and 0.2 + 0.2 gives 0.4 on motor 1. The linear falloff has not yet lowered the first frame.
    /// </summary>
    [Fact]
    public void RumblesAddUpClampAndReachTheMotorsOnlyFromAGamepad()
    {
        In(() =>
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            VibrationManager.Vibrate(0.7f, 0.2f, 0.5f);
            VibrationManager.Vibrate(0.6f, 0.2f, 0.2f, VibrationManager.VibrationFalloff.Linear);
        });
        _host.Step();
        Assert.Equal(1f, _host.Rumble.Level(0, 0));
        Assert.Equal(0.4f, _host.Rumble.Level(0, 1), 5);

        // By now the rumble of 0.2 seconds has ended and the one of 0.5 seconds still plays at its
        // full 0.7. Eight frames later that one has gone as well.
        _host.RunFrames(8);
        Assert.Equal(0.7f, _host.Rumble.Level(0, 0), 5);
        _host.RunFrames(8);
        In(() => Assert.Equal(0, VibrationManager.Instance.NumVibrationsActive));
        Assert.Equal(0f, _host.Rumble.Level(0, 0));

        // Off the gamepad a full-strength rumble must leave the motor at 0.
        In(() =>
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
            VibrationManager.Vibrate(1f, 1f, 1f);
        });
        _host.Step();
        Assert.Equal(0f, _host.Rumble.Level(0, 0));
    }

    [Fact]
    public void AClipRumbleFollowsTheClipAndCanBeCancelled()
    {
        // 30 samples at 10 per second make a 3-second clip. The samples are negative, so the motor
        // level of 0.5 comes from their size and not their sign.
        var clip = new AudioClip("buzz", [.. Enumerable.Repeat(-0.5f, 30)], sampleRate: 10);
        In(() =>
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            VibrationManager.Vibrate(1f, 1f, 0.1f, sourceClip: clip, loopClip: true);
        });
        _host.Step();
        Assert.Equal(0.5f, _host.Rumble.Level(0, 0), 5);
        // The looping clip outlives the 0.1 seconds passed with it, so the rumble is still active
        // until it is cancelled by its clip.
        _host.RunFrames(200);
        In(() => Assert.Equal(1, VibrationManager.Instance.NumVibrationsActive));

        In(() => VibrationManager.CancelVibration(clip));
        _host.Step();
        Assert.Equal(0f, _host.Rumble.Level(0, 0));
    }

    [Fact]
    public void TheControllerReportsADragOfItsCapturedPointer()
    {
        var (area, controller) = In(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Engine.Drawing.Camera.MainCameraTag };
            camera.AddComponent<Engine.Drawing.Camera>();
            var box = new GameObject("Handle").AddComponent<PointerArea>();
            return (box, new Controller());
        });
        var states = new List<DragState>();
        // The mouse button is set in each frame, held or released, before the step. Moves of 5 and
        // 30 pixels from the centre fall on either side of the drag threshold of ten.
        void Frame(Vector2 pixels, bool down)
        {
            _host.Input.MoveTo(pixels);
            if (down)
            {
                _host.Input.HoldMouse();
            }
            else
            {
                _host.Input.ReleaseMouse();
            }

            _host.Step();
            In(() =>
            {
                controller.Update();
                states.Add(controller.CheckDrag(area));
            });
        }

        var centre = new Vector2(640f, 360f);
        Frame(centre, down: true);
        Frame(centre + new Vector2(5f, 0f), down: true);
        Frame(centre + new Vector2(30f, 0f), down: true);
        In(() => Assert.True(controller.DragPosition.X > controller.DragStartPosition.X));
        Frame(centre + new Vector2(30f, 0f), down: false);
        Frame(centre, down: false);

        Assert.Equal([DragState.TouchStart, DragState.Holding, DragState.Dragging, DragState.Released, DragState.NoTouch], states);
    }

    private static PassiveButton Button(string name, float x, float y)
    {
        var node = new GameObject(name);
        node.Transform.Position = new Vector3(x, y, 0f);
        node.AddComponent<PointerArea>();
        return node.AddComponent<PassiveButton>();
    }

    /// <summary>
    /// Runs the action inside the host's world; the using block leaves it again even when an
    /// assertion throws.
    /// </summary>
    private void In(Action action)
    {
        using (_host.Enter())
        {
            action();
        }
    }

    private T In<T>(Func<T> action)
    {
        using (_host.Enter())
        {
            return action();
        }
    }
}
