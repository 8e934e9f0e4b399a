using Engine.Input;

namespace Quorvane.Ui.Input;

/// <summary>
/// One element of a controller bound to an action in a map category. Element ids: a key's <see cref="Key"/>
/// value on the keyboard, a <see cref="MouseButton"/> on the mouse; on a joystick a <see cref="GamepadButton"/>
/// value, or <see cref="AxisElementBase"/> plus a <see cref="GamepadAxis"/> value for an axis.
/// </summary>
public readonly record struct InputBinding(int Category, int Action, InputControllerType Controller, int ElementId, AxisContribution Contribution = AxisContribution.Full)
{
    public const int AxisElementBase = 100;

    public static InputBinding KeyOf(int category, int action, Key key, AxisContribution contribution = AxisContribution.Full) =>
        new(category, action, InputControllerType.Keyboard, (int)key, contribution);

    public static InputBinding PadButton(int category, int action, GamepadButton button, AxisContribution contribution = AxisContribution.Full) =>
        new(category, action, InputControllerType.Joystick, (int)button, contribution);

    public static InputBinding PadAxis(int category, int action, GamepadAxis axis) =>
        new(category, action, InputControllerType.Joystick, AxisElementBase + (int)axis);

    public bool IsAxis => Controller == InputControllerType.Joystick && ElementId >= AxisElementBase;

    /// <summary>The element's name as prompts show it ("W", "South", "LeftX").</summary>
    public string ElementName => Controller switch
    {
        InputControllerType.Keyboard => ((Key)ElementId).ToString(),
        InputControllerType.Mouse => ((MouseButton)ElementId).ToString() + " Mouse Button",
        _ => IsAxis ? ((GamepadAxis)(ElementId - AxisElementBase)).ToString() : ((GamepadButton)ElementId).ToString(),
    };
}
