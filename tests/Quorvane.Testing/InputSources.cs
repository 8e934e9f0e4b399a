using Engine.Hosting;
using Engine.Input;
using Quorvane.Ui.Input;

namespace Quorvane.Testing;

/// <summary>
/// Takes a device up before a test presses on it. The menus rest a few frames after the input source changes, so the
/// press that changes it moves nothing; a test that means a press on a device already in use takes it up first, with
/// a press that nothing is bound to (the pad's Guide button, the F12 key), as a player picking the device up would.
/// </summary>
public static class InputSources
{
    public static void TakeUp(HeadlessHost host, ActiveInputManager.InputType source)
    {
        switch (source)
        {
            case ActiveInputManager.InputType.Joystick:
                host.Input.ConnectGamepad(0);
                host.Input.PressButton(0, GamepadButton.Guide);
                break;
            case ActiveInputManager.InputType.Keyboard:
                host.Input.Tap(Key.F12);
                break;
            default:
                using (host.Enter())
                {
                    ActiveInputManager.CurrentControlType = source;
                }

                break;
        }

        host.Step();
        for (var frame = 0; frame < 10 && Resting(host); frame++)
        {
            host.Step();
        }
    }

    private static bool Resting(HeadlessHost host)
    {
        using (host.Enter())
        {
            return ControllerManager.Instance.FrameDelaySinceInputChanged > 0;
        }
    }
}
