/*
 * Names gamepad buttons and axes with the text identifiers that name-based lookups such as glyph
 * collections match on, and lists the values of both enums. The two switches keep no state, and a
 * value without its own case falls back to its enum name.
 */
using Engine.Input;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>The identifier names of a gamepad's elements, as bindings and glyph collections call them.</summary>
public static class GamepadElements
{
    /// <summary>
    /// Filled once when the type initialises; callers share the one array, so treat its contents as
    /// read-only.
    /// </summary>
    public static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();
    public static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>();

    /// <summary>
    /// LeftStick is the stick's press, so it becomes "Left Stick Button", distinct from the axis
    /// name "Left Stick X".
    /// </summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "Left Shoulder",
        GamepadButton.RightShoulder => "Right Shoulder",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Guide => "Guide",
        GamepadButton.LeftStick => "Left Stick Button",
        GamepadButton.RightStick => "Right Stick Button",
        GamepadButton.DpadUp => "D-Pad Up",
        GamepadButton.DpadDown => "D-Pad Down",
        GamepadButton.DpadLeft => "D-Pad Left",
        GamepadButton.DpadRight => "D-Pad Right",
        _ => button.ToString(),
    };

    public static string AxisName(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => "Left Stick X",
        GamepadAxis.LeftY => "Left Stick Y",
        GamepadAxis.RightX => "Right Stick X",
        GamepadAxis.RightY => "Right Stick Y",
        GamepadAxis.LeftTrigger => "Left Trigger",
        GamepadAxis.RightTrigger => "Right Trigger",
        _ => axis.ToString(),
    };
}
