/*
 * Feeds scripted keys, touches and gamepad axes to the movement controls and checks the Delta they
 * report, which does not exceed length one in these cases. Controls are created inside _world.In,
 * input is scripted on the host, and a Step must follow before Delta is read. Other tests check
 * which control a saved setting installs, that keyboard shortcuts reach the HUD and the kill
 * button, and how the demo stick lights its keys.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Input.Sticks;

public sealed class JoystickTests : IDisposable
{
    private readonly PointerHost _world = new();

    /// <summary>
    /// The local player is static state, so it is put in place before a test creates its control.
    /// </summary>
    public JoystickTests() => _world.In(() => PlayerControl.LocalPlayer = new GameObject("Local").AddComponent<PlayerControl>());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Arrows and letters count alike and opposites cancel: Left with D leaves only W, giving (0,
    /// 1). Up with Right is (1, 1) scaled to length one, 0.7071 on each axis. No keys must give
    /// zero, although a zero vector cannot be normalised.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyboardRows => new()
    {
        { [Key.Up, Key.Right], 0.7071f, 0.7071f },
        { [Key.A, Key.S], -0.7071f, -0.7071f },
        { [Key.Left, Key.Right], 0f, 0f },
        { [Key.Left, Key.D, Key.W], 0f, 1f },
        { [], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyboardRows))]
    public void KeysGiveAUnitDirection(Key[] keys, float x, float y)
    {
        var stick = _world.In(() => new GameObject("Keys").AddComponent<KeyboardJoystick>());
        foreach (var key in keys)
        {
            _world.Host.Input.Hold(key);
        }

        _world.Host.Step();
        Assert.Equal(x, stick.Delta.X, 4);
        Assert.Equal(y, stick.Delta.Y, 4);
    }

    // The saved default is the touch stick, which no key moves; at a keyboard the keys walk instead.
    [Theory]
    [InlineData(ControlTypes.VirtualJoystick, ActiveInputManager.InputType.Keyboard, ControlTypes.Keyboard)]
    [InlineData(ControlTypes.VirtualJoystick, ActiveInputManager.InputType.Touch, ControlTypes.VirtualJoystick)]
    [InlineData(ControlTypes.ScreenJoystick, ActiveInputManager.InputType.Keyboard, ControlTypes.ScreenJoystick)]
    [InlineData(ControlTypes.Keyboard, ActiveInputManager.InputType.Touch, ControlTypes.Keyboard)]
    public void TheSavedControlModeGivesWayToTheKeysOnlyWhereTheTouchStickMeetsAKeyboard(ControlTypes saved, ActiveInputManager.InputType source, ControlTypes installed)
    {
        _world.In(() =>
        {
            SaveManager.ControlMode = saved;
            // Only the source is passed in, so the saved mode has to be written first.
            Assert.Equal(installed, MovementControls.ForSavedMode(source));
        });
    }

    [Fact]
    public void QKillsOnlyForAnImpostorAndTheHudKeysReachTheHud()
    {
        var (hud, kill) = _world.In(() =>
        {
            var fake = new GameObject("Hud").AddComponent<FakeHud>();
            var button = new KillRecorder();
            fake.KillButton = button;
            new GameObject("Keys").AddComponent<KeyboardJoystick>();
            return (fake, button);
        });
        _world.Host.Input.Press(Key.Q);
        _world.Host.Input.Press(Key.Tab);
        _world.Host.RunFrames(2);
        // The test never makes the local player an impostor, so Q must do nothing, while Tab in
        // the same frame still opens the map.
        Assert.Equal(0, kill.Kills);
        Assert.Contains("ShowMap()", hud.Calls);
    }

    [Fact]
    public void TheTouchStickFollowsADragFromItsRingAndRecentresOnRelease()
    {
        var stick = _world.In(() => VirtualJoystick.Build<VirtualJoystick>(new GameObject("Stick")));
        // This touch lands outside the ring and is ignored. The empty Touch that follows lifts the
        // finger, so the next one counts as a new press.
        Touch(_world.Pixel(2f, 2f));
        Assert.Equal(Vector2.Zero, stick.Delta);
        Touch();

        Touch(_world.Pixel(0.2f, 0f));
        // The response follows a square root: 0.2 units give 0.4472 / 1.28, about 0.349.
        Assert.Equal(MathF.Sqrt(0.2f) / 1.28f, stick.Delta.X, 3);
        Touch(_world.Pixel(4f, 0f));
        Assert.Equal(1f, stick.Delta.X, 4);
        Assert.Equal(0f, stick.Delta.Y, 4);
        // A drag of 4 units is capped at full deflection, and the knob stops at 0.64, half of the
        // 1.28 above.
        Assert.Equal(new Vector3(0.64f, 0f, -1f), stick.Inner!.Transform.LocalPosition);

        Touch();
        Assert.Equal(Vector2.Zero, stick.Delta);
        Assert.Equal(new Vector3(0f, 0f, -1f), stick.Inner.Transform.LocalPosition);
    }

    [Fact]
    public void TheScreenControlIgnoresTouchesOnButtonsAndASecondFinger()
    {
        var stick = _world.In(() =>
        {
            var button = new GameObject("Use") { Transform = { Position = new Vector3(3f, -2f, 0f) } };
            button.AddComponent<PointerArea>();
            button.AddComponent<PassiveButton>();
            return new GameObject("Screen").AddComponent<ScreenJoystick>();
        });
        Touch(_world.Pixel(3f, -2f));
        // The same finger stays down for a second frame, so the button has to keep it out after
        // the first contact too.
        Touch(_world.Pixel(3f, -2f));
        // A TouchId of -1 means that no finger is being followed.
        Assert.Equal((-1, Vector2.Zero), (stick.TouchId, stick.Delta));
        Touch();

        Touch(_world.Pixel(-2f, 0f));
        Touch(_world.Pixel(-2f, 0f), _world.Pixel(0f, 2f));
        Assert.Equal(0, stick.TouchId);
        // The finger has not moved since it landed, so the direction comes from where it is and
        // not from a drag. The second finger, straight up, would have tilted the result.
        Assert.Equal(new Vector2(-1f, 0f), stick.Delta);
        Touch();
        Assert.Equal((-1, Vector2.Zero), (stick.TouchId, stick.Delta));
    }

    /// <summary>
    /// Only input longer than one is scaled: (1, 1) has length 1.414 and becomes 0.7071 on each
    /// axis, while (0.5, 0.5) is already shorter and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    public void TheGamepadControlReadsTheMoveAxes(float x, float y, float expectedX, float expectedY)
    {
        var stick = _world.In(() => new GameObject("Pad").AddComponent<ConsoleJoystick>());
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Input.SetAxis(0, GamepadAxis.LeftX, x);
        _world.Host.Input.SetAxis(0, GamepadAxis.LeftY, y);
        _world.Host.Step();
        Assert.Equal(expectedX, stick.Delta.X, 4);
        Assert.Equal(expectedY, stick.Delta.Y, 4);
        _world.In(() => Assert.IsAssignableFrom<IVirtualJoystick>(stick));
    }

    [Fact]
    public void TheDemoStickLightsTheKeysOfTheScriptedWalkAndIgnoresTouches()
    {
        var demo = _world.In(() => DemoKeyboardStick.BuildKeys(new GameObject("Demo")));
        _world.In(() => demo.UpdateJoystick(null, new Vector2(0.1f, -0.2f), true));
        // The downward 0.2 lights its key, but the 0.1 to the right does not light a second one.
        Assert.Equal((false, true, false, false), (demo.UpKey!.Visible, demo.DownKey!.Visible, demo.LeftKey!.Visible, demo.RightKey!.Visible));
        Touch(_world.Pixel(0f, 0f));
        Assert.Equal(Vector2.Zero, demo.Delta);
    }

    /// <summary>
    /// The arguments are all the fingers down in this frame, so calling it with none lifts every
    /// finger.
    /// </summary>
    private void Touch(params Vector2[] touches)
    {
        _world.Host.Input.Touch(touches);
        _world.Host.Step();
    }

    /// <summary>
    /// Counts kills and ignores the cooldown and target calls, which the shortcut test does not
    /// look at.
    /// </summary>
    private sealed class KillRecorder : IKillButton
    {
        public int Kills { get; private set; }

        public void PerformKill() => Kills++;

        public void SetCoolDown(float timer, float maxTimer)
        {
        }

        public void SetTarget(PlayerControl? target)
        {
        }
    }
}
