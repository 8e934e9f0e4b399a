using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Quorvane.Ui.Input;

/// <summary>
/// The input source in use, per world. Screens take their gamepad path for <see cref="InputType.Joystick"/>, and
/// also while the player drives a screen with the task keys, until the mouse moves or clicks again.
/// </summary>
/// <remarks>TODO: the input issue switches the source from the devices each frame; until then it stays where it is set.</remarks>
public static class ActiveInputManager
{
    private static readonly WorldLocal<State> States = new(() => new State());

    public enum InputType
    {
        Joystick = 0,
        Keyboard = 1,
        Touch = 2,
    }

    /// <summary>Raised after the source changed, in the world whose source it is.</summary>
    public static event Action? CurrentInputSourceChanged
    {
        add => States.Value.SourceChanged += value;
        remove => States.Value.SourceChanged -= value;
    }

    public static InputType CurrentControlType
    {
        get => States.Value.Type;
        set
        {
            var state = States.Value;
            if (state.Type == value)
            {
                return;
            }

            state.Type = value;
            state.SourceChanged?.Invoke();
        }
    }

    /// <summary>True when the screens should read the gamepad actions this frame: a gamepad is the source, or a task key or gamepad control was used since the mouse last moved or clicked.</summary>
    public static bool UsesGamepadPath
    {
        get
        {
            var state = States.Value;
            Refresh(state, World.Current);
            return state.Type == InputType.Joystick || state.TaskKeys;
        }
    }

    private static void Refresh(State state, World world)
    {
        var frame = world.Time.FrameCount;
        if (state.Frame == frame)
        {
            return;
        }

        state.Frame = frame;
        var input = world.Input;
        var mouse = input.MousePosition;
        var mouseActed = (state.HasMouse && mouse != state.Mouse) || input.WasMousePressed(MouseButton.Left) || input.WasMousePressed(MouseButton.Right);
        state.Mouse = mouse;
        state.HasMouse = true;
        if (mouseActed)
        {
            state.TaskKeys = false;
        }
        else if (InputPlayer.AnyTaskKeyPressed(input) || InputPlayer.AnyGamepadActed(input))
        {
            state.TaskKeys = true;
        }
    }

    private sealed class State
    {
        public InputType Type { get; set; } = InputType.Keyboard;

        public Action? SourceChanged { get; set; }

        public bool TaskKeys { get; set; }

        public int Frame { get; set; } = -1;

        public Vector2 Mouse { get; set; }

        public bool HasMouse { get; set; }
    }
}
