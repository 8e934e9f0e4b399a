using Engine.Core;
using Engine.Drawing;
using Quorvane.Services;
using Quorvane.Ui.Widgets;

namespace Quorvane.Integrations.Accounts;

/// <summary>Greys the main menu's online button while the login flow keeps the player offline, and lights it again.</summary>
/// <param name="buttonName">The online button's object name in the main menu.</param>
public sealed class OnlineButtonGate(string buttonName) : IOnlineAllowance
{
    private (Color Out, Color Over)? _onlineColors;

    /// <summary>Enables or disables the main menu's online button, when the scene has one.</summary>
    public void SetAllowedOnline(bool canOnline)
    {
        var button = FindActive(buttonName);
        if (button == null)
        {
            return;
        }

        var rollover = button.GetComponent<ButtonRolloverHandler>();
        if (rollover != null)
        {
            if (canOnline)
            {
                // The button's own colours come back once they were greyed; a button never greyed keeps its own (the
                // handler's defaults would paint it white, with a green of no menu's).
                if (_onlineColors is { } colors)
                {
                    rollover.OverColor = colors.Over;
                    rollover.ChangeOutColor(colors.Out);
                }
            }
            else
            {
                if (rollover.OutColor != ButtonRolloverHandler.DisabledColor)
                {
                    _onlineColors = (rollover.OutColor, rollover.OverColor);
                }

                rollover.SetDisabledColors();
            }
        }

        var passive = button.GetComponent<PassiveButton>();
        if (passive != null)
        {
            passive.Enabled = canOnline;
        }
    }

    private static GameObject? FindActive(string name) =>
        World.Current.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(o => o.Name == name);
}
