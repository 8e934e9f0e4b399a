using Engine.Core;
using Engine.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The local-network menu's navigation: its back button is the default, and Escape goes back as on the online menu.</summary>
public sealed class LocalMenuManager : Behaviour
{
    public UiElement? BackButton { get; set; }

    /// <summary>What the gamepad may select: the back and host buttons, and the game list's rows while they are shown.</summary>
    public List<UiElement> ControllerSelectable { get; } = [];

    protected override void Start() =>
        ControllerManager.Instance.NewScene(GameObject.Name, BackButton, BackButton, ControllerSelectable, gridNav: false);

    protected override void Update()
    {
        // A popup in front takes the release for itself.
        if (World.Input.WasKeyReleased(Key.Escape) && !ControllerManager.Instance.CancelHandledThisFrame)
        {
            SceneChanger.ChangeScene(World, FrontEnd.MainMenuScene);
        }
    }
}
