using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// Raises a menu button's over and out events as the pointer enters and leaves its area, so its rollover lights it.
/// The pointer takes over the menu's selection, so one element is lit at a time and it is the one Return presses: a
/// button of the menu in front becomes its selection; any other clears the selection while the pointer is on it.
/// </summary>
/// <remarks>TODO: the pointer issue's clickable dispatch raises these for every button; this one then goes.</remarks>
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

        var input = World.Input;
        var over = input.MousePresent && area.Contains(camera.ScreenToWorldPoint(input.MousePosition));
        if (over == _over)
        {
            return;
        }

        _over = over;
        var menus = ControllerManager.Instance;
        if (over)
        {
            if (menus.CurrentUiState.SelectableUiElements.Contains(button))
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
}
