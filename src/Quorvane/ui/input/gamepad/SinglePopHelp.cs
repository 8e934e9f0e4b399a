using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Registers a one-page popup as a gamepad menu while it is enabled, starting on its default button without a hover.</summary>
public sealed class SinglePopHelp : Behaviour
{
    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; set; } = [];

    protected override void OnEnable()
    {
        var service = ControllerManager.Instance;
        if (service.OpenOverlayMenu(Name, BackButton, DefaultButtonSelected, ControllerSelectable))
        {
            service.CurrentUiState.CurrentSelection = DefaultButtonSelected;
        }
    }

    protected override void OnDisable() => ControllerManager.Instance.CloseOverlayMenu(Name);
}
