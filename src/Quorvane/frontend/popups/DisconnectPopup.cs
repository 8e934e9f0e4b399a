using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Client;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using VornNet;

namespace Quorvane.Frontend.Popups;

/// <summary>
/// The one place where a refusal or a lost connection is explained: it turns the game client's last disconnect
/// reason into a message. Every menu scene and the game scene hold one, placed active, so a scene loaded after a
/// disconnect shows the reason at once, or hides itself when there is none.
/// </summary>
public sealed class DisconnectPopup : DestroyableSingleton<DisconnectPopup>, IDisconnectPopup
{
    public const string ObjectName = ControllerManager.DISCONNECT_POPUP_MENUNAME;

    private bool _activatedOnce;

    public TextRenderer? TextArea { get; set; }

    /// <summary>The gamepad menu the popup opens while it is visible.</summary>
    public ControllerNavMenu? Menu { get; set; }

    /// <summary>Whether the popup is up.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The message of <paramref name="reason"/> as the table gives it; null where the popup stays hidden.</summary>
    public static string? MessageFor(DisconnectReasons reason, GameModes mode, int gameId, string? customText)
    {
        var translation = TranslationController.Instance;
        var code = GameCode.IntToGameName(gameId);
        return reason switch
        {
            DisconnectReasons.ExitGame or DisconnectReasons.Destroy => null,
            DisconnectReasons.GameFull => translation.GetString(StringNames.ErrorFullGame),
            DisconnectReasons.GameStarted => translation.GetString(StringNames.ErrorStartedGame),
            DisconnectReasons.GameNotFound or DisconnectReasons.IncorrectGame => translation.GetString(StringNames.ErrorNotFoundGame),
            DisconnectReasons.IncorrectVersion => translation.GetString(StringNames.ErrorIncorrectVersion),
            DisconnectReasons.Banned => code == null ? translation.GetString(StringNames.ErrorBannedNoCode) : translation.GetString(StringNames.ErrorBanned, code),
            DisconnectReasons.Kicked => code == null ? translation.GetString(StringNames.ErrorKickedNoCode) : translation.GetString(StringNames.ErrorKicked, code),
            DisconnectReasons.InvalidName => translation.GetString(StringNames.ErrorInvalidName, SaveManager.PlayerName),
            DisconnectReasons.Hacking => translation.GetString(StringNames.ErrorHacking),
            DisconnectReasons.NotAuthorized => translation.GetString(StringNames.ErrorNotAuthenticated),
            DisconnectReasons.Error => translation.GetString(mode == GameModes.OnlineGame ? StringNames.ErrorGenericOnlineDisconnect : StringNames.ErrorGenericLocalDisconnect),
            DisconnectReasons.ServerRequest => translation.GetString(StringNames.ErrorInactivity),
            DisconnectReasons.ServerFull => translation.GetString(StringNames.ErrorServerOverload),
            DisconnectReasons.IntentionalLeaving => translation.GetString(StringNames.ErrorIntentionalLeaving, StatsManager.Instance.BanMinutesLeft),
            DisconnectReasons.FocusLost => translation.GetString(StringNames.ErrorFocusLost),
            _ => string.IsNullOrWhiteSpace(customText) ? translation.GetString(StringNames.ErrorUnknown) : customText,
        };
    }

    /// <summary>Shows the message of the game client's last disconnect reason, or hides the popup when it has none.</summary>
    public void Show()
    {
        _activatedOnce = true;
        if (WaitForHostPopup.InstanceExists)
        {
            WaitForHostPopup.Instance.Hide();
        }

        var client = QuorvaneClient.Instance;
        var message = client == null ? null : MessageFor(client.LastDisconnectReason, client.GameMode, client.GameId, client.LastCustomDisconnect);
        if (message == null)
        {
            Close();
            return;
        }

        Display(message);
    }

    /// <summary>Shows <paramref name="text"/> as it stands, untranslated.</summary>
    public void ShowCustom(string text)
    {
        _activatedOnce = true;
        Display(text);
    }

    public void Close()
    {
        _activatedOnce = true;
        Menu?.CloseMenu();
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_activatedOnce && IsRegisteredInstance)
        {
            Show();
        }
    }

    private void Display(string text)
    {
        if (TextArea != null)
        {
            TextArea.Text = text;
        }

        GameObject.SetActive(true);
        Menu?.OpenMenu();
    }
}
