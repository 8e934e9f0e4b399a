using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>The gamepad's input state of a world: which action maps it reads and whether the virtual cursor shows.</summary>
/// <remarks>TODO: the input issue adds the HUD handling and the vent and gameplay modes beside these.</remarks>
public static class ConsoleJoystick
{
    private static readonly WorldLocal<ConsoleJoystickMode> ModeOfWorld = new(() => ConsoleJoystickMode.Menu);

    public static ConsoleJoystickMode Mode => ModeOfWorld.Value;

    /// <summary>Task map only; the cursor shows unless a menu is being navigated; the left task stick moves it.</summary>
    public static void SetMode_Task() => ModeOfWorld.Value = ConsoleJoystickMode.Task;

    public static void SetMode_Menu() => ModeOfWorld.Value = ConsoleJoystickMode.Menu;

    /// <summary>Gameplay and task maps together, with the cursor hidden.</summary>
    public static void SetMode_Sabotage() => ModeOfWorld.Value = ConsoleJoystickMode.Sabotage;

    /// <summary>Whether the gamepad cursor shows in the current mode.</summary>
    public static bool CursorShown =>
        ModeOfWorld.Value == ConsoleJoystickMode.Task && VirtualCursor.IsShown && !ControllerManager.IsMenuNavigationActive;
}
