namespace Quorvane.Core.Vocabulary;

/// <summary>The touch control kind kept in the preferences.</summary>
public enum ControlTypes
{
    VirtualJoystick = 0,
    ScreenJoystick = 1,
    Keyboard = 2,
    Controller = 3,
}
