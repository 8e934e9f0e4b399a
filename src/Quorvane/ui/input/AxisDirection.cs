/*
 * Names one of four directions, or None, which an unset field holds.
 */
namespace Quorvane.Ui.Input;

public enum AxisDirection
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}
