using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of one world for the current frame, with the previous frame kept so presses and releases can be told
/// apart. "Down" means held this frame, "Pressed" went down this frame, "Released" went up this frame.
/// </summary>
public sealed class InputState
{
    // Enum.GetValues makes a new array on every call; the any-key check runs every frame a screen waits on it.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] AllGamepadButtons = Enum.GetValues<GamepadButton>();

    private readonly InputSnapshot _current = new();
    private readonly InputSnapshot _previous = new();
    private readonly double[] _gamepadChangeTimes = new double[InputSnapshot.MaxGamepads];
    private readonly bool[] _gamepadConnectedNow = new bool[InputSnapshot.MaxGamepads];
    private readonly bool[] _gamepadDisconnectedNow = new bool[InputSnapshot.MaxGamepads];
    private string _typed = "";

    /// <summary>
    /// Raised at the start of the frame (inside the world's step, so handlers may touch objects) for each gamepad
    /// slot whose connection came up since the frame before; the argument is the slot.
    /// </summary>
    public event Action<int>? GamepadConnected;

    /// <summary>Like <see cref="GamepadConnected"/>, for a connection that went away.</summary>
    public event Action<int>? GamepadDisconnected;

    /// <summary>The host-clock time in seconds of the frame that last changed any key; 0 until one does.</summary>
    public double KeyboardChangeTime { get; private set; }

    /// <summary>The host-clock time of the frame that last changed a mouse button; pointer movement does not count.</summary>
    public double MouseButtonChangeTime { get; private set; }

    /// <summary>The host-clock time of the frame that last changed a button or an axis of gamepad <paramref name="pad"/>; 0 for an unknown slot.</summary>
    public double GamepadChangeTime(int pad) => pad >= 0 && pad < InputSnapshot.MaxGamepads ? _gamepadChangeTimes[pad] : 0;

    /// <summary>The touches of this frame (screen pixels, in the device's order).</summary>
    public IReadOnlyList<Vector2> Touches => _current.Touches;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _typed;

    public Vector2 MousePosition => _current.MousePosition;

    public Vector2 MouseWheel => _current.MouseWheel;

    public bool MousePresent => _current.MousePresent;

    public bool HasFocus => _current.HasFocus;

    /// <summary>The raw snapshot of this frame.</summary>
    public InputSnapshot Current => _current;

    /// <summary>The raw snapshot of the frame before.</summary>
    public InputSnapshot Previous => _previous;

    public bool IsKeyDown(Key key) => _current.IsDown(key);

    public bool WasKeyPressed(Key key) => _current.IsDown(key) && !_previous.IsDown(key);

    public bool WasKeyReleased(Key key) => !_current.IsDown(key) && _previous.IsDown(key);

    /// <summary>True when some key is held this frame.</summary>
    public bool AnyKey => _current.AnyKeyDown();

    /// <summary>True when some key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyPressed
    {
        get
        {
            foreach (var key in AllKeys)
            {
                if (key != Key.None && WasKeyPressed(key))
                {
                    return true;
                }
            }

            foreach (var button in AllMouseButtons)
            {
                if (WasMousePressed(button))
                {
                    return true;
                }
            }

            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
            {
                foreach (var button in AllGamepadButtons)
                {
                    if (WasGamepadPressed(pad, button))
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    public bool IsMouseDown(MouseButton button) => _current.IsDown(button);

    public bool WasMousePressed(MouseButton button) => _current.IsDown(button) && !_previous.IsDown(button);

    public bool WasMouseReleased(MouseButton button) => !_current.IsDown(button) && _previous.IsDown(button);

    public bool IsGamepadConnected(int pad) => Pad(_current, pad)?.Connected ?? false;

    public float GetGamepadAxis(int pad, GamepadAxis axis) => Pad(_current, pad)?.GetAxis(axis) ?? 0f;

    public bool IsGamepadDown(int pad, GamepadButton button) => Pad(_current, pad)?.IsDown(button) ?? false;

    public bool WasGamepadPressed(int pad, GamepadButton button) =>
        IsGamepadDown(pad, button) && !(Pad(_previous, pad)?.IsDown(button) ?? false);

    public bool WasGamepadReleased(int pad, GamepadButton button) =>
        !IsGamepadDown(pad, button) && (Pad(_previous, pad)?.IsDown(button) ?? false);

    /// <summary>
    /// Takes the host's snapshot for a new frame; the old one becomes the previous frame. <paramref name="hostTime"/>
    /// is the host clock's time of this frame in seconds; a device that changed since the previous frame gets it
    /// as its change time. Allocates nothing unless text was typed.
    /// </summary>
    public void BeginFrame(InputSnapshot snapshot, double hostTime)
    {
        _current.CopyTo(_previous);
        snapshot.CopyTo(_current);
        _current.ApplyTaps();
        _typed = _current.TypedCharacters.Length == 0 ? "" : _current.TypedCharacters.ToString();
        if (_current.KeysDiffer(_previous))
        {
            KeyboardChangeTime = hostTime;
        }

        if (_current.MouseButtonsDiffer(_previous))
        {
            MouseButtonChangeTime = hostTime;
        }

        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            var now = _current.Gamepads[pad];
            var before = _previous.Gamepads[pad];
            _gamepadConnectedNow[pad] |= now.Connected && !before.Connected;
            _gamepadDisconnectedNow[pad] |= !now.Connected && before.Connected;
            if (now.Differs(before))
            {
                _gamepadChangeTimes[pad] = hostTime;
            }
        }
    }

    /// <summary>Raises the connection events noted since the last call; the world calls it at the start of its frame.</summary>
    public void RaiseDeviceEvents()
    {
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            if (_gamepadDisconnectedNow[pad])
            {
                _gamepadDisconnectedNow[pad] = false;
                GamepadDisconnected?.Invoke(pad);
            }

            if (_gamepadConnectedNow[pad])
            {
                _gamepadConnectedNow[pad] = false;
                GamepadConnected?.Invoke(pad);
            }
        }
    }

    private static GamepadSnapshot? Pad(InputSnapshot snapshot, int pad) =>
        pad >= 0 && pad < InputSnapshot.MaxGamepads ? snapshot.Gamepads[pad] : null;
}
