using System.Numerics;
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

// The chat-service link's parts of the account screens: the tab's link button and the popup that says the account is
// already linked.
public static partial class AccountScreens
{
    public const string DiscordPopupName = "DiscordPopup";
    /// <summary>
    /// Its one button. Not named as a close button: those hide while a gamepad is in use, and this one is also the
    /// popup's back button, which the gamepad's cancel presses.
    /// </summary>
    public const string DiscordPopupOkName = "DiscordPopupOk";

    /// <summary>The link button's place on the id card, right of the figure.</summary>
    public static readonly Vector3 DiscordButtonPlace = new(0.66f, -0.02f, -0.15f);

    private static PassiveButton BuildDiscordButton(Transform card, Transform root) =>
        DiscordButton.Build(card, DiscordButtonPlace, BuildDiscordPopup(root));

    /// <summary>Hidden until shown; while shown it is the menu the keyboard and gamepad work, and its button or the gamepad's cancel hides it.</summary>
    private static GenericPopup BuildDiscordPopup(Transform root)
    {
        // Below the open tab and its handle, so the two panels do not run into each other.
        var panel = Panel(root, DiscordPopupName, new Vector2(3.2f, 1.5f), new Vector3(0f, -0.95f, -2.5f), transition: false);
        var popup = panel.AddComponent<GenericPopup>();
        popup.TextArea = Label(panel.Transform, DiscordPopupName + "Text", "", new Vector2(0f, 0.45f), 0.26f, 2.9f);
        var ok = Button(panel.Transform, DiscordPopupOkName, TranslationController.Instance.GetString(StringNames.Okay), new Vector2(0f, -0.35f), popup.Close);

        // Switched off before its navigation joins, so building it opens no menu.
        panel.SetActive(false);
        var navigation = panel.AddComponent<SinglePopHelp>();
        navigation.BackButton = ok;
        navigation.DefaultButtonSelected = ok;
        navigation.ControllerSelectable = [ok];
        return popup;
    }
}
