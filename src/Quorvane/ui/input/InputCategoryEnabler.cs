using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

/// <summary>
/// Gives a gamepad that connects while this is enabled the scene's chosen map states (by category name), then
/// puts the gamepad mode back over them unless the scene is a menu.
/// </summary>
public sealed class InputCategoryEnabler : Behaviour
{
    private readonly List<InputController> _joysticks = [];
    private Action<InputController>? _onConnected;

    public bool ApplyDefaultMapStateOnConnect { get; set; }

    /// <summary>Applied in order, so a later entry for the same category wins.</summary>
    public List<CategoryState> DefaultStates { get; } = [];

    /// <summary>
    /// Sets the maps named in <see cref="DefaultStates"/> on every gamepad of input player 0; the input player
    /// System has none. Unknown names and controllers without such a map are skipped.
    /// </summary>
    public void ApplyDefaultMapState()
    {
        var count = 0;
        InputPlayer.GetJoysticks(_joysticks);
        foreach (var joystick in _joysticks)
        {
            foreach (var state in DefaultStates)
            {
                var category = InputPlayer.CategoryId(state.Name);
                if (category >= 0)
                {
                    InputPlayer.SetControllerMapEnabled(joystick, category, state.Enabled);
                }
            }

            count++;
        }

        Log.Info($"Applied default map state to {count} joysticks");
        if (ConsoleJoystick.Mode != ConsoleJoystickMode.Menu)
        {
            ConsoleJoystick.ReapplyCurrentInputState();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onConnected ??= OnControllerConnected;
        InputPlayer.ControllerConnected += _onConnected;
    }

    protected override void OnDisable()
    {
        if (_onConnected != null)
        {
            InputPlayer.ControllerConnected -= _onConnected;
        }

        base.OnDisable();
    }

    private void OnControllerConnected(InputController controller)
    {
        if (ApplyDefaultMapStateOnConnect)
        {
            ApplyDefaultMapState();
        }
    }

    /// <summary>One category's map state, by the category's name in the input configuration.</summary>
    public readonly record struct CategoryState(string Name, bool Enabled);
}
