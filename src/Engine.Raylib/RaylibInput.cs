using System.Numerics;
using Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads Raylib's keyboard, mouse and gamepad state into the engine's snapshot. Window thread only.</summary>
internal sealed class RaylibInput
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly Dictionary<KeyboardKey, Key> KeyOf = Enumerable.Range(1, KeyMap.Length - 1)
        .Where(k => KeyMap[k] != KeyboardKey.Null)
        .ToDictionary(k => KeyMap[k], k => (Key)k);

    private static readonly (Engine.Input.GamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] ButtonMap =
    [
        (Engine.Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.Input.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.Input.GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (Engine.Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Engine.Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Engine.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Engine.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Engine.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private static readonly (Engine.Input.MouseButton Engine, Raylib_cs.MouseButton Raylib)[] MouseMap =
    [
        (Engine.Input.MouseButton.Left, Raylib_cs.MouseButton.Left),
        (Engine.Input.MouseButton.Right, Raylib_cs.MouseButton.Right),
        (Engine.Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    private readonly bool[] _padWasConnected = new bool[InputSnapshot.MaxGamepads];

    /// <summary>The Raylib key of an engine key; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToRaylib(Key key) => KeyMap[(int)key];

    /// <summary>
    /// A stick axis as the engine reports it: Raylib's y runs down, the engine's up; triggers rest at -1 in Raylib
    /// and at 0 in the engine.
    /// </summary>
    public static float AxisValue(Engine.Input.GamepadAxis axis, float raw) => axis switch
    {
        Engine.Input.GamepadAxis.LeftY or Engine.Input.GamepadAxis.RightY => -raw,
        Engine.Input.GamepadAxis.LeftTrigger or Engine.Input.GamepadAxis.RightTrigger => (raw + 1f) / 2f,
        _ => raw,
    };

    /// <summary>
    /// Takes what Raylib's last read of the window's events holds that its next read forgets, into the snapshot the
    /// next frame starts from: pressed keys and typed characters (their queues are emptied at each read), the wheel's
    /// movement, and each mouse button found down as a tap, so a button let go before the frame still counts. Call it
    /// before every read of the events between two frames.
    /// </summary>
    public void Latch(InputSnapshot snapshot)
    {
        TakeQueuedKeys(snapshot);
        snapshot.MouseWheel += Rl.GetMouseWheelMoveV();
        foreach (var (engine, raylib) in MouseMap)
        {
            if (MouseDown(raylib))
            {
                snapshot.TapMouseButton(engine);
            }
        }
    }

    public void Poll(InputSnapshot snapshot, Vector2 pixelScale)
    {
        for (var k = 1; k < KeyMap.Length; k++)
        {
            snapshot.SetKey((Key)k, Rl.IsKeyDown(KeyMap[k]));
        }

        TakeQueuedKeys(snapshot);
        snapshot.MousePosition = Rl.GetMousePosition() * pixelScale;
        snapshot.MouseWheel += Rl.GetMouseWheelMoveV();
        foreach (var (engine, raylib) in MouseMap)
        {
            snapshot.SetMouseButton(engine, MouseDown(raylib));
        }

        snapshot.HasFocus = Rl.IsWindowFocused();

        // No touches on the desktop: raylib reports the left mouse button as touch point 0 there, and a touch
        // makes the game switch its input source to Touch, which would happen on every click.
        snapshot.SetTouches([]);

        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            PollGamepad(pad, snapshot.Gamepads[pad]);
        }
    }

    private void PollGamepad(int pad, GamepadSnapshot state)
    {
        var connected = (bool)Rl.IsGamepadAvailable(pad);
        if (!connected)
        {
            if (_padWasConnected[pad])
            {
                state.Clear();
                _padWasConnected[pad] = false;
            }

            return;
        }

        if (!_padWasConnected[pad])
        {
            // The name is read once per connection: Raylib hands it out as a fresh string each call.
            state.Name = Rl.GetGamepadName_(pad) ?? "";
            _padWasConnected[pad] = true;
        }

        state.Connected = true;
        foreach (var (engine, raylib) in ButtonMap)
        {
            state.SetButton(engine, Rl.IsGamepadButtonDown(pad, raylib) || Rl.IsGamepadButtonPressed(pad, raylib));
        }

        foreach (var axis in Enum.GetValues<Engine.Input.GamepadAxis>())
        {
            state.SetAxis(axis, AxisValue(axis, Rl.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)(int)axis)));
        }
    }

    // A key pressed and released between two reads is up again by now; Raylib's queue of pressed keys still holds
    // it, so the frame sees the press.
    private static void TakeQueuedKeys(InputSnapshot snapshot)
    {
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            if (KeyOf.TryGetValue((KeyboardKey)pressed, out var key))
            {
                snapshot.TapKey(key);
            }
        }

        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF && !char.IsControl((char)Math.Min(c, 0xFFFF)) && (c < 0xD800 || c > 0xDFFF))
            {
                snapshot.TypedCharacters.Append(char.ConvertFromUtf32(c));
            }
        }
    }

    // Raylib holds a mouse button only as the state its last event left, with no queue of presses as it keeps for
    // keys, so a press released before a read of the events is gone (the GLFW inside Raylib, whose sticky-button
    // mode would keep it, exports nothing); the host reads them every few milliseconds between frames (Latch).
    private static bool MouseDown(Raylib_cs.MouseButton button) => Rl.IsMouseButtonDown(button) || Rl.IsMouseButtonPressed(button);

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
        {
            map[(int)k] = KeyboardKey.Kp0 + (k - Key.Keypad0);
        }

        (Key, KeyboardKey)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadPeriod, KeyboardKey.KpDecimal),
        ];
        foreach (var (key, raylib) in named)
        {
            map[(int)key] = raylib;
        }

        return map;
    }
}
