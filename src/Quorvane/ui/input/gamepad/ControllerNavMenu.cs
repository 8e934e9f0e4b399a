using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Registers a popup as a gamepad menu under its object's name while it is shown.</summary>
public sealed class ControllerNavMenu : Behaviour
{
    private bool _isOpen;
    private bool _started;

    public bool OpenInOnEnable { get; set; }

    public bool GridNavigation { get; set; }

    /// <summary>When the default is missing or hidden, start on the last shown selectable instead.</summary>
    public bool TrySelectAny { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; set; } = [];

    public bool IsOpen => _isOpen;

    public void OpenMenu(bool force = false)
    {
        if (_isOpen && !force)
        {
            return;
        }

        var selected = DefaultButtonSelected;
        if ((!EngineObject.Exists(selected) || !selected!.IsActiveAndEnabled) && TrySelectAny)
        {
            for (var i = ControllerSelectable.Count - 1; i >= 0; i--)
            {
                if (EngineObject.Exists(ControllerSelectable[i]) && ControllerSelectable[i].IsActiveAndEnabled)
                {
                    selected = ControllerSelectable[i];
                    break;
                }
            }
        }

        // Only a menu the service took is ours to close: a refused name belongs to another owner.
        if (ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, selected, ControllerSelectable, GridNavigation))
        {
            _isOpen = true;
        }
    }

    public void CloseMenu()
    {
        if (_isOpen)
        {
            ControllerManager.Instance.CloseOverlayMenu(Name);
            _isOpen = false;
        }
    }

    protected override void OnEnable()
    {
        if (OpenInOnEnable && _started)
        {
            OpenMenu(false);
        }
    }

    protected override void Start()
    {
        _started = true;
        if (OpenInOnEnable)
        {
            OpenMenu(false);
        }
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        CloseMenu();
    }
}
