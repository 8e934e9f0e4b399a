using System.Numerics;
using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Input;

/// <summary>
/// The gamepad's movement control of the HUD, and, as statics, the gamepad's input state of a world: which action
/// maps it reads and whether the virtual cursor shows.
/// </summary>
/// <remarks>TODO: the gamepad-modes issue adds the HUD buttons, the hint panels, the vent arrows and the gameplay, vent and quick-chat modes.</remarks>
public sealed class ConsoleJoystick : Behaviour, IVirtualJoystick
{
    private static readonly WorldLocal<ConsoleJoystickMode> ModeOfWorld = new(() => ConsoleJoystickMode.Menu);

    private Vector2 _delta;

    public static ConsoleJoystickMode Mode => ModeOfWorld.Value;

    /// <summary>Whether the gamepad cursor shows in the current mode.</summary>
    public static bool CursorShown =>
        ModeOfWorld.Value == ConsoleJoystickMode.Task && VirtualCursor.IsShown && !ControllerManager.IsMenuNavigationActive;

    /// <summary>The movement axes of input player 0, never longer than 1.</summary>
    public Vector2 Delta => _delta;

    /// <summary>Task map only; the cursor shows unless a menu is being navigated; the left task stick moves it.</summary>
    public static void SetMode_Task() => ModeOfWorld.Value = ConsoleJoystickMode.Task;

    public static void SetMode_Menu() => ModeOfWorld.Value = ConsoleJoystickMode.Menu;

    /// <summary>Gameplay and task maps together, with the cursor hidden.</summary>
    public static void SetMode_Sabotage() => ModeOfWorld.Value = ConsoleJoystickMode.Sabotage;

    public static void SetMode_Gameplay() => ModeOfWorld.Value = ConsoleJoystickMode.Gameplay;

    protected override void Update()
    {
        if (PlayerControl.LocalPlayer == null)
        {
            return;
        }

        // The input map's own dead zone is all there is: a half-pushed stick walks at half speed.
        var delta = new Vector2(InputPlayer.GetAxisRaw(InputConsts.Action.MoveHorizontal), InputPlayer.GetAxisRaw(InputConsts.Action.MoveVertical));
        if (delta.LengthSquared() > 1f)
        {
            delta = Vector2.Normalize(delta);
        }

        _delta = delta;
    }
}
