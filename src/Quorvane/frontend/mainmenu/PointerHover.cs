using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// Raises a menu button's over and out events as the pointer enters and leaves its area, so its rollover lights it.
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
        if (over)
        {
            button.ReceiveMouseOver();
        }
        else
        {
            button.ReceiveMouseOut();
        }
    }
}
