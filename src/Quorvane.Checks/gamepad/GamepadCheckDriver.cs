using Engine.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Checks.Gamepad;

/// <summary>Keeps the check scene on the gamepad path, and reports the gamepad lost at the scene's chosen frame.</summary>
public sealed class GamepadCheckDriver : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        // Nothing is plugged in under the window tests, so the source is held on the gamepad by hand.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        if (++_frames == GamepadCheckScene.DisconnectFrame && World.FindObjectOfType<ControllerDisconnectHandler>() is { } handler)
        {
            handler.OnStateChange(0, false);
        }
    }
}
