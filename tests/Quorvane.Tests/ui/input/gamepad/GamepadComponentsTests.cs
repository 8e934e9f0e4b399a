/*
 * Exercises gamepad components against a real HUD, with a ConsoleJoystick installed and pad 0
 * connected before each test. Pads come and go through Host.Input and are noticed when frames run,
 * whereas disabling a component or setting a flag takes effect at once and is checked in the same
 * scope. ControllerManager's open menus and current selection are the state the overlay and close
 * button tests rely on, and static modes, maps and counters carry the rest.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using C = Quorvane.Ui.Input.InputConsts.Category;

namespace Quorvane.Tests.Ui.Input.Gamepad;

// The small gamepad components: the disconnect overlay of the HUD, default map states on connection, the mode
// set when an object is made, and the cursor-hiding marker's count.
public sealed class GamepadComponentsTests : IDisposable
{
    private readonly HudFixture _f = new();

    public GamepadComponentsTests()
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        // The game reports these ordinary pad events at Error level, so they are declared as
        // expected before the first pad connects below.
        _f.Log.Expect(LogLevel.Error, "New controller connected, updating current input state");
        _f.Log.Expect(LogLevel.Error, "Controller disconnected");
        _f.Log.Expect(LogLevel.Error, "Controller reconnected");
        // The control is installed before the pad connects, which puts the mode in Gameplay; later
        // tests start from that.
        In(() => new GameObject("Pad").AddComponent<ConsoleJoystick>());
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.RunFrames(1);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ADisconnectedPadShowsTheOverlayAndHoldsThePlayerUntilItsOkIsPressedWithThePadBack()
    {
        var handler = In(() => _f.World.FindObjectOfType<ControllerDisconnectHandler>())!;
        // The second argument says whether the pad is connected, so false unplugs pad 0. The
        // handler learns of it during the next frame.
        _f.Host.Input.ConnectGamepad(0, false);
        _f.Host.RunFrames(1);
        In(() =>
        {
            Assert.False(handler.IsConnected);
            Assert.True(handler.Obj!.ActiveSelf && handler.ContinueBackground!.ActiveSelf && handler.ContinueText!.ActiveSelf);
            Assert.Equal(ControllerDisconnectOverlay.ObjectName, ControllerManager.Instance.CurrentUiState.MenuName);
            // The continue button must be the current selection, since that is how South reaches
            // it later in the test.
            Assert.Same(handler.ContinueButton, ControllerManager.Instance.CurrentSelection);
            Assert.False(_f.Local.CanMove);

            // A second loss while it shows opens nothing more.
            handler.OnStateChange(1, false);
            // The handler is called directly, for another pad index. A second menu on the stack
            // would remain after one OK and keep the player held.
            Assert.Equal(1, ControllerManager.Instance.OpenMenuCount);
        });
        _f.Log.AssertLogged(LogLevel.Error, "Controller disconnected");

        // The pad coming back does not end it; its OK does.
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.RunFrames(2);
        // IsConnected tracks the overlay's acknowledgement, not the hardware: the pad is back
        // here, yet it stays false until the button is pressed.
        Assert.False(In(() => handler.IsConnected));
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.RunFrames(2);
        In(() =>
        {
            Assert.True(handler.IsConnected);
            Assert.False(handler.Obj!.ActiveSelf || handler.ContinueBackground!.ActiveSelf || handler.ContinueText!.ActiveSelf);
            Assert.Equal(0, ControllerManager.Instance.OpenMenuCount);
            Assert.True(_f.Local.CanMove);
        });
        _f.Log.AssertLogged(LogLevel.Error, "Controller reconnected");
        _f.Log.AssertNotLogged(LogLevel.Warning, "");
    }

    [Fact]
    public void DisablingTheOverlayWhileItShowsClosesItsMenu()
    {
        var handler = In(() => _f.World.FindObjectOfType<ControllerDisconnectHandler>())!;
        _f.Host.Input.ConnectGamepad(0, false);
        _f.Host.RunFrames(1);
        In(() =>
        {
            // The menu has to close as part of disabling, with no frame run; otherwise it would
            // stay open with no handler left to close it.
            handler.Enabled = false;
            Assert.Equal(0, ControllerManager.Instance.OpenMenuCount);
        });
    }

    [Fact]
    public void ACategoryEnablerGivesAConnectingPadItsStatesThenTheModeIsPutBackOverThem()
    {
        InputCategoryEnabler enabler = null!;
        In(() =>
        {
            enabler = new GameObject("Enabler").AddComponent<InputCategoryEnabler>();
            enabler.ApplyDefaultMapStateOnConnect = true;
            enabler.DefaultStates.Add(new InputCategoryEnabler.CategoryState("Default", false));
            // An unknown category name must be passed over without stopping the states from being
            // applied.
            enabler.DefaultStates.Add(new InputCategoryEnabler.CategoryState("NoSuchCategory", false));
        });

        // Gameplay is not the menu mode, so the gameplay map comes back on over the states; Default is never switched.
        _f.Host.Input.ConnectGamepad(1);
        _f.Host.RunFrames(1);
        In(() =>
        {
            // Pad 0 was connected long before the enabler existed, yet its Default map is off too:
            // a new connection applies the states to the connected pads, here two, as the log line
            // counts.
            Assert.False(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), C.Default));
            Assert.False(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(1), C.Default));
            // The states do not mention Gameplay or Menu; these two follow from the current mode,
            // which is applied after the states.
            Assert.True(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(1), C.Gameplay));
            Assert.False(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(1), C.Menu));
        });
        _f.Log.AssertLogged(LogLevel.Info, "Applied default map state to 2 joysticks");

        // Switched off, it leaves the next pad's maps as shipped.
        In(() => enabler.Enabled = false);
        _f.Host.Input.ConnectGamepad(2);
        _f.Host.RunFrames(1);
        // Pad 2 keeps its Default map on, the opposite of pads 0 and 1, so a disabled enabler no
        // longer reacts to connections.
        Assert.True(In(() => InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(2), C.Default)));
    }

    [Theory]
    [InlineData(ConsoleJoystickMode.Task)]
    [InlineData(ConsoleJoystickMode.Sabotage)]
    [InlineData(ConsoleJoystickMode.QuickChat)]
    public void AnObjectMadeWithSetInputModeOnAwakeSwitchesToItsMode(ConsoleJoystickMode mode)
    {
        In(() =>
        {
            _f.Local.Moveable = false;
            // The build scope holds back the component's awakening until it closes, which leaves
            // time to set InputMode. Without it the component would awaken inside AddComponent,
            // before its mode was assigned.
            using (_f.World.BeginBuild())
            {
                new GameObject("Screen").AddComponent<SetInputModeOnAwake>().InputMode = mode;
                // Still the old mode inside the scope: assigning InputMode switches nothing by
                // itself.
                Assert.Equal(ConsoleJoystickMode.Gameplay, ConsoleJoystick.Mode);
            }

            Assert.Equal(mode, ConsoleJoystick.Mode);
        });
    }

    [Fact]
    public void SettingTheCursorFlagTwiceCountsOnceAndDisablingTheHandlerTakesItBack()
    {
        In(() =>
        {
            // The count is static and shared by the handlers, so the test compares with its
            // starting value rather than with zero.
            var before = SpecialInputHandler.DisableCursorCount;
            var handler = new GameObject("Screen").AddComponent<SpecialInputHandler>();
            handler.DisableVirtualCursor = true;
            // Repeating the same value must not count again. If it did, the count would go up by 2
            // and taking back one on disable would leave it 1 too high.
            handler.DisableVirtualCursor = true;
            Assert.Equal(before + 1, SpecialInputHandler.DisableCursorCount);
            handler.Enabled = false;
            Assert.Equal(before, SpecialInputHandler.DisableCursorCount);
        });
    }

    [Fact]
    public void ThePadsCancelPressesAMenusCloseButtonThatHidesItselfOnThePad()
    {
        var closed = 0;
        var close = In(() =>
        {
            var panel = new GameObject("InfoPopup");
            var holder = new GameObject("InfoPopupClose");
            holder.Transform.SetParent(panel.Transform, worldPositionStays: false);
            holder.AddComponent<PointerArea>().Size = new System.Numerics.Vector2(1f, 0.4f);
            var button = holder.AddComponent<Quorvane.Ui.Widgets.PassiveButton>();
            button.OnClick.Add(() => closed++);
            holder.AddComponent<CloseButtonConsoleBehaviour>();
            // The button is registered with the open menu while it is still visible; this is how
            // the pad's cancel can find it after it hides itself.
            ControllerManager.Instance.OpenOverlayMenu(panel.Name, button, button, [button]);
            return button;
        });
        _f.Host.RunFrames(2);
        // The button has switched off its own object because the pad is in use, so the press below
        // goes to an inactive object and must still count.
        Assert.False(In(() => close.GameObject.ActiveSelf));

        _f.Host.Input.PressButton(0, GamepadButton.East);
        _f.Host.RunFrames(2);
        Assert.Equal(1, closed);

        // Hidden with its whole panel, it is not pressed.
        In(() => close.Transform.Parent!.GameObject.SetActive(false));
        _f.Host.Input.PressButton(0, GamepadButton.East);
        _f.Host.RunFrames(2);
        Assert.Equal(1, closed);
    }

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
}
