/*
 * Builds the account tab once, in its closed place, and gives AccountTab references to every part
 * it later shows, hides or recolours. BuildTab makes the panel, then calls BuildTabHandle,
 * BuildIdCard and BuildSupportId for the pieces that stay outside the account modes, and lays out
 * the guest, offline, full-account and guardian-wait sections itself. Those helpers return their
 * buttons so that BuildTab can add them to the selectable list at the end. The chat-service popup
 * is built along with the tab, while the data popup is built only when its delegate is called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Art;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Accounts;

// The account tab: a panel hanging above the top edge with its handle showing, sliding down when opened.
public static partial class AccountScreens
{
    public const string TabName = "AccountTab";
    public const string HandleName = "AccountTabHandle";
    public const string SupportIdName = "AccountSupportId";

    /// <summary>
    /// The positions below repeat half of this height as 1.35 and half of the handle's height as
    /// 0.2, so a change here has to be carried into TabOpenY, TabClosedY and HandleOffsetY.
    /// </summary>
    public static readonly Vector2 TabSize = new(4.2f, 2.7f);
    public static readonly Vector2 HandleSize = new(1.4f, 0.4f);

    /// <summary>The tab's x and the y of its centre when open; closed, it rests above the screen's top edge.</summary>
    public const float TabX = -3.1f;
    /// <summary>
    /// The screen's top edge is y 3. Open, the centre at 1.65 puts the panel's top exactly on that
    /// edge; closed, the centre at 4.35 puts its bottom there, and only the handle, spanning y 3.0
    /// to 2.6, hangs into view.
    /// </summary>
    public const float TabOpenY = 3f - 1.35f;
    public const float TabClosedY = 3f + 1.35f;

    /// <summary>The tab's depth under the account manager, behind the privacy backdrop.</summary>
    public const float TabZ = 0.8f;

    /// <summary>The handle's centre below the tab's centre.</summary>
    public const float HandleOffsetY = -1.35f - 0.2f;

    private static AccountTab BuildTab(Transform root)
    {
        var tr = TranslationController.Instance;
        // Lies 0.2 behind the tab, so a click on the tab meets the panel first and only a click
        // beside it reaches the closer.
        var closer = Child(root, "AccountTabCloser", new Vector3(0f, 0f, TabZ + 0.2f));
        var closeArea = closer.AddComponent<PointerArea>();
        closeArea.Size = new Vector2(40f, 20f);
        var closeButton = closer.AddComponent<PassiveButton>();
        // The tab starts closed, and an enabled area of this size would take clicks across the
        // whole screen. The tab receives it below as its click-to-close collider.
        closeArea.Enabled = false;

        // Behind the login's backdrop and screens, so it neither shows bright nor takes clicks while they hold the player.
        var body = Panel(root, TabName, TabSize, new Vector3(TabX, TabClosedY, TabZ), transition: false);
        var tab = body.AddComponent<AccountTab>();
        tab.ClosedPosition = new Vector3(TabX, TabClosedY, TabZ);
        tab.OpenPosition = new Vector3(TabX, TabOpenY, TabZ);
        tab.ClickToCloseCollider = closeArea;
        closeButton.OnClick.Add(tab.Close);

        var handleButton = BuildTabHandle(body, tab);

        var (manage, discord) = BuildIdCard(body, root, tab);

        tab.QuickChatInstructions = Label(body.Transform, "QuickChatInstructions", "", new Vector2(0.9f, -0.55f), 0.15f, 2.2f);
        var right = new Vector2(0.9f, 0f);
        var wide = new Vector2(2f, 0.42f);

        // The guest, offline and full-account sections share this same place right of the card, so
        // they overlap if more than one is active.
        var guest = Child(body.Transform, "GuestPanel", new Vector3(right, -0.1f));
        tab.GuestMode = guest;
        var guestSignIn = Button(guest.Transform, "GuestSignIn", tr.GetString(StringNames.SignIn), new Vector2(0f, 0.9f), tab.SignIn, wide);
        var guestOffline = Button(guest.Transform, "GuestGoOffline", tr.GetString(StringNames.GoOffline), new Vector2(0f, 0.4f), tab.LogOutOfGuestMode, wide);
        var guestName = Button(guest.Transform, "GuestRandomName", tr.GetString(StringNames.RandomizeName), new Vector2(0f, -0.1f), tab.RandomizeName, wide);

        var offline = Child(body.Transform, "OfflinePanel", new Vector3(right, -0.1f));
        tab.OfflineMode = offline;
        var offlineSignIn = Button(offline.Transform, "OfflineSignIn", tr.GetString(StringNames.SignIn), new Vector2(0f, 0.9f), tab.SignIn, wide);
        var offlineGuest = Button(offline.Transform, "OfflinePlayAsGuest", tr.GetString(StringNames.PlayAsGuest), new Vector2(0f, 0.4f), tab.SignInToGuestMode, wide);

        var full = Child(body.Transform, "FullAccountPanel", new Vector3(right, -0.1f));
        var fullAccount = full.AddComponent<FullAccount>();
        tab.LoggedInMode = fullAccount;
        // This button and the next take the same spot. FullAccount gets both objects, so that it
        // can choose which one shows.
        var randomName = Button(full.Transform, "FullRandomName", tr.GetString(StringNames.RandomizeName), new Vector2(0f, 0.9f), tab.RandomizeName, wide);
        var editName = Button(full.Transform, "FullEditName", tr.GetString(StringNames.ChangeName), new Vector2(0f, 0.9f), tab.ChangeName, wide);
        fullAccount.RandomizeNameButton = randomName.GameObject;
        fullAccount.EditNameButton = editName.GameObject;

        // Only a full account has a choice of chat mode; the control greys itself where free chat is not allowed.
        // It reads the free-chat rule, which stores quick chat only when it refuses, each time it is shown, so it
        // is made hidden: the rule is first asked when the tab shows a full account, not as the menu is built.
        full.SetActive(false);
        var chatMode = ChatModeCycle.Build(full.Transform, new Vector2(wide.X, 0.4f));
        chatMode.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        tab.SelectableObjects.Add(chatMode.GetComponent<PassiveButton>()!);

        // Centred on the tab and up to 3.8 wide, so unlike the other sections it also runs across
        // the card's side.
        var waiting = Child(body.Transform, "WaitingForGuardianPanel", new Vector3(0f, 0f, -0.1f));
        tab.WaitingForGuardian = waiting;
        Label(waiting.Transform, "GuardianWaitText", tr.GetString(StringNames.GuardianWait), new Vector2(0f, 1.05f), 0.2f, 3.8f);
        tab.GuardianEmailText = Label(waiting.Transform, "GuardianEmailText", "", new Vector2(0f, 0.45f), 0.22f, 3.8f);
        var resend = Button(waiting.Transform, "GuardianResend", tr.GetString(StringNames.EmailResend), new Vector2(-1f, -0.3f), tab.ResendEmail, wide);
        var edit = Button(waiting.Transform, "GuardianEdit", tr.GetString(StringNames.EmailEdit), new Vector2(1f, -0.3f), tab.EditGuardianEmail, wide);
        tab.ResendEmailButton = resend.GameObject;

        tab.VeryBadErrorText = Label(body.Transform, "MissingLibraryText", "", new Vector2(0.9f, 0.6f), 0.18f, 2.2f);

        var supportButton = BuildSupportId(body);

        // Every section offers at least one candidate, so there is one to select whichever section
        // is active: one each for guest, offline and guardian wait, and two for the full account,
        // whose name buttons share a place.
        tab.PotentialDefaultSelections.AddRange([guestSignIn, offlineSignIn, randomName, editName, resend]);
        tab.SelectableObjects.AddRange([guestSignIn, guestOffline, guestName, offlineSignIn, offlineGuest, randomName, editName, resend, edit, manage, supportButton, handleButton]);
        tab.SelectableObjects.Add(discord);
        // Comes last, when the sections have been assigned, so the tab has references to all of
        // them to switch off.
        tab.TurnAllSectionsOff();
        return tab;
    }

    private static PassiveButton BuildTabHandle(GameObject body, AccountTab tab)
    {
        var handle = Child(body.Transform, HandleName, new Vector3(0f, HandleOffsetY, -0.05f));
        var handleShape = handle.AddComponent<ShapeRenderer>();
        handleShape.SetShape(Shape.Rectangle(Vector2.Zero, HandleSize, Color.White));
        // The first tint comes from the login status stored at build time. The renderer is handed
        // to the tab below, which can then recolour it.
        handleShape.Color = AccountTab.TintOf(Quorvane.Core.Storage.SaveManager.AccountLoginStatus);
        var handleLabel = Label(handle.Transform, HandleName + "Label", TranslationController.Instance.GetString(StringNames.Account), new Vector2(0f, 0.13f), 0.22f);
        handleLabel.Color = Color.FromBytes(0x10, 0x12, 0x1C);
        handle.AddComponent<PointerArea>().Size = HandleSize;
        var handleButton = handle.AddComponent<PassiveButton>();
        handleButton.OnClick.Add(tab.Toggle);
        tab.ActualTabSprite = handleShape;
        // The handle is also the back button, so going back runs Toggle, as a click on the handle
        // does.
        tab.BackButton = handleButton;
        return handleButton;
    }

    // The player's card: the name, the figure, the data button and the social-link button.
    private static (PassiveButton Manage, PassiveButton Discord) BuildIdCard(GameObject body, Transform root, AccountTab tab)
    {
        var card = Child(body.Transform, "IdCard", new Vector3(-1.1f, 0.35f, -0.1f));
        tab.IdCard = card;
        tab.UserName = Label(card.Transform, "AccountUserName", "", new Vector2(0f, 0.85f), 0.26f);
        var figure = PoolablePlayer.Create(card.World, card.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, -0.05f, -0.1f);
        figure.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        // The card has its own name label, so the figure's is switched off to avoid showing the
        // name twice; a figure without one is left as it is.
        figure.NameText?.GameObject.SetActive(false);
        tab.PlayerImage = figure;
        var manage = Button(card.Transform, "AccountManageData", "My data", new Vector2(0f, -0.75f), static () => { }, new Vector2(1.4f, 0.4f));
        var manageData = manage.GameObject.AddComponent<ManageDataCollectionButton>();
        // A delegate rather than a finished popup: each call builds a new one under the root, not
        // under the card, so the popup does not move with the tab.
        manageData.PopupBlueprint = () => BuildDataPopup(root);
        // The component that handles the click sits on the button's own object, so the button had
        // to exist first with an empty click, which is replaced here.
        manage.OnClick.Clear();
        manage.OnClick.Add(manageData.ManageData);
        var discord = BuildDiscordButton(card.Transform, root);
        return (manage, discord);
    }

    // The support-id label, which counts clicks down to showing the account's id.
    private static PassiveButton BuildSupportId(GameObject body)
    {
        var support = Child(body.Transform, SupportIdName, new Vector3(0f, -1.0f, -0.1f));
        var supportText = support.AddComponent<TextRenderer>();
        supportText.FontSize = 0.15f;
        supportText.Alignment = TextAlignment.Center;
        supportText.Color = Color.FromBytes(0xB8, 0xC4, 0xE8);
        support.AddComponent<PointerArea>().Size = new Vector2(3.8f, 0.3f);
        support.Transform.LocalPosition = new Vector3(0f, -0.95f, -0.1f);
        var supportButton = support.AddComponent<PassiveButton>();
        var puid = support.AddComponent<ShowPUID>();
        puid.Text = supportText;
        supportButton.OnClick.Add(puid.ShowPUIDCountdown);
        return supportButton;
    }

    /// <summary>
    /// Unlike the screens, this popup is left active and opens its menu while being built, so it
    /// must be called only when the popup is to appear.
    /// </summary>
    private static GenericPopup BuildDataPopup(Transform root)
    {
        var panel = Panel(root, "AccountDataPopup", new Vector2(3.6f, 1.6f), new Vector3(0f, 0f, -2f), transition: false);
        var popup = panel.AddComponent<GenericPopup>();
        // Each opening builds a fresh popup, so a closed one is destroyed instead of being kept
        // hidden.
        popup.DestroyOnClose = true;
        popup.TextArea = Label(panel.Transform, "AccountDataPopupText", "", new Vector2(0f, 0.5f), 0.22f, 3.2f);
        var close = Button(panel.Transform, "AccountDataPopupClose", TranslationController.Instance.GetString(StringNames.Close), new Vector2(0f, -0.4f), popup.Close);
        // The close button is the back button, the default and the only selectable, so keyboard
        // and gamepad have just that one way out.
        ControllerManager.Instance.OpenOverlayMenu(panel.Name, close, close, [close]);
        return popup;
    }
}
