using Engine.Core;
using Engine.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

public sealed partial class ControllerManager
{
    /// <summary>Makes <paramref name="element"/> the current menu's back button; none leaves the old one.</summary>
    public void SetBackButton(UiElement? element)
    {
        if (EngineObject.Exists(element) && _states.Count > 0)
        {
            _current.BackButton = element;
        }
    }

    // Releasing the keyboard's Escape presses the back button of the popup in front, as the scenes go back on it; the
    // scene behind hears nothing of that release (CancelHandledThisFrame). Keys typed into a text box are text.
    private void CloseOverlayOnEscape()
    {
        if (_states.Count == 0 || !World.Input.WasKeyReleased(Key.Escape) || PointerHookup.AnyHasFocus || CancelHandledThisFrame)
        {
            return;
        }

        var top = _current;
        if (!top.IsOverlay || !EngineObject.Exists(top.BackButton) || !top.BackButton!.IsActiveAndEnabled)
        {
            return;
        }

        _cancelFrame = World.Time.FrameCount;
        top.BackButton.ReceiveClickUp();
    }

    // The gamepad's cancel. The keyboard's Escape is the keyboard handler's; a menu takes only the gamepad's cancel.
    private void PressBackButton(ControllerUiElementsState top)
    {
        _cancelFrame = World.Time.FrameCount;
        if (top.BackButton is PassiveButton hidden && !hidden.GameObject.ActiveSelf)
        {
            hidden.ClickHiddenCloseButton();
        }
        else
        {
            top.BackButton!.ReceiveClickUp();
        }
    }
}
