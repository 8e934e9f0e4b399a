using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Client;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Popups;

/// <summary>Shown while a joined game waits for its host to come back; its one button leaves the game.</summary>
public sealed class WaitForHostPopup : DestroyableSingleton<WaitForHostPopup>
{
    public const string ObjectName = "WaitForHostPopup";

    private bool _menuOpen;

    /// <summary>The visible part; hidden until the server asks the client to wait.</summary>
    public GameObject? Content { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public bool IsShown => Content != null && Content.ActiveSelf;

    /// <summary>Shows the popup, but only once the client has a place in the game (an id above 0).</summary>
    public void Show()
    {
        var client = QuorvaneClient.Instance;
        if (client == null || client.ClientId <= 0)
        {
            return;
        }

        Content?.SetActive(true);
        if (!_menuOpen)
        {
            _menuOpen = ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, null, DefaultButtonSelected, DefaultButtonSelected == null ? [] : [DefaultButtonSelected]);
        }
    }

    public void Hide()
    {
        Content?.SetActive(false);
        if (_menuOpen)
        {
            ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
            _menuOpen = false;
        }
    }

    /// <summary>The exit button: leaves the game without a message.</summary>
    public void ExitGame()
    {
        QuorvaneClient.Instance?.ExitGame(DisconnectReasons.ExitGame);
        Hide();
    }

    protected override void OnDestroy()
    {
        Hide();
        base.OnDestroy();
    }
}
