using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>A device of input player 0: the keyboard, the mouse, or the gamepad in a slot.</summary>
public sealed class InputController
{
    internal InputController(InputControllerType type, int id, string name)
    {
        Type = type;
        Id = id;
        Name = name;
    }

    public InputControllerType Type { get; }

    /// <summary>The gamepad slot for a joystick; 0 for the keyboard and the mouse.</summary>
    public int Id { get; }

    public string Name { get; internal set; }

    /// <summary>The host-clock time of its last element change (for the mouse: of its buttons), 0 when none yet.</summary>
    public double GetLastTimeAnyElementChanged()
    {
        var input = World.Current.Input;
        return Type switch
        {
            InputControllerType.Keyboard => input.KeyboardChangeTime,
            InputControllerType.Mouse => input.MouseButtonChangeTime,
            _ => input.GamepadChangeTime(Id),
        };
    }
}
