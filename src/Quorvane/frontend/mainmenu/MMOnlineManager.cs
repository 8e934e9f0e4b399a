using Engine.Core;
using Engine.Input;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The online menu: registers its navigation, shows its help on the first visit only, and Escape goes back.</summary>
public sealed class MMOnlineManager : DestroyableSingleton<MMOnlineManager>
{
    public GameObject? HelpMenu { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    protected override void Start()
    {
        ControllerManager.Instance.NewScene(GameObject.Name, BackButton, DefaultButtonSelected, ControllerSelectable, gridNav: false);
        if (HelpMenu != null)
        {
            var show = SaveManager.ShowOnlineHelp;
            HelpMenu.SetActive(show);
            if (show)
            {
                SaveManager.ShowOnlineHelp = false;
            }
        }
    }

    protected override void Update()
    {
        // A popup in front takes the release for itself.
        if (World.Input.WasKeyReleased(Key.Escape) && !ControllerManager.Instance.CancelHandledThisFrame)
        {
            SceneChanger.ChangeScene(World, FrontEnd.MainMenuScene);
        }
    }
}
