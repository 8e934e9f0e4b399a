using Engine.Core;
using Engine.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The local-network menu's navigation: its back button is the default, and Escape goes back as on the online menu.</summary>
/// <remarks>TODO: the hosting issue adds the local host button and the list of local games.</remarks>
public sealed class LocalMenuManager : Behaviour
{
    public UiElement? BackButton { get; set; }

    protected override void Start() =>
        ControllerManager.Instance.NewScene(GameObject.Name, BackButton, BackButton, BackButton == null ? [] : [BackButton], gridNav: false);

    protected override void Update()
    {
        if (World.Input.WasKeyReleased(Key.Escape))
        {
            SceneChanger.ChangeScene(FrontEnd.MainMenuScene);
        }
    }
}
