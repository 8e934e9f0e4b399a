using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Quorvane.Ui.Input;

public sealed partial class ControllerManager
{
    /// <summary>
    /// Taken over by the pointer (a touch, or the mouse's buttons acting last) the highlight goes out, as the pointer
    /// lights what it is over; taken over by the pad or the keys, which move the highlight, it lights again. For a few
    /// frames after either change navigation rests, so the press that changed the source moves nothing.
    /// </summary>
    private void OnInputTypeChanged()
    {
        // The notice also comes when only the last-used pad changed; the source itself is what matters here.
        var type = ActiveInputManager.CurrentControlType;
        if (type == _inputType)
        {
            return;
        }

        _inputType = type;
        var selection = CurrentSelection;
        if (EngineObject.Exists(selection) && selection!.IsActiveAndEnabled)
        {
            var keysOrPad = type == ActiveInputManager.InputType.Joystick
                || (type == ActiveInputManager.InputType.Keyboard && ActiveInputManager.KChangeTime > ActiveInputManager.MChangeTime);
            if (!keysOrPad)
            {
                foreach (var state in _states)
                {
                    if (EngineObject.Exists(state.CurrentSelection))
                    {
                        state.CurrentSelection!.ReceiveMouseOut();
                    }
                }

                selection.ReceiveMouseOut();
            }
            else
            {
                selection.ReceiveMouseOver();
            }
        }

        // The pause counts frames from the change, also when no menu is open yet.
        _frameDelaySinceInputChanged = FramesPausedAfterInputChange;
        Hook();
    }

    private static (Vector2 Direction, bool Dpad) ReadDirection(InputState input)
    {
        if (input.WasGamepadPressed(0, GamepadButton.DpadUp) || input.WasGamepadPressed(0, GamepadButton.DpadDown))
        {
            return (new Vector2(0f, input.WasGamepadPressed(0, GamepadButton.DpadUp) ? 1f : -1f), true);
        }

        if (input.WasGamepadPressed(0, GamepadButton.DpadRight) || input.WasGamepadPressed(0, GamepadButton.DpadLeft))
        {
            return (new Vector2(input.WasGamepadPressed(0, GamepadButton.DpadRight) ? 1f : -1f, 0f), true);
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.MenuHorizontal, InputConsts.Action.MenuVertical);
        return (stick.Length() > InputPlayer.DeadZone ? stick : Vector2.Zero, false);
    }
}
