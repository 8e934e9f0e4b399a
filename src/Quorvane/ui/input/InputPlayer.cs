using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Quorvane.Ui.Input;

/// <summary>
/// Input player 0: the task and menu actions by <see cref="InputConsts.Action"/> id, from gamepad 0 and from
/// the keyboard. Keys: arrows or WASD the left stick, I/J/K/L the right stick, Space or Enter confirm,
/// Escape cancel, Q/E the left and right shoulders, Z/C the left and right triggers.
/// </summary>
/// <remarks>TODO: the input issue brings rebinding and the other action maps; the ids and reads stay.</remarks>
public static class InputPlayer
{
    /// <summary>Stick values within this of the centre read as 0 on the processed axes.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>An axis or trigger past this counts as its button held.</summary>
    public const float ButtonThreshold = 0.5f;

    private const int Pad = 0;

    private static readonly Key[] TaskKeys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.I, Key.J, Key.K, Key.L,
        Key.Space, Key.Return, Key.Q, Key.E, Key.Z, Key.C,
    ];

    /// <summary>The keys bound to an action, for prompts: positive direction first for an axis.</summary>
    public static string KeyPrompt(int action) => action switch
    {
        InputConsts.Action.MenuConfirm => "Space",
        InputConsts.Action.MenuCancel => "Esc",
        InputConsts.Action.TaskLHorizontal => "A/D",
        InputConsts.Action.TaskLVertical => "W/S",
        InputConsts.Action.TaskRHorizontal => "J/L",
        InputConsts.Action.TaskRVertical => "I/K",
        InputConsts.Action.TaskLB => "Q",
        InputConsts.Action.TaskRB => "E",
        InputConsts.Action.TaskLT => "Z",
        InputConsts.Action.TaskRT => "C",
        _ => "",
    };

    public static bool GetButton(int action) => IsDown(World.Current.Input, action, previous: false);

    public static bool GetButtonDown(int action)
    {
        var input = World.Current.Input;
        return IsDown(input, action, previous: false) && !IsDown(input, action, previous: true);
    }

    public static bool GetButtonUp(int action)
    {
        var input = World.Current.Input;
        return !IsDown(input, action, previous: false) && IsDown(input, action, previous: true);
    }

    /// <summary>The axis with its dead zone applied and rescaled to -1..1.</summary>
    public static float GetAxis(int action)
    {
        var raw = GetAxisRaw(action);
        var size = MathF.Abs(raw);
        return size < DeadZone ? 0f : MathF.Sign(raw) * ((size - DeadZone) / (1f - DeadZone));
    }

    /// <summary>The axis as the device gives it; keys give -1, 0 or 1, and win over the stick when held.</summary>
    public static float GetAxisRaw(int action) => AxisOf(World.Current.Input, action, previous: false);

    public static Vector2 GetAxis2DRaw(int horizontal, int vertical) => new(GetAxisRaw(horizontal), GetAxisRaw(vertical));

    /// <summary>True when any button of input player 0 (gamepad 0 or a bound key) went down this frame.</summary>
    public static bool GetAnyButtonDown()
    {
        var input = World.Current.Input;
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            if (input.WasGamepadPressed(Pad, button))
            {
                return true;
            }
        }

        return input.WasKeyPressed(Key.Escape) || AnyTaskKeyPressed(input);
    }

    internal static bool AnyTaskKeyPressed(InputState input)
    {
        foreach (var key in TaskKeys)
        {
            if (input.WasKeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when gamepad 0 pressed a button or pushed its left stick past the button threshold this frame.</summary>
    internal static bool AnyGamepadActed(InputState input)
    {
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            if (input.WasGamepadPressed(Pad, button))
            {
                return true;
            }
        }

        var stick = new Vector2(input.GetGamepadAxis(Pad, GamepadAxis.LeftX), input.GetGamepadAxis(Pad, GamepadAxis.LeftY));
        return stick.Length() > ButtonThreshold;
    }

    private static bool IsDown(InputState input, int action, bool previous)
    {
        var snapshot = previous ? Previous(input) : input.Current;
        var pad = snapshot.Gamepads[Pad];
        return action switch
        {
            InputConsts.Action.MenuConfirm => pad.IsDown(GamepadButton.South) || snapshot.IsDown(Key.Space) || snapshot.IsDown(Key.Return),
            InputConsts.Action.MenuCancel => pad.IsDown(GamepadButton.East) || snapshot.IsDown(Key.Escape),
            InputConsts.Action.TaskLB => pad.IsDown(GamepadButton.LeftShoulder) || snapshot.IsDown(Key.Q),
            InputConsts.Action.TaskRB => pad.IsDown(GamepadButton.RightShoulder) || snapshot.IsDown(Key.E),
            InputConsts.Action.TaskLT => pad.GetAxis(GamepadAxis.LeftTrigger) > ButtonThreshold || snapshot.IsDown(Key.Z),
            InputConsts.Action.TaskRT => pad.GetAxis(GamepadAxis.RightTrigger) > ButtonThreshold || snapshot.IsDown(Key.C),
            _ => MathF.Abs(AxisOf(input, action, previous)) > ButtonThreshold,
        };
    }

    private static float AxisOf(InputState input, int action, bool previous)
    {
        var snapshot = previous ? Previous(input) : input.Current;
        var pad = snapshot.Gamepads[Pad];
        return action switch
        {
            InputConsts.Action.TaskLHorizontal => Keys(snapshot, Key.D, Key.Right, Key.A, Key.Left) ?? pad.GetAxis(GamepadAxis.LeftX),
            InputConsts.Action.TaskLVertical => Keys(snapshot, Key.W, Key.Up, Key.S, Key.Down) ?? pad.GetAxis(GamepadAxis.LeftY),
            InputConsts.Action.TaskRHorizontal => Keys(snapshot, Key.L, Key.None, Key.J, Key.None) ?? pad.GetAxis(GamepadAxis.RightX),
            InputConsts.Action.TaskRVertical => Keys(snapshot, Key.I, Key.None, Key.K, Key.None) ?? pad.GetAxis(GamepadAxis.RightY),
            InputConsts.Action.TaskLT => pad.GetAxis(GamepadAxis.LeftTrigger),
            InputConsts.Action.TaskRT => pad.GetAxis(GamepadAxis.RightTrigger),
            InputConsts.Action.MenuConfirm or InputConsts.Action.MenuCancel or InputConsts.Action.TaskLB or InputConsts.Action.TaskRB =>
                IsDown(input, action, previous) ? 1f : 0f,
            _ => 0f,
        };
    }

    private static float? Keys(InputSnapshot snapshot, Key plus, Key plus2, Key minus, Key minus2)
    {
        var value = (Held(snapshot, plus) || Held(snapshot, plus2) ? 1f : 0f) - (Held(snapshot, minus) || Held(snapshot, minus2) ? 1f : 0f);
        var any = Held(snapshot, plus) || Held(snapshot, plus2) || Held(snapshot, minus) || Held(snapshot, minus2);
        return any ? value : null;
    }

    private static bool Held(InputSnapshot snapshot, Key key) => key != Key.None && snapshot.IsDown(key);

    private static InputSnapshot Previous(InputState input) => input.Previous;
}
