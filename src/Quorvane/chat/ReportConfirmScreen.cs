/*
 * Tells the player that a report was sent: Show fills in the reported player and opens the overlay
 * under MenuName, and Hide closes it under that same name.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>Says that a report went out.</summary>
public sealed class ReportConfirmScreen : Behaviour
{
    public const string MenuName = "ReportConfirmScreen";

    public TextRenderer? NameText { get; set; }

    public SpriteRenderer? PlayerIcon { get; set; }

    public UiElement? BackButton { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(string playerName, int colorId)
    {
        ReportReasonScreen.ShowPlayer(NameText, PlayerIcon, playerName, colorId);
        GameObject.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(MenuName, BackButton, BackButton);
    }

    public void Hide()
    {
        // Hiding an already hidden screen does nothing, so CloseOverlayMenu is not called again
        // for an overlay that has gone.
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(false);
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
    }
}
