using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of one world for the current frame, with the previous frame kept so presses and releases can be told
/// apart. "Down" means held this frame, "Pressed" went down this frame, "Released" went up this frame.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot _current = new();
    private readonly InputSnapshot _previous = new();
    private string _typed = "";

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
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key != Key.None && WasKeyPressed(key))
                {
                    return true;
                }
            }

            foreach (var button in Enum.GetValues<MouseButton>())
            {
                if (WasMousePressed(button))
                {
                    return true;
                }
            }

            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
            {
                foreach (var button in Enum.GetValues<GamepadButton>())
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

    /// <summary>Takes the host's snapshot for a new frame; the old one becomes the previous frame.</summary>
    public void BeginFrame(InputSnapshot snapshot)
    {
        _current.CopyTo(_previous);
        snapshot.CopyTo(_current);
        _typed = _current.TypedCharacters.Length == 0 ? "" : _current.TypedCharacters.ToString();
    }

    private static GamepadSnapshot? Pad(InputSnapshot snapshot, int pad) =>
        pad >= 0 && pad < InputSnapshot.MaxGamepads ? snapshot.Gamepads[pad] : null;
}
