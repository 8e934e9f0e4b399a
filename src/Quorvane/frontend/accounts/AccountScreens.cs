/*
 * Creates the account screens on first demand and hands them to the account manager, which keeps
 * the references. EnsureBuilt is the way in; it calls Build only while the manager has no tab.
 * Build places the root, then runs one builder per screen, and each builder makes its panel, adds
 * the screen's component, wires the buttons to that component's methods and leaves the object
 * switched off. The tab is the exception: it stays active in its closed place. Depth decides what
 * covers what, with smaller z nearer the player.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Names;
using Quorvane.Frontend.Popups;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Accounts;

/// <summary>
/// Builds the account manager's screens, once per run, under the account manager's object, which survives scene
/// loads: the privacy notice over its backdrop, the age gate, the sign-in choice, the result dialogs, the guardian
/// forms, the wait animation, the advertising consent and the account tab.
/// </summary>
public static partial class AccountScreens
{
    public const string PrivacyName = "PrivacyPolicyScreen";
    public const string PrivacyAcceptName = "PrivacyAccept";
    public const string PrivacyBackdropName = "PrivacyPolicyBackdrop";
    public const string AgeGateName = "AgeGateScreen";
    public const string AgeGateConfirmName = "AgeGateConfirm";
    public const string ChoiceName = "SignInChoice";
    public const string SignInButtonName = "SignInButton";
    public const string GuestButtonName = "ContinueGuestButton";
    public const string OfflineButtonName = "ContinueOfflineButton";
    public const string InfoBoxName = "AccountInfoBox";
    public const string InfoCloseName = "AccountInfoClose";
    public const string EmailSentName = "GuardianEmailSent";
    public const string RequestFormName = "GuardianEmailForm";
    public const string EditEmailName = "GuardianEmailEdit";
    public const string EditNameName = "EditNamePopup";
    public const string AdsName = "AdsConsentScreen";

    /// <summary>The privacy notice's fill, distinct from every other panel so a picture can find it.</summary>
    public static readonly Color PrivacyColor = Color.FromBytes(0x23, 0x5C, 0x8C);

    /// <summary>Where the sign-in choice's three buttons sit, in screen units from the centre.</summary>
    public static readonly Vector2 SignInButtonAt = new(0f, 0.2f);
    public static readonly Vector2 GuestButtonAt = new(0f, -0.45f);
    public static readonly Vector2 OfflineButtonAt = new(0f, -1.1f);

    /// <summary>
    /// The screens' own z adds to this: the tab ends at -5.2, the backdrop at -5.5, the privacy
    /// notice at -6, the forms at -6.8 and the info boxes at -7.5. Keep that order, or a backdrop
    /// may cover its screen or a message may open behind a form.
    /// </summary>
    public const float ScreensZ = -6f;

    /// <summary>The account manager with its screens; builds them when the manager has none yet.</summary>
    public static AccountManager EnsureBuilt()
    {
        var manager = AccountManager.Instance;
        // The tab stands as the mark that building has been done, so Build must assign it;
        // otherwise every call would add another set of screens under the same root.
        if (manager.AccountTab == null)
        {
            Build(manager);
        }

        return manager;
    }

    private static void Build(AccountManager manager)
    {
        var root = manager.Transform;
        manager.GameObject.Name = "AccountManager";
        root.Position = new Vector3(0f, 0f, ScreensZ);
        var tr = TranslationController.Instance;

        var tab = BuildTab(root);
        // Hung under the root although the tab owns it, so it stays in the middle of the screen
        // instead of sliding with the tab.
        tab.EditNameScreen = BuildEditName(root, tr).GameObject;
        manager.AccountTab = tab;
        manager.PrivacyPolicyBg = BuildBackdrop(root);
        manager.PrivacyPolicy = BuildPrivacy(root, tr);
        manager.EnterDateOfBirthScreen = BuildAgeGate(root, tr);
        manager.SignInGuestOffline = BuildChoice(root, tr);
        manager.EnterGuardianEmailWindow = BuildRequestForm(root, tr);
        manager.UpdateGuardianEmailWindow = BuildEditEmail(root, tr);
        var emailSent = BuildInfoBox(root, EmailSentName, confirm: true);
        manager.GuardianEmailConfirmWindow = emailSent;
        // The email-sent box has one fixed message, so its texts are filled once here. The general
        // box below keeps empty texts, to be filled for each message.
        SetOneButtonTexts(emailSent, tr.GetString(StringNames.GuardianEmailSent), tr.GetString(StringNames.GuardianCheckEmail), tr.GetString(StringNames.Close));
        manager.GenericInfoDisplayBox = BuildInfoBox(root, InfoBoxName, confirm: false);
        manager.AdsPolicy = BuildAds(root);
        manager.WaitingText = Label(root, "AccountWaitingText", tr.GetString(StringNames.Loading), new Vector2(0f, -2.3f)).GameObject;
        // Label returns an active object, so the waiting text has to be hidden by hand.
        manager.WaitingText.SetActive(false);
        manager.PostLoadWaiting = BuildSpinner(root);
    }

    /// <summary>
    /// A dark sheet at 60 per cent opacity, larger than the screen. It lies behind the privacy
    /// notice and in front of the tab, and its blocker keeps clicks from reaching the tab or the
    /// menu while it is active.
    /// </summary>
    private static GameObject BuildBackdrop(Transform root)
    {
        var backdrop = Child(root, PrivacyBackdropName, new Vector3(0f, 0f, 0.5f));
        var shape = backdrop.AddComponent<ShapeRenderer>();
        shape.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(40f, 20f), Color.White));
        shape.Color = Backdrop;
        backdrop.AddComponent<PointerArea>().Size = new Vector2(40f, 20f);
        backdrop.AddComponent<ClickBlocker>();
        backdrop.SetActive(false);
        return backdrop;
    }

    private static PrivacyPolicyScreen BuildPrivacy(Transform root, TranslationController tr)
    {
        var size = new Vector2(5.6f, 3.2f);
        var panel = Panel(root, PrivacyName, size, Vector3.Zero);
        var shapes = panel.GetComponent<ShapeRenderer>()!;
        // Replaces the fill that Panel added first; the outline at index 1 stays, so the size must
        // match the one given to Panel.
        shapes.Shapes[0] = Shape.Rectangle(Vector2.Zero, size, PrivacyColor);
        Label(panel.Transform, "PrivacyTitle", tr.GetStringWithDefault(StringNames.PrivacyPolicyTitle, "Privacy Policy"), new Vector2(0f, 1.35f), 0.34f);
        Label(panel.Transform, "PrivacyText", tr.GetStringWithDefault(StringNames.PrivacyPolicyText, "Please read and accept our privacy policy to play online."), new Vector2(0f, 0.7f), 0.24f, size.X - 0.6f);
        var screen = panel.AddComponent<PrivacyPolicyScreen>();
        // Accept is also set as the back button, so going back closes the notice in the same way
        // as accepting; no other button is offered.
        screen.BackButton = Button(panel.Transform, PrivacyAcceptName, tr.GetStringWithDefault(StringNames.Accept, "Accept"), new Vector2(0f, -1f), screen.Close);
        panel.SetActive(false);
        return screen;
    }

    private static SignInGuestOfflineChoice BuildChoice(Transform root, TranslationController tr)
    {
        var panel = Panel(root, ChoiceName, new Vector2(5f, 3.6f), new Vector3(0f, 0f, -0.5f));
        var choice = panel.AddComponent<SignInGuestOfflineChoice>();
        Label(panel.Transform, "SignInChoiceTitle", tr.GetString(StringNames.LogInTitle), new Vector2(0f, 1.6f), 0.32f);
        choice.MainTextText = Label(panel.Transform, "SignInChoiceText", tr.GetString(StringNames.LogInInfoText), new Vector2(0f, 1.1f), 0.2f, 4.4f);
        var wide = new Vector2(2.8f, 0.5f);
        // The three buttons get empty clicks, since this builder attaches no action to them; the
        // references on the choice component let one be attached later. They are 0.5 tall and 0.65
        // apart, which leaves 0.15 between them.
        choice.SignInButton = Button(panel.Transform, SignInButtonName, tr.GetString(StringNames.SignIn), SignInButtonAt, static () => { }, wide);
        choice.SignInButtonText = choice.SignInButton.GetComponentInChildren<TextRenderer>();
        choice.ContinueGuestButton = Button(panel.Transform, GuestButtonName, tr.GetString(StringNames.PlayAsGuest), GuestButtonAt, static () => { }, wide);
        choice.ContinueOfflineButton = Button(panel.Transform, OfflineButtonName, tr.GetString(StringNames.ContinueOffline), OfflineButtonAt, static () => { }, wide);
        panel.SetActive(false);
        return choice;
    }

    /// <summary>
    /// Makes a box with a title, a body and one button, all with empty texts, in front of the forms
    /// so that a message can appear over them. The caller fills in the texts, and confirm only sets
    /// the flag on the box.
    /// </summary>
    private static InfoTextBox BuildInfoBox(Transform root, string name, bool confirm)
    {
        var panel = Panel(root, name, new Vector2(5f, 2.6f), new Vector3(0f, 0f, -1.5f));
        var box = panel.AddComponent<InfoTextBox>();
        box.TitleTexxt = Label(panel.Transform, name + "Title", "", new Vector2(0f, 1.05f), 0.32f);
        box.BodyText = Label(panel.Transform, name + "Body", "", new Vector2(0f, 0.5f), 0.22f, 4.4f);
        // Only the general box gets the fixed name AccountInfoClose; any other derives it, so
        // GuardianEmailSent gives GuardianEmailSentClose.
        var button = Button(panel.Transform, name == InfoBoxName ? InfoCloseName : name + "Close", "", new Vector2(0f, -0.8f), static () => { });
        box.Button1 = button;
        box.Button1Trans = button.Transform;
        box.Button1Text = button.GetComponentInChildren<TextRenderer>();
        box.IsConfirmWindow = confirm;
        button.OnClick.Clear();
        button.OnClick.Add(box.Close);
        panel.SetActive(false);
        return box;
    }

    /// <summary>
    /// Needs a box from BuildInfoBox, which assigns all three text renderers; with any of them null
    /// the assignment would throw.
    /// </summary>
    private static void SetOneButtonTexts(InfoTextBox box, string title, string body, string button)
    {
        box.TitleTexxt!.Text = title;
        box.BodyText!.Text = body;
        box.Button1Text!.Text = button;
    }

    private static PermissionsRequest BuildRequestForm(Transform root, TranslationController tr)
    {
        var panel = Panel(root, RequestFormName, new Vector2(5.2f, 3.6f), new Vector3(0f, 0f, -0.8f));
        var form = panel.AddComponent<PermissionsRequest>();
        Label(panel.Transform, "GuardianFormTitle", tr.GetString(StringNames.PermissionRequired), new Vector2(0f, 1.6f), 0.3f);
        Label(panel.Transform, "GuardianFormText", tr.GetString(StringNames.NeedPermissionText), new Vector2(0f, 1.15f), 0.18f, 4.6f);
        // The form gets the checking components and not the text boxes; each component reaches its
        // box through NameSource. The boxes themselves are kept only to find their navigation
        // buttons.
        var email = EmailBox(panel.Transform, "GuardianEmailField", new Vector2(0f, 0.2f), out var emailCheck);
        var confirm = EmailBox(panel.Transform, "GuardianEmailConfirmField", new Vector2(0f, -0.4f), out var confirmCheck);
        form.EmailText = emailCheck;
        form.EmailConfirmText = confirmCheck;
        var send = Button(panel.Transform, "GuardianEmailSend", tr.GetString(StringNames.Send), new Vector2(-1.1f, -1.25f), form.SendEmail);
        var without = Button(panel.Transform, "GuardianContinueWithout", tr.GetString(StringNames.GuestContinue), new Vector2(1.1f, -1.25f), form.ContinueWithout);
        form.DefaultSelection = FieldButton(email);
        // Going back counts as continuing without a guardian's email, not as a plain close.
        form.BackButton = without;
        // Listed from top to bottom and then left to right. FieldButton finds the same button on
        // each call, so the default selection is one of the listed objects.
        form.SelectableObjects.AddRange([FieldButton(email), FieldButton(confirm), send, without]);
        panel.SetActive(false);
        return form;
    }

    private static UpdateGuardianEmail BuildEditEmail(Transform root, TranslationController tr)
    {
        var panel = Panel(root, EditEmailName, new Vector2(5.2f, 3.2f), new Vector3(0f, 0f, -0.8f));
        var screen = panel.AddComponent<UpdateGuardianEmail>();
        Label(panel.Transform, "GuardianEditTitle", tr.GetString(StringNames.EditEmail), new Vector2(0f, 1.4f), 0.3f);
        var email = EmailBox(panel.Transform, "GuardianNewEmailField", new Vector2(0f, 0.5f), out var emailCheck);
        var confirm = EmailBox(panel.Transform, "GuardianNewEmailConfirmField", new Vector2(0f, -0.1f), out var confirmCheck);
        screen.EmailText = emailCheck;
        screen.EmailConfirmText = confirmCheck;
        var send = Button(panel.Transform, "GuardianEditSend", tr.GetString(StringNames.Send), new Vector2(-1.1f, -1f), screen.SendUpdateGuardianEmail);
        var cancel = Button(panel.Transform, "GuardianEditClose", tr.GetString(StringNames.Close), new Vector2(1.1f, -1f), screen.Close);
        screen.DefaultSelection = FieldButton(email);
        // Here going back only closes the screen, unlike in the request form, where it runs
        // ContinueWithout.
        screen.BackButton = cancel;
        screen.SelectableObjects.AddRange([FieldButton(email), FieldButton(confirm), send, cancel]);
        panel.SetActive(false);
        return screen;
    }

    private static EditName BuildEditName(Transform root, TranslationController tr)
    {
        var panel = Panel(root, EditNameName, new Vector2(5.2f, 2.8f), new Vector3(0f, 0f, -0.8f));
        var screen = panel.AddComponent<EditName>();
        Label(panel.Transform, "EditNameTitle", tr.GetString(StringNames.ChangeName), new Vector2(0f, 1.2f), 0.3f);
        // NameBox returns the checking component, so the box behind it is read back through
        // NameSource further down; NameBox has always set it by then.
        screen.NameText = NameBox(panel.Transform, "EditNameField", new Vector2(0f, 0.35f));
        var random = Button(panel.Transform, "EditNameRandom", tr.GetString(StringNames.RandomizeName), new Vector2(0f, -0.3f), screen.RandomizeName, new Vector2(2.4f, 0.45f));
        var confirm = Button(panel.Transform, "EditNameConfirm", tr.GetString(StringNames.Confirm), new Vector2(-1.1f, -0.95f), screen.UpdateName);
        var cancel = Button(panel.Transform, "EditNameClose", tr.GetString(StringNames.Cancel), new Vector2(1.1f, -0.95f), screen.Close);
        var field = FieldButton(screen.NameText.NameSource!);
        screen.DefaultSelection = field;
        screen.BackButton = cancel;
        screen.SelectableObjects.AddRange([field, random, confirm, cancel]);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Offers two answers and sets no back button, so the two choices are the only ways out that
    /// this builder provides.
    /// </summary>
    private static AdDataCollectScreen BuildAds(Transform root)
    {
        var panel = Panel(root, AdsName, new Vector2(5.2f, 2.8f), new Vector3(0f, 0f, -0.8f));
        var screen = panel.AddComponent<AdDataCollectScreen>();
        Label(panel.Transform, "AdsTitle", "Advertising", new Vector2(0f, 1.2f), 0.3f);
        Label(panel.Transform, "AdsText", "Choose whether the ads you see may be chosen from your data.", new Vector2(0f, 0.7f), 0.2f, 4.6f);
        var wide = new Vector2(2.3f, 0.5f);
        var personal = Button(panel.Transform, "AdsPersonalized", "Personalised", new Vector2(-1.25f, -0.7f), screen.SetPersonalized, wide);
        var plain = Button(panel.Transform, "AdsNonPersonalized", "Not personalised", new Vector2(1.25f, -0.7f), screen.SetNonPersonalized, wide);
        screen.DefaultButton = personal;
        screen.Selectable.AddRange([personal, plain]);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Text boxes are not buttons, so selection lists need the navigation button that Field puts
    /// under each one. This holds only for boxes made by Field; one without such a child would give
    /// null despite the mark.
    /// </summary>
    private static PassiveButton FieldButton(TextBox field) => field.GetComponentInChildren<PassiveButton>()!;

    private static GameObject BuildSpinner(Transform root)
    {
        var spinner = Child(root, "AccountWaiting", new Vector3(0f, -1.9f, -2f));
        var shape = spinner.AddComponent<ShapeRenderer>();
        // Eight dots, 45 degrees apart on a circle of radius 0.22, brightening from 0.3 to 1.0.
        // For i = 2 the angle is a quarter turn, so the dot sits at the top with shade 0.3 + 0.2 =
        // 0.5. The brightest dot, i = 7, ends up next to the darkest, and that break makes the
        // turning visible.
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // Dividing by 7, not 8, lets the last dot reach full white; the float factor comes
            // first, so no integer division takes place.
            var shade = 0.3f + (0.7f * i / 7f);
            shape.Shapes.Add(Shape.Circle(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.22f, 0.05f, new Color(shade, shade, shade, 1f)));
        }

        spinner.AddComponent<Spinner>();
        spinner.SetActive(false);
        return spinner;
    }
}
