using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input.Sticks;

/// <summary>The templates of the four movement controls, in <see cref="Core.Vocabulary.ControlTypes"/> order, for the HUD's list.</summary>
/// <remarks>The online scene's HUD takes them into its list; the HUD's own check scene and tests keep stand-ins.</remarks>
public static class MovementControls
{
    public static readonly Template[] Templates =
    [
        new("VirtualJoystick", static () =>
        {
            var stick = new GameObject("VirtualJoystick");
            var anchor = stick.AddComponent<AspectPosition>();
            anchor.Alignment = AspectPosition.EdgeAlignments.LeftBottom;
            var distance = HudManager.JoystickEdgeDistance(1f);
            anchor.DistanceFromEdge = new Vector3(distance, distance, -10f);
            VirtualJoystick.Build<VirtualJoystick>(stick);
            return stick;
        }),
        new("ScreenJoystick", static () => Control<ScreenJoystick>("ScreenJoystick")),
        new("KeyboardJoystick", static () => Control<KeyboardJoystick>("KeyboardJoystick")),
        new("ConsoleJoystick", static () => Control<ConsoleJoystick>("ConsoleJoystick")),
    ];

    /// <summary>
    /// The control for the saved mode when the gamepad is not the source. The saved default is the touch stick,
    /// which no key moves, so a player at a keyboard walks with the keys instead.
    /// </summary>
    public static Core.Vocabulary.ControlTypes ForSavedMode(ActiveInputManager.InputType source)
    {
        var saved = Core.Storage.SaveManager.ControlMode;
        return source == ActiveInputManager.InputType.Keyboard && saved == Core.Vocabulary.ControlTypes.VirtualJoystick
            ? Core.Vocabulary.ControlTypes.Keyboard
            : saved;
    }

    private static GameObject Control<T>(string name)
        where T : Behaviour, new()
    {
        var control = new GameObject(name);
        control.AddComponent<T>();
        return control;
    }
}
