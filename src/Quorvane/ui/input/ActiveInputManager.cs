using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;

namespace Quorvane.Ui.Input;

/// <summary>
/// The input source in use, per world: Touch when the program loads, then whichever of the keyboard and mouse,
/// the gamepads and the touch screen acted last, by the host-clock times of their last changes. Pointer movement
/// alone is no mouse activity. The source is brought up to date at the start of each frame (and on the first
/// read in a frame), and <see cref="CurrentInputSourceChanged"/> follows each change it finds.
/// </summary>
/// <remarks>
/// Screens take their gamepad path (<see cref="UsesGamepadPath"/>) for <see cref="InputType.Joystick"/>, and
/// also while the player drives a screen with the task keys, until the mouse moves or clicks again.
/// </remarks>
public static class ActiveInputManager
{
    private static readonly WorldLocal<State> States = new(static world => new State(world));

    public enum InputType
    {
        Joystick = 0,
        Keyboard = 1,
        Touch = 2,
    }

    /// <summary>Raised after the source changed through the devices' times, the gamepad notification or a direct set; not by <see cref="SetTouchAsCurrentInput"/>.</summary>
    public static event Action? CurrentInputSourceChanged
    {
        add => States.Value.Changed += value;
        remove => States.Value.Changed -= value;
    }

    public static InputType PlatformDefault => InputType.Touch;

    public static InputType CurrentControlType
    {
        get
        {
            var state = States.Value;
            state.Refresh();
            return state.Type;
        }

        set
        {
            // Parts of the game that set the source directly expect the displays that follow it to hear of it.
            var state = States.Value;
            state.Refresh();
            if (state.Type == value)
            {
                return;
            }

            state.Type = value;
            state.RaiseChanged();
        }
    }

    /// <summary>The last keyboard activity on the host clock, as this frame's update saw it.</summary>
    public static double KChangeTime => States.Value.KChangeTime;

    public static double MChangeTime => States.Value.MChangeTime;

    public static double JChangeTime => States.Value.JChangeTime;

    public static double TChangeTime => States.Value.TChangeTime;

    /// <summary>True when the screens should read the gamepad actions this frame: a gamepad is the source, or a task key or gamepad control was used since the mouse last moved or clicked.</summary>
    public static bool UsesGamepadPath
    {
        get
        {
            var state = States.Value;
            state.Refresh();
            return state.Type == InputType.Joystick || state.TaskKeys;
        }
    }

    /// <summary>Switches to Touch at once, without the event; later activity must be newer than every device's last one to switch back.</summary>
    public static void SetTouchAsCurrentInput()
    {
        var state = States.Value;
        state.Refresh();
        state.Type = InputType.Touch;

        // The devices' own latest times, not the ones last copied: those stop following a device while it is the
        // source, so a key released after the switch to Keyboard would look newer than this touch and win back.
        var latestPad = InputPlayer.LastActiveJoystick?.GetLastTimeAnyElementChanged() ?? 0d;
        state.TChangeTime = Math.Max(
            Math.Max(state.KChangeTime, InputPlayer.Keyboard.GetLastTimeAnyElementChanged()),
            Math.Max(Math.Max(state.MChangeTime, InputPlayer.Mouse.GetLastTimeAnyElementChanged()), Math.Max(state.JChangeTime, latestPad)));
    }

    /// <summary>Makes sure the source follows the devices from this frame on (the composition root calls it at start-up).</summary>
    public static void Install() => States.Value.Refresh();

    private sealed class State
    {
        private readonly World _world;
        private int _frame = -1;

        public State(World world)
        {
            _world = world;
            world.AddFrameHook(Refresh);
            InputPlayer.LastActiveControllerChanged += OnLastActiveControllerChanged;
        }

        public event Action? Changed;

        public InputType Type { get; set; } = InputType.Touch;

        public double KChangeTime { get; private set; }

        public double MChangeTime { get; private set; }

