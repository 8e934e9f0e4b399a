using Engine.Core;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Puts the gamepad in <see cref="InputMode"/> when its object is made, for screens that need a mode from their first frame.</summary>
public sealed class SetInputModeOnAwake : Behaviour
{
    public ConsoleJoystickMode InputMode { get; set; }

    protected override void Awake()
    {
        base.Awake();
        ConsoleJoystick.SetMode(InputMode);
    }
}
