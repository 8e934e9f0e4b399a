/*
 * Checks the translation between Raylib's keyboard and gamepad values and the engine's own. Keys
 * go through a lookup that must give distinct results, while axes rely on both enums sharing
 * numbers, with signs and ranges adjusted afterwards.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public sealed class RaylibInputTests
{
    [Fact]
    public void EveryKeyHasItsOwnRaylibKey()
    {
        // None is left out because it is the one key that must map to Null, asserted separately
        // below.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var mapped = keys.Select(RaylibInput.ToRaylib).ToList();

        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Two engine keys sharing a Raylib key would make the distinct count smaller.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.Null, RaylibInput.ToRaylib(Key.None));
        Assert.Equal(KeyboardKey.Enter, RaylibInput.ToRaylib(Key.Return));
        Assert.Equal(KeyboardKey.Q, RaylibInput.ToRaylib(Key.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibInput.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F11, RaylibInput.ToRaylib(Key.F11));
        Assert.Equal(KeyboardKey.Kp3, RaylibInput.ToRaylib(Key.Keypad3));
        Assert.Equal(KeyboardKey.Grave, RaylibInput.ToRaylib(Key.Backquote));
    }

    /// <summary>
    /// Stick Y changes sign, so Raylib's -1 becomes 1. Triggers go from -1..1 to 0..1 by (value +
    /// 1) / 2, so 0 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(Engine.Input.GamepadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(Engine.Input.GamepadAxis.LeftY, -1f, 1f)]
    [InlineData(Engine.Input.GamepadAxis.RightY, 0.25f, -0.25f)]
    [InlineData(Engine.Input.GamepadAxis.LeftTrigger, -1f, 0f)]
    [InlineData(Engine.Input.GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(Engine.Input.GamepadAxis.RightTrigger, 0f, 0.5f)]
    public void AxesTurnUpAndTriggersRestAtZero(Engine.Input.GamepadAxis axis, float raylib, float engine) =>
        Assert.Equal(engine, RaylibInput.AxisValue(axis, raylib), 5);

    [Fact]
    public void EngineAxesLineUpWithRaylibsNumbering()
    {
        // The poll casts one enum to the other.
        Assert.Equal((int)Raylib_cs.GamepadAxis.LeftX, (int)Engine.Input.GamepadAxis.LeftX);
        Assert.Equal((int)Raylib_cs.GamepadAxis.RightY, (int)Engine.Input.GamepadAxis.RightY);
        Assert.Equal((int)Raylib_cs.GamepadAxis.RightTrigger, (int)Engine.Input.GamepadAxis.RightTrigger);
    }
}
