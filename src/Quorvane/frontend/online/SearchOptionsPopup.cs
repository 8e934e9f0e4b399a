using Engine.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Online;

/// <summary>The public list's search filter panel; it takes part in menu navigation while it is shown.</summary>
public sealed class SearchOptionsPopup : Behaviour
{
    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable() =>
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, DefaultButtonSelected, ControllerSelectable, gridNav: true);

    protected override void OnDisable() => ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
}
