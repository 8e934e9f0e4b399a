/*
 * Slides an account panel between a closed and an open position and shows the section that fits
 * the stored login status. Update watches the toggle key and gamepad button and calls Toggle,
 * which leads to Open or Close; both move the panel by a coroutine and register or remove it as an
 * overlay menu under its Name. UpdateVisuals rebuilds the content from SaveManager: it hides the
 * sections, then turns on those of the current status. The account actions are passed on to
 * EOSManager and AccountManager, so the panel keeps no account state of its own beyond what its
 * widgets display.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Services;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>
/// The tab that slides down from the top of the menus: the player's name, figure and account state, and the account
/// actions. Its handle is tinted by the login status.
/// </summary>
public sealed class AccountTab : Behaviour, IAccountTab
{
    public static readonly Color OfflineTint = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color GuestTint = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Color LoggedInTint = new(0f, 1f, 0f, 1f);
    public static readonly Color WaitingTint = new(0f, 1f, 1f, 1f);

    public const float SlideDuration = 0.2f;

    public TextRenderer? UserName { get; set; }

    public PoolablePlayer? PlayerImage { get; set; }

    public TextRenderer? QuickChatInstructions { get; set; }

    public GameObject? GuestMode { get; set; }

    public GameObject? OfflineMode { get; set; }

    public FullAccount? LoggedInMode { get; set; }

    public GameObject? WaitingForGuardian { get; set; }

    public TextRenderer? GuardianEmailText { get; set; }

    /// <summary>The name-editing popup.</summary>
    public GameObject? EditNameScreen { get; set; }

    public GameObject? IdCard { get; set; }

    /// <summary>The handle, tinted by status.</summary>
    public Renderer? ActualTabSprite { get; set; }

    public GameObject? ResendEmailButton { get; set; }

    public GameObject? SignIntoAccountButton { get; set; }

    public GameObject? AskForGuardianEmailButton { get; set; }

    public TextRenderer? VeryBadErrorText { get; set; }

    /// <summary>The catch-all area that closes the tab; enabled while it is open.</summary>
    public PointerArea? ClickToCloseCollider { get; set; }

    public UiElement? BackButton { get; set; }

    public List<UiElement> PotentialDefaultSelections { get; } = [];

    public List<UiElement> SelectableObjects { get; } = [];

    public Vector3 ClosedPosition { get; set; }

    public Vector3 OpenPosition { get; set; }

    /// <summary>
    /// Flips as soon as Open or Close is called, not when the slide ends, so a toggle in mid-slide
    /// reverses the movement.
    /// </summary>
    public bool IsOpen { get; private set; }

    /// <summary>The first candidate that is active and enabled; null when none is.</summary>
    public UiElement? DefaultSelection => PotentialDefaultSelections.FirstOrDefault(e => e.IsActiveAndEnabled);

    /// <summary>The key that opens and closes the tab; its handle is out of the way of the menu's own buttons.</summary>
    public const Key ToggleKey = Key.Tab;

    /// <summary>The gamepad button that opens and closes the tab.</summary>
    public const GamepadButton ToggleButton = GamepadButton.Back;

    /// <summary>The handle's tint for a login status.</summary>
    public static Color TintOf(AccountLoginStatus status) => status switch
    {
        AccountLoginStatus.Guest => GuestTint,
        AccountLoginStatus.LoggedIn => LoggedInTint,
        AccountLoginStatus.WaitingForParent => WaitingTint,
        _ => OfflineTint,
    };

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>
    /// Refreshes the content before it registers the overlay, because DefaultSelection picks the
    /// first active candidate and UpdateVisuals decides which sections are active.
    /// </summary>
    public void Open()
    {
        if (ClickToCloseCollider != null)
        {
            ClickToCloseCollider.Enabled = true;
        }

        UpdateVisuals();
        IsOpen = true;
        // Ends a slide still under way, so two movements do not fight over the position. The new
        // one starts from the current position, which avoids a jump.
        StopAllCoroutines();
        StartCoroutine(PanelMove.CoMove(Transform, Transform.LocalPosition, OpenPosition, SlideDuration, null));
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultSelection, SelectableObjects);
    }

    public void Close()
    {
        if (ClickToCloseCollider != null)
        {
            ClickToCloseCollider.Enabled = false;
        }

        IsOpen = false;
        StopAllCoroutines();
        StartCoroutine(PanelMove.CoMove(Transform, Transform.LocalPosition, ClosedPosition, SlideDuration, null));
        // Must use the same Name that Open registered, or the overlay entry would stay behind.
        ControllerManager.Instance.CloseOverlayMenu(Name);
    }

    /// <summary>
    /// IdCard is not among these sections, so callers have to set it themselves after this call.
    /// </summary>
    public void TurnAllSectionsOff()
    {
        LoggedInMode?.GameObject.SetActive(false);
        GuestMode?.SetActive(false);
        WaitingForGuardian?.SetActive(false);
        VeryBadErrorText?.GameObject.SetActive(false);
        OfflineMode?.SetActive(false);
    }

    /// <summary>
    /// Copies the stored name into the label. UpdateVisuals relies on this having run before it
    /// tests the label for an empty name.
    /// </summary>
    public void UpdateNameDisplay()
    {
        if (UserName != null)
        {
            UserName.Text = SaveManager.PlayerName;
        }

        PlayerImage?.UpdateFromSaveManager();
    }

    public void UpdateGuardianEmailText()
    {
        var email = SaveManager.GuardianEmail;
        if (GuardianEmailText != null)
        {
            GuardianEmailText.Text = email;
        }

        // There is nothing to send again without a stored address, so the button is hidden when
        // the address is null or empty.
        ResendEmailButton?.SetActive(!string.IsNullOrEmpty(email));
    }

    /// <summary>
    /// Passing false does more than swap buttons: FullAccount then also has AccountManager check
    /// and regenerate the name. Without a LoggedInMode panel the permission is not even queried.
    /// </summary>
    public void UpdateKidAccountCanChangeName() => LoggedInMode?.CanSetCustomName(AccountManager.Instance.CanMinorSetCustomDisplayName());

    /// <summary>
    /// Replaces whatever section is showing with the error text and keeps the name card visible.
    /// UpdateVisuals ends up here when the status is Offline and there is no platform interface,
    /// which undoes the offline section it has just turned on.
    /// </summary>
    public void SetDLLErrorMode()
    {
        TurnAllSectionsOff();
        AccountManager.Instance.RandomizeName();
        IdCard?.SetActive(true);
        if (VeryBadErrorText != null)
        {
            VeryBadErrorText.GameObject.SetActive(true);
            VeryBadErrorText.Text = TranslationController.Instance.GetString(StringNames.DLLNotFoundAccountError);
        }
    }

    /// <summary>Shows the panel, tint and instructions of the stored status.</summary>
    public void UpdateVisuals()
    {
        // Clearing first lets each case below turn on just its own section, with no need to know
        // which status was shown before.
        TurnAllSectionsOff();
        UpdateNameDisplay();
        var quickOnly = SaveManager.ChatModeType == (int)QuickChatModes.QuickChatOnly;
        if (!quickOnly && QuickChatInstructions != null)
        {
            QuickChatInstructions.Text = string.Empty;
        }

        // Tests the label rather than the save, so it depends on the UpdateNameDisplay call above.
        // An empty stored name leads to a random one.
        if (UserName != null && string.IsNullOrEmpty(UserName.Text))
        {
            AccountManager.Instance.RandomizeName();
        }

        var tr = TranslationController.Instance;
        var eos = EOSManager.Instance;
        switch (SaveManager.AccountLoginStatus)
        {
            case AccountLoginStatus.Offline:
                Log.Info("*******************updating to OFFLINE MODE");
                Tint(OfflineTint);
                IdCard?.SetActive(true);
                OfflineMode?.SetActive(true);
                if (eos.GetPlatformInterface() == null)
                {
                    SetDLLErrorMode();
                }

                break;
            case AccountLoginStatus.Guest:
                Log.Info("*******************updating to GUEST MODE");
                Tint(GuestTint);
                if (quickOnly)
                {
                    Instructions(tr.GetString(StringNames.QuickChatInstructionsStart) + " " + tr.GetString(StringNames.QuickChatInstructionsGuest));
                }

                IdCard?.SetActive(true);
                GuestMode?.SetActive(true);
                break;
            case AccountLoginStatus.LoggedIn:
                Log.Info("*******************updating to LOGGED IN MODE");
                Tint(LoggedInTint);
                if (quickOnly)
                {
                    // Adults get the full instructions, and so do minors who are allowed free
                    // chat; a minor without that permission gets the child text.
                    var full = !eos.IsMinor() || eos.IsFreechatAllowed();
                    Instructions(tr.GetString(StringNames.QuickChatInstructionsStart) + " "
                        + tr.GetString(full ? StringNames.QuickChatInstructionsFull : StringNames.QuickChatInstructionsChild));
                }

                IdCard?.SetActive(true);
                LoggedInMode?.GameObject.SetActive(true);
                LoggedInMode?.UpdateLoggedInAccountVisuals();
                break;
            case AccountLoginStatus.WaitingForParent:
                Log.Info("*******************updating to WAITING FOR PARENT MODE");
                Tint(WaitingTint);
                WaitingForGuardian?.SetActive(true);
                if (GuardianEmailText != null)
                {
                    var email = SaveManager.GuardianEmail;
                    // Shows a translated placeholder when no address is stored, whereas
                    // UpdateGuardianEmailText would leave the field blank.
                    GuardianEmailText.Text = string.IsNullOrEmpty(email) ? tr.GetString(StringNames.GuardianEmail) : email;
                }

                // The one status that hides the name card, which is why the other cases turn it on
                // explicitly: the card may still be hidden from an earlier wait for a guardian.
                IdCard?.SetActive(false);
                break;
        }
    }

    public void SignIn() => EOSManager.Instance.LoginFromAccountTab();

    public void SignInToGuestMode() => EOSManager.Instance.LoginToGuestModeFromAccountTab();

    public void LogOutOfGuestMode() => EOSManager.Instance.LogOutOfGuestModeFromAccountTab();

    public void RandomizeName() => AccountManager.Instance.RandomizeName();

    public void ChangeName() => EditNameScreen?.SetActive(true);

    /// <summary>Sends the address again; the confirmation follows the service's answer.</summary>
    public void ResendEmail() => EOSManager.Instance.UpdateGuardianEmail();

    public void EditGuardianEmail() => StartCoroutine(AccountManager.Instance.EditGuardianEmail());

    protected override void Update()
    {
        base.Update();

        // Only over the menu itself: not while the login flow or one of its dialogs holds the player.
        if (!EOSManager.Instance.LoginFlowFinished || (!IsOpen && ControllerManager.Instance.OpenMenuCount > 1))
        {
            // The menu count matters only while the tab is closed: it will not open with two or
            // more menus open, but an open tab can still be closed whatever is stacked with it.
            return;
        }

        var input = World.Input;
        var pressed = input.WasKeyPressed(ToggleKey);
        // Stops at the first press found, so the key and several gamepads pressed in the same
        // frame toggle the tab once instead of cancelling each other out.
        for (var pad = 0; pad < InputSnapshot.MaxGamepads && !pressed; pad++)
        {
            pressed = input.WasGamepadPressed(pad, ToggleButton);
        }

        if (pressed)
        {
            Toggle();
        }
    }

    private void Tint(Color color)
    {
        if (ActualTabSprite != null)
        {
            ActualTabSprite.Color = color;
        }
    }

    /// <summary>
    /// Used for the quick-chat-only texts of guests and logged-in players. It also refreshes the
    /// resend button, even when there is no instructions label to fill.
    /// </summary>
    private void Instructions(string text)
    {
        if (QuickChatInstructions != null)
        {
            QuickChatInstructions.Text = text;
        }

        ResendEmailButton?.SetActive(!string.IsNullOrEmpty(SaveManager.GuardianEmail));
    }
}
