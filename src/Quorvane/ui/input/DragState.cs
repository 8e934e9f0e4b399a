/*
 * Names the phases of a press, from no touch through holding or dragging to release.
 */
namespace Quorvane.Ui.Input;

public enum DragState
{
    NoTouch = 0,
    TouchStart = 1,
    Holding = 2,
    Dragging = 3,
    Released = 4,
}
