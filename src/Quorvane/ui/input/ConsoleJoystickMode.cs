/*
 * Selects the gamepad mode ConsoleJoystick keeps per world, starting at Menu rather than the zero
 * value.
 */
namespace Quorvane.Ui.Input;

public enum ConsoleJoystickMode
{
    Gameplay = 0,
    Menu = 1,
    Task = 2,
    Sabotage = 3,
}
