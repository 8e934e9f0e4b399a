/*
 * Checks how scripted input on a headless host turns into the per-frame state the world exposes.
 * Each test builds its own host, queues events through host.Input, advances with Step or
 * RunFrames, and only then reads host.World.Input. Reads have to follow a step, and their number
 * matters, because pressed and released are edges that last a single frame while down is a level.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void APressIsDownAndPressedForOneFrameThenReleased()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.Press(Key.Space);
        host.Step();
        // The tuple order is down, pressed, released. No Release call follows the Press, yet the
        // second step reports a release, so Press schedules its own.
        Assert.Equal((true, true, false), (input.IsKeyDown(Key.Space), input.WasKeyPressed(Key.Space), input.WasKeyReleased(Key.Space)));
        Assert.True(input.AnyKeyPressed);
        host.Step();
        Assert.Equal((false, false, true), (input.IsKeyDown(Key.Space), input.WasKeyPressed(Key.Space), input.WasKeyReleased(Key.Space)));
        host.Step();
        Assert.False(input.WasKeyReleased(Key.Space));
        Assert.False(input.AnyKeyPressed);
    }

    [Fact]
    public void AKeyTappedAndReleasedBetweenTwoFramesIsStillPressedOnce()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.Tap(Key.Return);
        host.Step();
        // Press and release are both queued before this step, so the release has to wait for the
        // next frame; applied together they would leave the key up and the tap unseen.
        Assert.Equal((true, true), (input.IsKeyDown(Key.Return), input.WasKeyPressed(Key.Return)));
        host.Step();
        Assert.Equal((false, false, true), (input.IsKeyDown(Key.Return), input.WasKeyPressed(Key.Return), input.WasKeyReleased(Key.Return)));
        host.Step();
        Assert.False(input.WasKeyPressed(Key.Return));
    }

    [Fact]
    public void AClickTappedBetweenTwoFramesIsStillPressedOnceAtItsPoint()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.TapAt(new Vector2(40f, 30f));
        host.Step();
        Assert.Equal((true, new Vector2(40f, 30f)), (input.WasMousePressed(MouseButton.Left), input.MousePosition));
        host.Step();
        Assert.Equal((false, true), (input.IsMouseDown(MouseButton.Left), input.WasMouseReleased(MouseButton.Left)));
    }

    [Fact]
    public void AHoldLastsUntilReleased()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.Hold(Key.LeftShift);
        host.RunFrames(3);
        // The press edge belongs to the first of the three frames, so by the third only the level
        // is left.
        Assert.True(input.IsKeyDown(Key.LeftShift));
        Assert.False(input.WasKeyPressed(Key.LeftShift));

        host.Input.Release(Key.LeftShift);
        host.Step();
        Assert.True(input.WasKeyReleased(Key.LeftShift));
    }

    [Fact]
    public void TypedTextAndWheelLastOneFrame()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.Type("Hi!");
        host.Input.Scroll(new Vector2(0f, 1f));
        host.Step();
        Assert.Equal("Hi!", input.TypedText);
        Assert.Equal(new Vector2(0f, 1f), input.MouseWheel);
        host.Step();
        // With nothing typed the text is an empty string, not null, and the wheel is back at zero.
        Assert.Equal("", input.TypedText);
        Assert.Equal(Vector2.Zero, input.MouseWheel);
    }

    [Fact]
    public void AClickMovesThePointerAndPressesForOneFrame()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.ClickAt(new Vector2(100f, 50f));
        host.Step();
        Assert.Equal(new Vector2(100f, 50f), input.MousePosition);
        Assert.True(input.WasMousePressed(MouseButton.Left));
        host.Step();
        Assert.True(input.WasMouseReleased(MouseButton.Left));
        // Position is a level, so unlike the wheel it survives the frame and the release.
        Assert.Equal(new Vector2(100f, 50f), input.MousePosition);
    }

    [Fact]
    public void GamepadButtonsAndAxesHaveEdgesPerPad()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.ConnectGamepad(1);
        host.Input.PressButton(1, GamepadButton.South);
        // An axis value of 2 is past the end of the range and reads back below as 1.
        host.Input.SetAxis(1, GamepadAxis.LeftX, 2f);
        host.Step();

        Assert.True(input.IsGamepadConnected(1));
        Assert.False(input.IsGamepadConnected(0));
        Assert.True(input.WasGamepadPressed(1, GamepadButton.South));
        Assert.False(input.WasGamepadPressed(0, GamepadButton.South));
        Assert.Equal(1f, input.GetGamepadAxis(1, GamepadAxis.LeftX));
        // An index with no pad behind it answers false instead of throwing.
        Assert.False(input.IsGamepadDown(9, GamepadButton.South));
        host.Step();
        Assert.True(input.WasGamepadReleased(1, GamepadButton.South));
    }
}
