/*
 * Tells whether an on-screen keyboard still shows or how it ended.
 */
namespace Quorvane.Services;

public enum OnScreenKeyboardStatus
{
    /// <summary>
    /// Zero, so an unset status reads as visible.
    /// </summary>
    Visible = 0,
    Done = 1,
    Canceled = 2,
    LostFocus = 3,
}
