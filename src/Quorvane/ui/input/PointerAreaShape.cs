/*
 * Selects the hit test PointerArea.Contains runs; unlisted values fall to the box test.
 */
namespace Quorvane.Ui.Input;

public enum PointerAreaShape
{
    Box = 0,
    Circle = 1,
    Polygon = 2,
}
