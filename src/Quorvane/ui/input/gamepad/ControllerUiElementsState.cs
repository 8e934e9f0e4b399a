using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>One gamepad menu: its name, highlighted element, back button and the elements navigation may select.</summary>
public sealed class ControllerUiElementsState
{
    public string MenuName { get; set; } = "";

    /// <summary>The scene load during which the menu opened; a menu of a scene that was left is forgotten.</summary>
    public int SceneLoad { get; set; }

    public UiElement? CurrentSelection { get; set; }

    public List<UiElement> SelectableUiElements { get; set; } = [];

    public UiElement? BackButton { get; set; }

    public bool EnforceGridNavigation { get; set; }

    /// <summary>Opened in front of a scene's own menu (a popup), not as the scene's menu.</summary>
    public bool IsOverlay { get; set; }

    public void Reset()
    {
        CurrentSelection = null;
        BackButton = null;
        SelectableUiElements = [];
        EnforceGridNavigation = false;
        IsOverlay = false;
        MenuName = "";
    }
}
