/*
 * Switches a single tab between its open and closed looks by setting the button colour, the
 * rollover's resting colour and the content's active state. It stores no open flag and touches no
 * other tab, so whoever opens one must close the rest.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>One tab of a tabbed menu: its button is white and its content shown while open, dimmed and hidden while closed.</summary>
public sealed class TabGroup : Behaviour
{
    public static readonly Color ClosedColor = new(0.3f, 0.3f, 0.3f, 1f);

    public Renderer? Button { get; set; }

    public ButtonRolloverHandler? Rollover { get; set; }

    public GameObject? Content { get; set; }

    public void Open()
    {
        var selection = ControllerManager.Instance.CurrentSelection;
        // The button turns white at once only when the current selection is this tab's own
        // rollover object and the control type is not joystick; otherwise only the rollover's
        // OutColor changes.
        if (ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick
            && Rollover != null && EngineObject.Exists(selection) && ReferenceEquals(selection!.GameObject, Rollover.GameObject)
            && Button != null)
        {
            Button.Color = Color.White;
        }

        if (Rollover != null)
        {
            Rollover.OutColor = Color.White;
        }

        Content?.SetActive(true);
    }

    public void Close()
    {
        if (Button != null)
        {
            Button.Color = ClosedColor;
        }

        if (Rollover != null)
        {
            Rollover.OutColor = ClosedColor;
        }

        Content?.SetActive(false);
    }
}
