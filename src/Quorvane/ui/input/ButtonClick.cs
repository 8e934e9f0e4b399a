using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input;

/// <summary>Clicks the button on an object for a gamepad action: its self-contained button, else its clickable, silently.</summary>
internal static class ButtonClick
{
    public static void Raise(GameObject gameObject)
    {
        var behavior = gameObject.GetComponent<ButtonBehavior>();
        if (behavior != null)
        {
            behavior.ReceiveClick();
            return;
        }

        var button = gameObject.GetComponent<PassiveButton>();
        if (button != null)
        {
            foreach (var listener in button.OnClick.ToArray())
            {
                listener();
            }
        }
    }
}
