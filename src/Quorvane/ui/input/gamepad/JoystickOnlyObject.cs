using Engine.Core;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Keeps its object shown exactly while the gamepad is the source.</summary>
public sealed class JoystickOnlyObject : Behaviour
{
    protected override void Awake()
    {
        ActiveInputManager.CurrentInputSourceChanged += Apply;
        Apply();
    }

    protected override void OnDestroy() => ActiveInputManager.CurrentInputSourceChanged -= Apply;

    private void Apply() => GameObject.SetActive(ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick);
}
