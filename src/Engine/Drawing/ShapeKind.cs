/*
 * Tells readers of a Shape which geometry fields to use.
 */
namespace Engine.Drawing;

public enum ShapeKind
{
    Rectangle,
    Circle,
    Polygon,
    Line,
}
