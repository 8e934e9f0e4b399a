using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Scripted input for tests: each call changes what the next frame sees. <see cref="Press(Key)"/> and
/// <see cref="ClickAt"/> hold for exactly one frame and release in the frame after; <see cref="Hold(Key)"/> lasts
/// until <see cref="Release(Key)"/>. Typed text and wheel movement last one frame.
/// </summary>
public sealed class InputScript
{
    private readonly InputSnapshot _state = new();
    private readonly List<(int Frame, Action<InputSnapshot> Change)> _schedule = [];
    private readonly List<Action<InputSnapshot>> _due = [];
    private int _frame;

    /// <summary>The state the next frame starts from (before scheduled changes).</summary>
    public InputSnapshot State => _state;

    /// <summary>True when no scheduled change is waiting.</summary>
    public bool IsIdle => _schedule.Count == 0;

    public void Press(Key key)
    {
        At(0, s => s.SetKey(key, true));
        At(1, s => s.SetKey(key, false));
    }

    /// <summary>A press and release that both fall between two frames: the next frame sees the key down, the one after up.</summary>
    public void Tap(Key key) => At(0, s => s.TapKey(key));

    /// <summary>Moves the pointer there and clicks so quickly that the button is up again before the next frame.</summary>
    public void TapAt(Vector2 screenPixels, MouseButton button = MouseButton.Left) => At(0, s =>
    {
        s.MousePosition = screenPixels;
        s.TapMouseButton(button);
    });

    public void Hold(Key key) => At(0, s => s.SetKey(key, true));

    public void Release(Key key) => At(0, s => s.SetKey(key, false));

    /// <summary>Delivers the characters in the next frame's typed text (no key presses).</summary>
    public void Type(string text) => At(0, s => s.TypedCharacters.Append(text));

    public void MoveTo(Vector2 screenPixels) => At(0, s => s.MousePosition = screenPixels);

    /// <summary>Moves the pointer there and clicks: down in the next frame, up in the one after.</summary>
    public void ClickAt(Vector2 screenPixels, MouseButton button = MouseButton.Left)
    {
        At(0, s =>
        {
            s.MousePosition = screenPixels;
            s.SetMouseButton(button, true);
        });
        At(1, s => s.SetMouseButton(button, false));
    }

    public void HoldMouse(MouseButton button = MouseButton.Left) => At(0, s => s.SetMouseButton(button, true));

    public void ReleaseMouse(MouseButton button = MouseButton.Left) => At(0, s => s.SetMouseButton(button, false));

    public void Scroll(Vector2 wheel) => At(0, s => s.MouseWheel += wheel);

    public void ConnectGamepad(int pad, bool connected = true) => At(0, s => s.Gamepads[pad].Connected = connected);

    public void PressButton(int pad, GamepadButton button)
    {
        At(0, s => s.Gamepads[pad].SetButton(button, true));
        At(1, s => s.Gamepads[pad].SetButton(button, false));
    }

    public void HoldButton(int pad, GamepadButton button) => At(0, s => s.Gamepads[pad].SetButton(button, true));

    public void ReleaseButton(int pad, GamepadButton button) => At(0, s => s.Gamepads[pad].SetButton(button, false));

    public void SetAxis(int pad, GamepadAxis axis, float value) => At(0, s => s.Gamepads[pad].SetAxis(axis, value));

    /// <summary>From the next frame on, these touches (screen pixels, in this order) are on the screen; none lifts every finger.</summary>
    public void Touch(params Vector2[] screenPixels) => At(0, s => s.SetTouches(screenPixels));

    public void SetFocus(bool focused) => At(0, s => s.HasFocus = focused);

    /// <summary>Produces the snapshot of the next frame into <paramref name="frame"/>.</summary>
    public void NextFrame(InputSnapshot frame)
    {
        _state.ClearFrameEvents();

        // Taken out in order into a reused list before any runs, so a frame of scripted input allocates nothing.
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _schedule.Count; i++)
        {
            var item = _schedule[i];
            if (item.Frame <= _frame)
            {
                _due.Add(item.Change);
            }
            else
            {
                _schedule[kept++] = item;
            }
        }

        _schedule.RemoveRange(kept, _schedule.Count - kept);
        for (var i = 0; i < _due.Count; i++)
        {
            _due[i](_state);
        }

        _due.Clear();
        _frame++;
        _state.CopyTo(frame);
    }

    private void At(int framesAhead, Action<InputSnapshot> change) => _schedule.Add((_frame + framesAhead, change));
}
