using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Clicks the button on its object when an input action goes down, optionally only while a named menu is in front.</summary>
public sealed class ControllerButtonBehavior : Behaviour
{
    public int Action { get; set; } = InputConsts.Action.MenuConfirm;

    public GameObject? RequiredMenuObject { get; set; }

    public List<string> RequiredMenuNames { get; set; } = [];

    protected override void Start()
    {
        if (RequiredMenuObject != null)
        {
            RequiredMenuNames.Add(RequiredMenuObject.Name);
        }
    }

    protected override void Update()
    {
        // An enabled quick-chat wheel takes the pad for itself.
        if (RadialMenu.HoldsInput || !InputPlayer.GetButtonDown(Action))
        {
            return;
        }

        if (RequiredMenuNames.Count == 0 || RequiredMenuNames.Contains(ControllerManager.Instance.CurrentUiState.MenuName))
        {
            ButtonClick.Raise(GameObject);
        }
    }
}
