/*
 * Sets whether a text's lines start, centre or end at its origin.
 */
namespace Engine.Drawing;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
