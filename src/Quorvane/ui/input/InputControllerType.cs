/*
 * Numbers the device kinds; InputPlayer indexes its map table by value, so none may be negative.
 */
namespace Quorvane.Ui.Input;

public enum InputControllerType
{
    Keyboard = 0,
    Mouse = 1,
    Joystick = 2,
}
