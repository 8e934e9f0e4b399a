/*
 * Drives scripted input through a HeadlessHost and reads back what the world's input reports. A
 * scripted change takes effect at the next step and stays until it is changed again, so the
 * expected times are counts of frames multiplied by FrameDelta. Besides change times, the tests
 * cover gamepad connection events and the touch list.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class DeviceActivityTests
{
    [Fact]
    public void EachDeviceKeepsTheTimeOfItsLastChange()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.RunFrames(2);
        // Zero stands for no change so far, even though two frames have already run.
        Assert.Equal((0d, 0d, 0d), (input.KeyboardChangeTime, input.MouseButtonChangeTime, input.GamepadChangeTime(0)));

        host.Input.Hold(Key.A);
        host.Step();
        var keyTime = input.KeyboardChangeTime;
        // The key goes down in the third frame, and that frame's time is recorded.
        Assert.Equal(3 * host.FrameDelta, keyTime, 9);

        // Holding is no change; pointer movement is not a mouse change either.
        host.Input.MoveTo(new Vector2(300, 200));
        host.RunFrames(2);
        Assert.Equal(keyTime, input.KeyboardChangeTime);
        Assert.Equal(0d, input.MouseButtonChangeTime);

        host.Input.HoldMouse();
        host.Step();
        // Two idle frames, the key, two more frames and then this step make six.
        Assert.Equal(6 * host.FrameDelta, input.MouseButtonChangeTime, 9);

        host.Input.ConnectGamepad(1);
        host.Step();
        // Connecting a gamepad in frame seven does not count as activity; only the axis moved in
        // frame eight does.
        Assert.Equal((0d, 0d), (input.GamepadChangeTime(0), input.GamepadChangeTime(1)));
        host.Input.SetAxis(1, GamepadAxis.LeftX, 0.25f);
        host.Step();
        Assert.Equal(8 * host.FrameDelta, input.GamepadChangeTime(1), 9);
        // Asking about a gamepad that was never connected gives 0 and does not throw.
        Assert.Equal(0d, input.GamepadChangeTime(7));
    }

    [Fact]
    public void GamepadConnectionsRaiseEventsInsideTheFrame()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.World.Input.GamepadConnected += pad => events.Add($"+{pad} {host.World.InFrame}");
        host.World.Input.GamepadDisconnected += pad => events.Add($"-{pad}");

        host.Input.ConnectGamepad(2);
        // Three frames with the gamepad connected must still give a single event.
        host.RunFrames(3);
        host.Input.ConnectGamepad(2, connected: false);
        host.Step();

        Assert.Equal(["+2 True", "-2"], events);
    }

    [Fact]
    public void ScriptedTouchesKeepTheirOrderUntilLifted()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.Touch(new Vector2(10, 20), new Vector2(30, 40));
        host.RunFrames(2);
        Assert.Equal([new Vector2(10, 20), new Vector2(30, 40)], input.Touches);

        // Each call replaces the whole set of touches, so one without arguments lifts them all.
        host.Input.Touch();
        host.Step();
        Assert.Empty(input.Touches);

        // Three touches over the limit are dropped without an error.
        var many = new Vector2[InputSnapshot.MaxTouches + 3];
        host.Input.Touch(many);
        host.Step();
        Assert.Equal(InputSnapshot.MaxTouches, input.Touches.Count);
    }
}