        public double JChangeTime { get; private set; }

        public double TChangeTime { get; set; }

        public bool TaskKeys { get; private set; }

        private Vector2 Mouse { get; set; }

        private bool HasMouse { get; set; }

        public void Refresh()
        {
            var frame = _world.Time.FrameCount;
            if (_frame == frame)
            {
                return;
            }

            _frame = frame;
            UpdateJoystickState();
            UpdateTaskKeys();
        }

        private void UpdateJoystickState()
        {
            var previous = Type;

            // The keyboard's and mouse's times follow the devices every frame, also while they are the source:
            // copies taken only when switching to them would go stale, and an older gamepad press would then look
            // newer than a click and take the click's own frame.
            if (InputPlayer.HasKeyboard)
            {
                KChangeTime = InputPlayer.Keyboard.GetLastTimeAnyElementChanged();
            }

            if (InputPlayer.HasMouse)
            {
                MChangeTime = InputPlayer.Mouse.GetLastTimeAnyElementChanged();
            }

            if (previous != InputType.Keyboard)
            {
                if (InputPlayer.HasKeyboard && KChangeTime > JChangeTime && KChangeTime > TChangeTime)
                {
                    Type = InputType.Keyboard;
                }

                if (InputPlayer.HasMouse && MChangeTime > JChangeTime && MChangeTime > TChangeTime)
                {
                    Type = InputType.Keyboard;
                }
            }

            if (InputPlayer.JoystickCount > 0 && Type != InputType.Joystick && InputPlayer.LastActiveJoystick is { } joystick)
            {
                JChangeTime = joystick.GetLastTimeAnyElementChanged();
                if (JChangeTime > MChangeTime && JChangeTime > KChangeTime && JChangeTime > TChangeTime)
                {
                    Type = InputType.Joystick;
                }
            }

            if (Type == previous)
            {
                return;
            }

            RaiseChanged();
            var hud = _world.GetService<IHudManager>();
            if (hud == null)
            {
                return;
            }

            var onGamepadControl = hud.Joystick is ConsoleJoystick;
            if (Type != InputType.Joystick && onGamepadControl)
            {
                hud.SetTouchType(MovementControls.ForSavedMode(Type));
            }
            else if (Type == InputType.Joystick && !onGamepadControl)
            {
                hud.SetTouchType(ControlTypes.Controller);
            }
        }

        private void OnLastActiveControllerChanged(InputController? controller)
        {
            // The frame's update may already have run; the notification wins until the next one.
            Refresh();
            var hud = _world.GetService<IHudManager>();
            var onGamepadControl = hud?.Joystick is ConsoleJoystick;
            if (controller != null)
            {
                Log.Info("OnLastActiveControllerChanged: " + controller.Name);
                Type = InputType.Joystick;
                if (hud != null && !onGamepadControl)
                {
                    hud.SetTouchType(ControlTypes.Controller);
                }
            }
            else
            {
                Log.Info("OnLastActiveControllerChanged: NULL");
                Type = InputType.Touch;
                if (hud != null && onGamepadControl)
                {
                    hud.SetTouchType(SaveManager.ControlMode);
                }
            }

            RaiseChanged();
        }

        public void RaiseChanged()
        {
            try
            {
                Changed?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Error($"ActiveInputManager: a source-change handler failed: {ex}");
            }
        }

        private void UpdateTaskKeys()
        {
            var input = _world.Input;
            var mouse = input.MousePosition;
            var mouseActed = (HasMouse && mouse != Mouse) || input.WasMousePressed(MouseButton.Left) || input.WasMousePressed(MouseButton.Right);
            Mouse = mouse;
            HasMouse = true;
            if (mouseActed)
            {
                TaskKeys = false;
            }
            else if (InputPlayer.AnyTaskKeyPressed(input) || InputPlayer.AnyGamepadActed(input))
            {
                TaskKeys = true;
            }
        }
    }
}
