using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

/// <summary>
/// Input player 0 of the game's input map: its controllers (the keyboard, the mouse, the connected gamepads),
/// its actions by <see cref="InputConsts.Action"/> id read through the bindings (<see cref="DefaultInputBindings"/>)
/// of the controller maps that are on (one map per controller and category, which the gamepad modes switch on the
/// gamepads), and the most recently active gamepad with a notification when it changes. Everything is per world.
/// The input player System reads no device.
/// </summary>
/// <remarks>
/// Held keys of an axis win over the stick, so a keyboard player is never pushed back by a resting pad. A held
/// d-pad direction bound to an axis does the same over the stick.
/// </remarks>
public static class InputPlayer
{
    /// <summary>Stick values within this of the centre read as 0 on the processed axes.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>An axis or trigger past this counts as its button held.</summary>
    public const float ButtonThreshold = 0.5f;

    private static readonly WorldLocal<State> States = new(static world => new State(world));

    // Which kinds of controller have a map in which category: those the bindings table gives any element.
    private static readonly bool[][] MapsOfType = BuildMapsOfType();

    private static readonly Key[] TaskKeys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.I, Key.J, Key.K, Key.L,
        Key.Space, Key.Return, Key.Q, Key.E, Key.Z, Key.C,
    ];

    /// <summary>
    /// Raised at the start of a frame when the most recently active gamepad of player 0 changes: a gamepad
    /// became the newest active one (its slot's controller), or the last one left (null).
    /// </summary>
    public static event Action<InputController?>? LastActiveControllerChanged
    {
        add => States.Value.Changed += value;
        remove => States.Value.Changed -= value;
    }

    /// <summary>
    /// Raised at the start of a frame when a gamepad connects, after its maps are loaded as shipped and before
    /// <see cref="InputControllerSupport"/>'s assignment event.
    /// </summary>
    public static event Action<InputController>? ControllerConnected
    {
        add => States.Value.Connected += value;
        remove => States.Value.Connected -= value;
    }

    public static bool HasKeyboard => true;

    public static bool HasMouse => World.Current.Input.MousePresent;

    public static InputController Keyboard => States.Value.Keyboard;

    public static InputController Mouse => States.Value.Mouse;

    public static int JoystickCount
    {
        get
        {
            var input = World.Current.Input;
            var count = 0;
            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
            {
                if (input.IsGamepadConnected(pad))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The connected gamepad whose buttons or axes changed last; null when none is connected or none was used.</summary>
    public static InputController? LastActiveJoystick => States.Value.FindLastActiveJoystick();

    /// <summary>The controller of a gamepad slot, named as the system reports it.</summary>
    public static InputController Joystick(int pad) => States.Value.Pad(pad);

    /// <summary>The keys bound to an action, for prompts: positive direction first for an axis.</summary>
    public static string KeyPrompt(int action) => action switch
    {
        InputConsts.Action.MenuConfirm => "Space",
        InputConsts.Action.MenuCancel => "Esc",
        InputConsts.Action.TaskLHorizontal => "A/D",
        InputConsts.Action.TaskLVertical => "W/S",
        InputConsts.Action.TaskRHorizontal => "J/L",
        InputConsts.Action.TaskRVertical => "I/K",
        InputConsts.Action.TaskLB => "Q",
        InputConsts.Action.TaskRB => "E",
        InputConsts.Action.TaskLT => "Z",
        InputConsts.Action.TaskRT => "C",
        _ => "",
    };

    /// <summary>
    /// The connected gamepads, in slot order: the joysticks assigned to input player 0. Fills
    /// <paramref name="results"/> and returns their number.
    /// </summary>
    public static int GetJoysticks(List<InputController> results)
    {
        results.Clear();
        var state = States.Value;
        var input = World.Current.Input;
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            if (input.IsGamepadConnected(pad))
            {
                results.Add(state.Pad(pad));
            }
        }

        return results.Count;
    }

    /// <summary>Whether input player 0 has a map for this kind of controller in this category (its one layout, 0).</summary>
    public static bool HasControllerMap(InputControllerType type, int category) =>
        (uint)category < InputConsts.Category.Count && MapsOfType[(int)type][category];

    /// <summary>Whether the controller's map in that category is on; false when it has no such map.</summary>
    public static bool IsControllerMapEnabled(InputController controller, int category) =>
        HasControllerMap(controller.Type, category) && States.Value.MapsOf(controller)[category];

    /// <summary>
    /// Turns the controller's map in that category on or off; false, changing nothing, when it has no such map.
    /// A gamepad's maps start on each time it connects.
    /// </summary>
    public static bool SetControllerMapEnabled(InputController controller, int category, bool enabled)
    {
        if (!HasControllerMap(controller.Type, category))
        {
            return false;
        }

        States.Value.MapsOf(controller)[category] = enabled;
        return true;
    }

    /// <summary>Map category ids by name, as the input configuration names them; -1 for an unknown name.</summary>
    public static int CategoryId(string name) => name switch
    {
        "Default" => InputConsts.Category.Default,
        "Gameplay" => InputConsts.Category.Gameplay,
        "Menu" => InputConsts.Category.Menu,
        "Task" => InputConsts.Category.Task,
        "QuickChat" => InputConsts.Category.QuickChat,
        _ => -1,
    };

    /// <summary>The bindings of <paramref name="action"/> in the controller maps that are on, in table order.</summary>
    public static List<InputBinding> GetElementBindings(int action)
    {
        var result = new List<InputBinding>();
        var state = States.Value;
        foreach (var binding in DefaultInputBindings.All)
        {
            if (binding.Action == action && state.IsOn(binding))
            {
                result.Add(binding);
            }
        }

        return result;
    }

    public static bool GetButton(int action) => IsDown(World.Current.Input, action, previous: false);

    public static bool GetButtonDown(int action)
    {
        var input = World.Current.Input;
        return IsDown(input, action, previous: false) && !IsDown(input, action, previous: true);
    }

    public static bool GetButtonUp(int action)
    {
        var input = World.Current.Input;
        return !IsDown(input, action, previous: false) && IsDown(input, action, previous: true);
    }

    /// <summary>The axis with its dead zone applied and rescaled to -1..1.</summary>
    public static float GetAxis(int action)
    {
        var raw = GetAxisRaw(action);
        var size = MathF.Abs(raw);
        return size < DeadZone ? 0f : MathF.Sign(raw) * ((size - DeadZone) / (1f - DeadZone));
    }

    /// <summary>The axis as the device gives it; keys give -1, 0 or 1, and win over the stick when held.</summary>
    public static float GetAxisRaw(int action) => AxisOf(World.Current.Input, action, previous: false);

    public static Vector2 GetAxis2D(int horizontal, int vertical) => new(GetAxis(horizontal), GetAxis(vertical));

    public static Vector2 GetAxis2DRaw(int horizontal, int vertical) => new(GetAxisRaw(horizontal), GetAxisRaw(vertical));

    /// <summary>True when any button of input player 0 (gamepad 0 or a bound key) went down this frame.</summary>
    public static bool GetAnyButtonDown()
    {
        var input = World.Current.Input;
        foreach (var button in GamepadElements.Buttons)
        {
            if (input.WasGamepadPressed(0, button))
            {
                return true;
            }
        }

        return input.WasKeyPressed(Key.Escape) || AnyTaskKeyPressed(input);
    }

    internal static bool AnyTaskKeyPressed(InputState input)
    {
        foreach (var key in TaskKeys)
        {
            if (input.WasKeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when gamepad 0 pressed a button or pushed its left stick past the button threshold this frame.</summary>
    internal static bool AnyGamepadActed(InputState input)
    {
        foreach (var button in GamepadElements.Buttons)
        {
            if (input.WasGamepadPressed(0, button))
            {
                return true;
            }
        }

        var stick = new Vector2(input.GetGamepadAxis(0, GamepadAxis.LeftX), input.GetGamepadAxis(0, GamepadAxis.LeftY));
        return stick.Length() > ButtonThreshold;
    }

    private static bool[][] BuildMapsOfType()
    {
        var maps = new bool[Enum.GetValues<InputControllerType>().Max(t => (int)t) + 1][];
        for (var i = 0; i < maps.Length; i++)
        {
            maps[i] = new bool[InputConsts.Category.Count];
        }

        foreach (var binding in DefaultInputBindings.All)
        {
            maps[(int)binding.Controller][binding.Category] = true;
        }

        return maps;
    }

    private static bool IsDown(InputState input, int action, bool previous)
    {
        var snapshot = previous ? input.Previous : input.Current;
        var state = States.Value;

        // By index: a foreach over the list's interface boxes an enumerator on every press check of every frame.
        var bindings = DefaultInputBindings.All;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Action != action || !state.IsOn(binding))
            {
                continue;
            }

            var value = ElementValue(snapshot, binding);
            if (binding.Contribution == AxisContribution.Full ? MathF.Abs(value) > ButtonThreshold || (!binding.IsAxis && value > 0f) : value != 0f)
            {
                return true;
            }
        }

        return false;
    }

    private static float AxisOf(InputState input, int action, bool previous)
    {
        var snapshot = previous ? input.Previous : input.Current;
        var state = States.Value;
        var digital = 0f;
        var anyDigital = false;
        var analog = 0f;

        // By index, as in the press checks: the wheel reads its sticks every frame.
        var bindings = DefaultInputBindings.All;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Action != action || !state.IsOn(binding))
            {
                continue;
            }

            var value = ElementValue(snapshot, binding);
            if (binding.IsAxis)
            {
                if (MathF.Abs(value) > MathF.Abs(analog))
                {
                    analog = value;
                }
            }
            else if (value != 0f)
            {
                anyDigital = true;
                digital += binding.Contribution == AxisContribution.Negative ? -1f : 1f;
            }
        }

        return anyDigital ? Math.Clamp(digital, -1f, 1f) : analog;
    }

    /// <summary>A key or button reads 1 held, 0 up; an axis reads its value.</summary>
    private static float ElementValue(InputSnapshot snapshot, InputBinding binding)
    {
        switch (binding.Controller)
        {
            case InputControllerType.Keyboard:
                var key = (Key)binding.ElementId;

                // Alt+Return is the window's full-screen switch; a menu reading its Return would also press the
                // selected button, and on the main menu's Quit end the app.
                if (key == Key.Return && (snapshot.IsDown(Key.LeftAlt) || snapshot.IsDown(Key.RightAlt)))
                {
                    return 0f;
                }

                return snapshot.IsDown(key) ? 1f : 0f;
            case InputControllerType.Mouse:
                return snapshot.IsDown((MouseButton)binding.ElementId) ? 1f : 0f;
            default:
                var pad = snapshot.Gamepads[0];
                if (!pad.Connected)
                {
                    return 0f;
                }

                return binding.IsAxis
                    ? pad.GetAxis((GamepadAxis)(binding.ElementId - InputBinding.AxisElementBase))
                    : pad.IsDown((GamepadButton)binding.ElementId) ? 1f : 0f;
        }
    }

    private sealed class State
    {
        private readonly World _world;
        private readonly InputController[] _pads = new InputController[InputSnapshot.MaxGamepads];
        private InputController? _lastActive;
        private bool _hooked;
        private Action<InputController?>? _changed;

        public State(World world)
        {
            _world = world;
            for (var pad = 0; pad < _pads.Length; pad++)
            {
                _pads[pad] = new InputController(InputControllerType.Joystick, pad, "");
            }

            world.Input.GamepadConnected += OnGamepadConnected;
        }

        public event Action<InputController>? Connected;

        private static bool[] AllOn() => [true, true, true, true, true];

        // A newly assigned gamepad loads its maps as shipped; the listeners then put them in step with the mode.
        private void OnGamepadConnected(int pad)
        {
            if ((uint)pad >= (uint)_pads.Length)
            {
                return;
            }

            Array.Fill(PadMaps[pad], true);
            var controller = Pad(pad);
            try
            {
                Connected?.Invoke(controller);
            }
            catch (Exception ex)
            {
                Log.Error($"InputPlayer: a controller-connected handler failed: {ex}");
            }

            InputControllerSupport.RaisePostControllersAssigned();
        }

        /// <summary>The keyboard's and the mouse's maps, by category; the gamepad modes leave them alone.</summary>
        public bool[] KeyboardMaps { get; } = AllOn();

        public bool[] MouseMaps { get; } = AllOn();

        /// <summary>Each gamepad slot's maps, by category.</summary>
        public bool[][] PadMaps { get; } = [.. Enumerable.Range(0, InputSnapshot.MaxGamepads).Select(_ => AllOn())];

        public InputController Keyboard { get; } = new(InputControllerType.Keyboard, 0, "Keyboard");

        public InputController Mouse { get; } = new(InputControllerType.Mouse, 0, "Mouse");

        public event Action<InputController?>? Changed
        {
            add
            {
                _changed += value;
                if (!_hooked)
                {
                    _hooked = true;
                    _lastActive = FindLastActiveJoystick();
                    _world.AddFrameHook(Tick);
                }
            }

            remove => _changed -= value;
        }

        public bool[] MapsOf(InputController controller) => controller.Type switch
        {
            InputControllerType.Keyboard => KeyboardMaps,
            InputControllerType.Mouse => MouseMaps,
            _ => PadMaps[Math.Clamp(controller.Id, 0, PadMaps.Length - 1)],
        };

        /// <summary>Whether the binding's map is on; bindings of a gamepad read pad 0, so they follow its maps.</summary>
        public bool IsOn(InputBinding binding) => binding.Controller switch
        {
            InputControllerType.Keyboard => KeyboardMaps[binding.Category],
            InputControllerType.Mouse => MouseMaps[binding.Category],
            _ => PadMaps[0][binding.Category],
        };

        public InputController Pad(int pad)
        {
            var controller = _pads[Math.Clamp(pad, 0, _pads.Length - 1)];
            var name = _world.Input.Current.Gamepads[controller.Id].Name;
            controller.Name = name.Length > 0 ? name : "Gamepad " + (controller.Id + 1);
            return controller;
        }

        public InputController? FindLastActiveJoystick()
        {
            var input = _world.Input;
            InputController? best = null;
            var bestTime = 0d;
            for (var pad = 0; pad < _pads.Length; pad++)
            {
                var time = input.GamepadChangeTime(pad);
                if (input.IsGamepadConnected(pad) && time > bestTime)
                {
                    best = Pad(pad);
                    bestTime = time;
                }
            }

            return best;
        }

        private void Tick()
        {
            var now = FindLastActiveJoystick();
            if (ReferenceEquals(now, _lastActive))
            {
                return;
            }

            _lastActive = now;
            try
            {
                _changed?.Invoke(now);
            }
            catch (Exception ex)
            {
                Log.Error($"InputPlayer: a controller-change handler failed: {ex}");
            }
        }
    }
}
