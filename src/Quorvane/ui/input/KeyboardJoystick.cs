using Engine.Core;
using Engine.Input;
using Quorvane.Game.Minigames;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Input;

/// <summary>
/// The keyboard's and gamepad's way out of a screen: Escape, while the local player exists, closes the open
/// screen; so does the gamepad's cancel when no gamepad menu is being navigated (a menu's cancel presses its
/// back button instead).
/// </summary>
/// <remarks>TODO: the input issue adds movement, the HUD keys and the map and customisation fall-backs.</remarks>
public sealed class KeyboardJoystick : Behaviour
{
    /// <summary>The keyboard shortcuts of the HUD buttons; nothing while there is no HUD.</summary>
    public static void HandleHud()
    {
        var world = World.Current;
        var hud = world.GetService<IHudManager>();
        if (hud == null)
        {
            return;
        }

        var input = world.Input;
        if (input.WasKeyPressed(Key.R))
        {
            hud.ReportButton?.DoClick();
        }

        if (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.E))
        {
            hud.UseButton?.DoClick();
        }

        if (input.WasKeyPressed(Key.Tab))
        {
            hud.ShowMap(map => map.ShowNormalMap());
        }

        if (input.WasKeyPressed(Key.Q) && PlayerControl.LocalPlayer?.Data is { IsImpostor: true })
        {
            hud.KillButton?.PerformKill();
        }
    }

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
