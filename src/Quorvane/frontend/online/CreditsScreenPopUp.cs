/*
 * Keeps the controller manager in step with the popup's visibility: activating the object opens an
 * overlay menu under its name, and deactivating it, which is all Close does, closes that menu by
 * the same name.
 */
using Engine.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Online;

/// <summary>The credits popup: its only work is taking part in menu navigation while it is shown.</summary>
public sealed class CreditsScreenPopUp : Behaviour
{
    public const string CreditsText =
        "Quorvane\n\n" +
        "Made by the Quorvane developers.\n" +
        "Drawing and windows: Raylib-cs (zlib licence).\n" +
        "Physics: Aether.Physics2D (MIT licence).\n\n" +
        "Text is set in Inter by Rasmus Andersson,\n" +
        "used under the SIL Open Font Licence 1.1\n" +
        "(its text ships beside the font files).";

    public UiElement? BackButton { get; set; }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// BackButton is passed twice, as the way out and as the element selected first.
    /// </summary>
    protected override void OnEnable() => ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, BackButton);

    protected override void OnDisable() => ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
}
