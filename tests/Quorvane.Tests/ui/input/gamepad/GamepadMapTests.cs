/*
 * Drives the static gamepad mode switch through a HUD fixture and reads back the pad's map
 * categories. The constructor makes the joystick the input source, attaches a ConsoleJoystick and
 * connects pad 0, so a test body begins with one pad connected. Tests then hold or free the local
 * player, press buttons, open menus or change pads, advance the host by whole frames, and check
 * the mode, maps or panels. Game state is mostly touched through the In helpers, which enter the
 * host first, while scripted input and frame stepping are called outside them.
 */
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Game.Seams;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using C = Quorvane.Ui.Input.InputConsts.Category;

namespace Quorvane.Tests.Ui.Input.Gamepad;

// The gamepad modes over a real HUD: which of the pad's map categories each mode turns on, what that does to the
// pad's buttons, the menu map added over play, a pad connecting mid-mode, the hint panels and the connection overlay.
public sealed class GamepadMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a HUD.
    /// </summary>
    private readonly HudFixture _f = new();

    public GamepadMapTests()
    {
        // This is static state, so it is set here whatever value it held before.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        // Connection changes are logged at error level. Declaring them here keeps them out of
        // Log.Unexpected(), which the glyph test requires to be empty.
        _f.Log.Expect(LogLevel.Error, "New controller connected, updating current input state");
        _f.Log.Expect(LogLevel.Error, "Controller disconnected");
        _f.Log.Expect(LogLevel.Error, "Controller reconnected");

        // As the HUD installs it for a gamepad player: a fresh world's menu mode becomes gameplay.
        In(() => new Engine.Core.GameObject("Pad").AddComponent<ConsoleJoystick>());
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.RunFrames(1);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// After the mode come the expected Gameplay, Menu, Task and QuickChat maps, then the cursor's
    /// horizontal axis. Sabotage is the one row with two maps on, and Vent has the maps of Gameplay
    /// but moves the cursor with TaskRHorizontal.
    /// </summary>
    public static TheoryData<ConsoleJoystickMode, bool, bool, bool, bool, int> Table => new()
    {
        { ConsoleJoystickMode.Gameplay, true, false, false, false, InputConsts.Action.MenuHorizontal },
        { ConsoleJoystickMode.Menu, false, true, false, false, InputConsts.Action.MenuHorizontal },
        { ConsoleJoystickMode.Task, false, false, true, false, InputConsts.Action.TaskLHorizontal },
        { ConsoleJoystickMode.Sabotage, true, false, true, false, InputConsts.Action.TaskRHorizontal },
        { ConsoleJoystickMode.Vent, true, false, false, false, InputConsts.Action.TaskRHorizontal },
        { ConsoleJoystickMode.QuickChat, false, false, false, true, InputConsts.Action.TaskLHorizontal },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachModeTurnsOnItsPadMapsAndLeavesTheKeyboardAlone(ConsoleJoystickMode mode, bool gameplay, bool menu, bool task, bool quickChat, int cursorAxis)
    {
        In(() =>
        {
            // From the opposite state, so every category must be set by the switch itself.
            ConsoleJoystick.SetMode(mode == ConsoleJoystickMode.Menu ? ConsoleJoystickMode.Sabotage : ConsoleJoystickMode.Menu);
            // Seeded after the first switch, because that switch may itself move the axis: the
            // Menu case comes from Sabotage, which leaves TaskRHorizontal.
            VirtualCursor.HorizontalAxis = InputConsts.Action.MenuHorizontal;
            ConsoleJoystick.SetMode(mode);
            var pad = InputPlayer.Joystick(0);
            Assert.Equal(mode, ConsoleJoystick.Mode);
            // Comparing the four flags as one tuple makes a failure print the whole set, not just
            // the first wrong map.
            Assert.Equal(
                (gameplay, menu, task, quickChat),
                (InputPlayer.IsControllerMapEnabled(pad, C.Gameplay), InputPlayer.IsControllerMapEnabled(pad, C.Menu),
                 InputPlayer.IsControllerMapEnabled(pad, C.Task), InputPlayer.IsControllerMapEnabled(pad, C.QuickChat)));
            Assert.True(InputPlayer.IsControllerMapEnabled(pad, C.Default));
            // The keyboard keeps both maps even in Gameplay, where the pad has neither. Space
            // confirming during play relies on this.
            Assert.True(InputPlayer.IsControllerMapEnabled(InputPlayer.Keyboard, C.Menu));
            Assert.True(InputPlayer.IsControllerMapEnabled(InputPlayer.Keyboard, C.Task));
            Assert.Equal(cursorAxis, VirtualCursor.HorizontalAxis);
            Assert.Same(pad, ConsoleJoystick.StoredController);
        });
    }

    [Fact]
    public void SouthIsTheUseButtonInPlayAndConfirmInATaskScreenWhileSpaceConfirmsInEveryMode()
    {
        var reads = new List<(bool Use, bool Confirm)>();
        // Samples both actions for the frame just stepped, so it has to follow Step directly: a
        // button-down lasts only for the frame of the press.
        void Read() => In(() => reads.Add((InputPlayer.GetButtonDown(InputConsts.Action.ActionPrimary), InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))));

        In(() =>
        {
            // The player is held first, because the HUD returns a free player to gameplay, as the
            // second half of this test shows, and South would then be read in the wrong mode.
            _f.Local.Moveable = false;
            ConsoleJoystick.SetMode_Task();
        });
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.Step();
        Read();

        In(() => _f.Local.Moveable = true);
        _f.Host.RunFrames(2);
        Assert.Equal(ConsoleJoystickMode.Gameplay, In(() => ConsoleJoystick.Mode));
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.Step();
        Read();

        _f.Host.Input.Press(Key.Space);
        _f.Host.Step();
        Read();
        // In order: South in the task mode only confirms, South in play only uses, and Space in
        // play only confirms.
        Assert.Equal([(false, true), (true, false), (false, true)], reads);
    }

    [Fact]
    public void TheOptionsOverlayAddsTheMenuMapAtOnceThenTheHeldPlayerBringsMenuModeAndClosingItBringsPlayBack()
    {
        var options = new StandInOptions();
        _f.Hud.GameMenu = options;
        _f.Host.RunFrames(1);
        Assert.Equal(ConsoleJoystickMode.Gameplay, In(() => ConsoleJoystick.Mode));

        // Start opens it; the options add the menu map without changing the mode.
        _f.Host.Input.PressButton(0, GamepadButton.Start);
        // Exactly one frame, because the state with both maps on lasts no longer: the following
        // frame already switches to the menu mode.
        _f.Host.Step();
        In(() =>
        {
            Assert.True(options.IsOpen);
            Assert.Equal(ConsoleJoystickMode.Gameplay, ConsoleJoystick.Mode);
            Assert.True(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), C.Menu));
            Assert.True(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), C.Gameplay));
        });

        // The next HUD frame finds the player held by the overlay's menu.
        _f.Host.Step();
        In(() =>
        {
            Assert.Equal(ConsoleJoystickMode.Menu, ConsoleJoystick.Mode);
            Assert.False(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), C.Gameplay));
        });

        _f.Host.Input.PressButton(0, GamepadButton.Start);
        _f.Host.RunFrames(3);
        Assert.False(options.IsOpen);
        Assert.Equal(ConsoleJoystickMode.Gameplay, In(() => ConsoleJoystick.Mode));
        // Still one, so the second Start closed the overlay and did not open it again.
        Assert.Equal(1, options.Opens);
    }

    [Fact]
    public void WithoutAPadTheSwitchesOnlySetTheModeAndAPadConnectingLaterTakesItUp()
    {
        _f.Host.Input.ConnectGamepad(0, false);
        _f.Host.RunFrames(1);
        // Losing the only pad leaves a ControllerDisconnectHandler in the world, which is closed
        // by hand before the test goes on without a pad.
        In(() => _f.World.FindObjectOfType<ControllerDisconnectHandler>()!.Close());
        In(() =>
        {
            _f.Local.Moveable = false;
            // Turned off beforehand, so that finding the task map on after the connection proves
            // the connection set it.
            InputPlayer.SetControllerMapEnabled(InputPlayer.Joystick(1), C.Task, false);
            ConsoleJoystick.SetMode_Task();
            Assert.Equal(ConsoleJoystickMode.Task, ConsoleJoystick.Mode);
        });

        _f.Host.Input.ConnectGamepad(1);
        _f.Host.Step();
        In(() =>
        {
            // The new pad's maps load as shipped, then the gamepad control puts it in the task mode.
            var pad = InputPlayer.Joystick(1);
            Assert.True(InputPlayer.IsControllerMapEnabled(pad, C.Task));
            Assert.False(InputPlayer.IsControllerMapEnabled(pad, C.Gameplay));
            Assert.False(InputPlayer.IsControllerMapEnabled(pad, C.Menu));
        });
        _f.Log.AssertLogged(LogLevel.Error, "New controller connected, updating current input state");
    }

    [Fact]
    public void TheHintPanelOfTheModeShowsAndTheMenuPanelOnlyWhileAMenuIsNavigated()
    {
        // The list is indexed by the numeric value of ConsoleJoystickMode, one panel for each of
        // the six modes, so the enum and the list must keep the same order.
        var panels = _f.Hud.ConsoleUIObjects;
        Assert.Equal(6, panels.Count);
        _f.Host.RunFrames(1);
        Assert.True(panels[(int)ConsoleJoystickMode.Gameplay]!.ActiveSelf);
        Assert.True(_f.World.FindObjectOfType<Quorvane.Ui.Hud.ConsoleHintPanels>()!.Panels!.ActiveInHierarchy);

        In(() => _f.Local.Moveable = false);
        _f.Host.RunFrames(2);
        Assert.Equal(ConsoleJoystickMode.Menu, In(() => ConsoleJoystick.Mode));
        Assert.False(panels[(int)ConsoleJoystickMode.Gameplay]!.ActiveSelf);
        // The menu mode alone shows no panel. It takes an open overlay menu as well, which the
        // next step adds under the name "Probe" and then closes by that same name.
        Assert.False(panels[(int)ConsoleJoystickMode.Menu]!.ActiveSelf);

        In(() => ControllerManager.Instance.OpenOverlayMenu("Probe", null, null));
        _f.Host.RunFrames(1);
        Assert.True(panels[(int)ConsoleJoystickMode.Menu]!.ActiveSelf);
        In(() => ControllerManager.Instance.CloseOverlayMenu("Probe"));
        _f.Host.RunFrames(1);
        Assert.False(panels[(int)ConsoleJoystickMode.Menu]!.ActiveSelf);

        // The player is still held here, so the HUD frame that follows leaves the task mode in
        // place.
        In(() => ConsoleJoystick.SetMode_Task());
        _f.Host.RunFrames(1);
        Assert.True(panels[(int)ConsoleJoystickMode.Task]!.ActiveSelf);
        Assert.Single(panels, p => p!.ActiveSelf);

        // The keyboard needs no hints.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        _f.Host.RunFrames(1);
        // The keyboard hides the parent object of the panels, the one found active in the
        // hierarchy at the start.
        Assert.False(_f.World.FindObjectOfType<Quorvane.Ui.Hud.ConsoleHintPanels>()!.Panels!.ActiveSelf);
    }

    [Fact]
    public void EveryModesPanelShowsAGlyphOnEachRowWithAStandInPad()
    {
        In(() =>
        {
            _f.Local.Moveable = false;
            InputMapping.StandInController = new InputMapping.Controller(0, "Xbox 360 Controller");
        });
        foreach (var mode in Enum.GetValues<ConsoleJoystickMode>())
        {
            In(() =>
            {
                ConsoleJoystick.SetMode(mode);
                // The menu panel shows only while an overlay menu is open, so this mode needs one
                // where the others do not.
                if (mode == ConsoleJoystickMode.Menu)
                {
                    ControllerManager.Instance.OpenOverlayMenu("Probe", null, null);
                }

                // Called directly instead of running a frame, so the HUD has no chance to change
                // the mode between the switch and the checks.
                ConsoleJoystick.UpdateHintPanels(_f.Hud.ConsoleUIObjects);
            });
            var panel = _f.Hud.ConsoleUIObjects[(int)mode]!;
            Assert.True(panel.ActiveInHierarchy, $"the {mode} panel shows");
            var glyphs = In(() => panel.GetComponentsInChildren<ActionMapGlyphDisplay>());
            // The count is checked against the row table first, because the sprite check below
            // would also pass on an empty list.
            Assert.Equal(Quorvane.Ui.Hud.ConsoleHintPanels.Rows[(int)mode].Length, glyphs.Count);
            Assert.All(glyphs, g => Assert.NotNull(g.Sr!.Sprite));
            // Closed on each pass, so the menu opened for one mode does not stay open for the
            // next.
            In(() => ControllerManager.Instance.CloseOverlayMenu("Probe"));
        }

        Assert.Empty(_f.Log.Unexpected());
    }

    /// <summary>
    /// The result is computed before the scope is disposed, and using disposes it even when an
    /// assertion inside the action throws.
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

    // The options overlay as the game's does it: the menu map added, and a gamepad menu that holds the player.
    private sealed class StandInOptions : IOptionsMenu
    {
        public bool IsOpen { get; private set; }

        public int Opens { get; private set; }

        /// <summary>
        /// Adds the menu map and leaves the mode as it is. Opening the overlay menu is what holds
        /// the player, and the HUD answers that with the menu mode on its next frame.
        /// </summary>
        public void Open()
        {
            IsOpen = true;
            Opens++;
            ConsoleJoystick.SetMode_MenuAdditive();
            ControllerManager.Instance.OpenOverlayMenu("OptionsMenu", null, null);
        }

        /// <summary>
        /// Sets no mode: the HUD brings gameplay back once the player is free. The name must match
        /// the one given in Open.
        /// </summary>
        public void Close()
        {
            IsOpen = false;
            ControllerManager.Instance.CloseOverlayMenu("OptionsMenu");
        }
    }
}
