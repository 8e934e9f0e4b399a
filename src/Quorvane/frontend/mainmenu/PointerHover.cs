using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// Raises a menu button's over and out events as the pointer enters and leaves its area, so its rollover lights it.
/// The pointer takes over the menu's selection, so one element is lit at a time and it is the one Return presses: a
/// button of the menu in front becomes its selection; any other clears the selection while the pointer is on it, unless
/// a popup is in front, which covers it.
/// </summary>
/// <remarks>
/// The clickable dispatcher raises over and out only for the gamepad's cursor, never for the mouse, so the menu's
/// buttons light under the mouse through this.
/// </remarks>
public sealed class PointerHover : Behaviour
{
    private bool _over;

    protected override void Update()
    {
        var button = GetComponent<PassiveButton>();
        var area = GetComponent<PointerArea>();
        var camera = Camera.Main;
        if (button == null || area == null || camera == null || ActiveInputManager.UsesGamepadPath)
        {
            return;
        }

        // A popup in front covers the buttons that are not its own: they light no more than they can be pressed.
        var menus = ControllerManager.Instance;
        var state = menus.CurrentUiState;
        var own = state.SelectableUiElements.Contains(button) || ReferenceEquals(state.BackButton, button);
        var input = World.Input;
        var over = input.MousePresent && !Covered(state, own) && area.Contains(camera.ScreenToWorldPoint(input.MousePosition));
        if (over == _over)
        {
            return;
        }

        _over = over;
        if (over)
        {
            if (own)
            {
                menus.SetCurrentSelected(button);
                return;
            }

            menus.SetCurrentSelected(null);
            button.ReceiveMouseOver();
        }
        else if (!ReferenceEquals(menus.CurrentSelection, button))
        {
            button.ReceiveMouseOut();
        }
    }

    // Behind the popup in front: not one of its buttons, and farther than its back button (a popup's own buttons
    // sit about as near as that).
    private bool Covered(ControllerUiElementsState state, bool own)
    {
        if (own || !state.IsOverlay)
        {
            return false;
        }

        var back = state.BackButton;
        return !Exists(back) || Transform.Position.Z > back!.Transform.Position.Z + 1f;
    }
}
