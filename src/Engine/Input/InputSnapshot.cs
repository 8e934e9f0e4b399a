using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// What the host read from the devices for one frame. The mouse position is in screen pixels from the top-left
/// corner, y down. A press and release that both happen between two frames are reported with <see cref="TapKey"/>
/// or <see cref="TapMouseButton"/>: the frame sees the key or button down, and the next frame up, so the game sees
/// the press.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Gamepads beyond this many are ignored.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Touches beyond this many are dropped by <see cref="SetTouches"/>.</summary>
    public const int MaxTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _mouseButtons = new bool[MouseButtonCount];
    private readonly bool[] _keyTaps = new bool[KeyCount];
    private readonly bool[] _mouseTaps = new bool[MouseButtonCount];
    private readonly GamepadSnapshot[] _gamepads = [new(), new(), new(), new()];
    private readonly List<Vector2> _touches = new(MaxTouches);

    /// <summary>Characters typed this frame, in order (letters with their case, digits, punctuation; no control keys).</summary>
    public StringBuilder TypedCharacters { get; } = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame: y positive away from the user, x positive to the right.</summary>
    public Vector2 MouseWheel { get; set; }

    /// <summary>False while a mouse is known to be absent (a touch-only or gamepad-only run).</summary>
    public bool MousePresent { get; set; } = true;

    public bool HasFocus { get; set; } = true;

    public IReadOnlyList<GamepadSnapshot> Gamepads => _gamepads;

    /// <summary>
    /// The touches on the screen now, in the device's order (not by finger), in screen pixels from the top-left.
    /// A host without a touch screen leaves it empty.
    /// </summary>
    public IReadOnlyList<Vector2> Touches => _touches;

    /// <summary>Replaces the current touches; at most <see cref="MaxTouches"/> are kept.</summary>
    public void SetTouches(ReadOnlySpan<Vector2> touches)
    {
        _touches.Clear();
        foreach (var touch in touches)
        {
            if (_touches.Count == MaxTouches)
            {
                break;
            }

            _touches.Add(touch);
        }
    }

    public bool IsDown(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if (key != Key.None)
        {
            _keys[(int)key] = down;
        }
    }

    /// <summary>The key went down and up again since the last frame; this frame sees it down.</summary>
    public void TapKey(Key key)
    {
        if (key != Key.None)
        {
            _keyTaps[(int)key] = true;
        }
    }

    /// <summary>The button went down and up again since the last frame; this frame sees it down.</summary>
    public void TapMouseButton(MouseButton button) => _mouseTaps[(int)button] = true;

    public bool IsDown(MouseButton button) => _mouseButtons[(int)button];

    public void SetMouseButton(MouseButton button, bool down) => _mouseButtons[(int)button] = down;

    public bool AnyKeyDown()
    {
        foreach (var down in _keys)
        {
            if (down)
            {
                return true;
            }
        }

        return false;
    }

    internal bool KeysDiffer(InputSnapshot other) => !_keys.AsSpan().SequenceEqual(other._keys);

    internal bool MouseButtonsDiffer(InputSnapshot other) => !_mouseButtons.AsSpan().SequenceEqual(other._mouseButtons);

    public void CopyTo(InputSnapshot other)
    {
        _keys.CopyTo(other._keys, 0);
        _mouseButtons.CopyTo(other._mouseButtons, 0);
        _keyTaps.CopyTo(other._keyTaps, 0);
        _mouseTaps.CopyTo(other._mouseTaps, 0);
        other.TypedCharacters.Clear().Append(TypedCharacters);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.MousePresent = MousePresent;
        other.HasFocus = HasFocus;
        other._touches.Clear();
        other._touches.AddRange(_touches);
        for (var i = 0; i < MaxGamepads; i++)
        {
            _gamepads[i].CopyTo(other._gamepads[i]);
        }
    }

    /// <summary>Clears what lasts only one frame: typed characters, wheel movement and taps.</summary>
    public void ClearFrameEvents()
    {
        TypedCharacters.Clear();
        MouseWheel = Vector2.Zero;
        Array.Clear(_keyTaps);
        Array.Clear(_mouseTaps);
    }

    /// <summary>Shows each tapped key and button as down in this snapshot and forgets the taps.</summary>
    internal void ApplyTaps()
    {
        for (var i = 0; i < _keyTaps.Length; i++)
        {
            _keys[i] |= _keyTaps[i];
        }

        for (var i = 0; i < _mouseTaps.Length; i++)
        {
            _mouseButtons[i] |= _mouseTaps[i];
        }

        Array.Clear(_keyTaps);
        Array.Clear(_mouseTaps);
    }
}
