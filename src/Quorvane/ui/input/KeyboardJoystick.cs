using Engine.Core;
using Engine.Input;
using Quorvane.Game.Minigames;
using Quorvane.Game.Players;

namespace Quorvane.Ui.Input;

/// <summary>
/// The keyboard's and gamepad's way out of a screen: Escape, while the local player exists, closes the open
/// screen; so does the gamepad's cancel when no gamepad menu is being navigated (a menu's cancel presses its
/// back button instead).
/// </summary>
/// <remarks>TODO: the input issue adds movement, the HUD keys and the map and customisation fall-backs.</remarks>
public sealed class KeyboardJoystick : Behaviour
{
    protected override void Update()
    {
        if (PlayerControl.LocalPlayer == null)
        {
            return;
        }

        var input = World.Input;
        var screen = Minigame.Instance;
        if (screen == null)
        {
            return;
        }

        if (input.WasKeyPressed(Key.Escape))
        {
            screen.Close();
        }
        else if (ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick
            && !ControllerManager.IsMenuNavigationActive
            && !ControllerManager.Instance.CancelHandledThisFrame
            && input.WasGamepadPressed(0, GamepadButton.East))
        {
            screen.Close();
        }
    }
}
