using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Chat;
using Quorvane.Frontend.Accounts;
using Quorvane.Services;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// The main menu's start-up (asset packs, then login, then the announcement, each after the last ends) and its
/// keeping of menu navigation: whenever no menu is active once the login flow ended, the menu registers itself again.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public AnnouncementPopUp? Announcement { get; set; }

    public GooglePlayAssetHandler? GooglePlayAssetHandler { get; set; }

    /// <summary>The advertising-consent screen, which the options menu reopens.</summary>
    public AdDataCollectScreen? AdsPolicy { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>True once <see cref="RunStartUp"/> ran to its end.</summary>
    public bool StartUpFinished { get; private set; }

    /// <summary>Opens the announcement popup again, when there is one.</summary>
    public void ShowAnnouncementPopUp() => Announcement?.EnableAnnouncement();

    public IEnumerator RunStartUp()
    {
        if (GooglePlayAssetHandler != null)
        {
            yield return GooglePlayAssetHandler.PromptUser();
        }

        yield return EOSManager.Instance.RunLogin();
        if (Announcement != null)
        {
            Announcement.StartCoroutine(Announcement.Init());
            yield return Announcement.Show();
        }

        yield return null;
        StartUpFinished = true;
    }

    protected override void Start()
    {
        ChatLanguageSet.Instance.Load();
        StartCoroutine(RunStartUp());
        RegisterMenu();
    }

    protected override void LateUpdate()
    {
        var controller = ControllerManager.Instance;
        if (!controller.IsUiControllerActive && EOSManager.Instance.LoginFlowFinished)
        {
            Log.Info("No current valid menu active, opening main menu scene");
            RegisterMenu();
            controller.SetCurrentSelected(DefaultButtonSelected);
        }
    }

    private void RegisterMenu() =>
        ControllerManager.Instance.NewScene(GameObject.Name, null, DefaultButtonSelected, ControllerSelectable, gridNav: false);
}
