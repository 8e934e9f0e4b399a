using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Frontend.Lobby.Options;
using Quorvane.Client;

namespace Quorvane.Frontend.Lobby;

/// <summary>
/// Keyboard and gamepad use of the open settings menu: up and down pick a row (arrows, W/S, the pad's cross),
/// left and right step its value, Space, Return or the pad's South flips a check box; the host alone changes
/// values, as with the mouse.
/// </summary>
public sealed class OptionsMenuControls : Behaviour
{
    private GameSettingMenu? _menu;
    private Renderer? _highlight;

    public int Selected { get; private set; }

    public void Set(GameSettingMenu menu, Renderer highlight)
    {
        _menu = menu;
        _highlight = highlight;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Selected = 0;
    }

    protected override void Update()
    {
        base.Update();
        if (_menu == null || _menu.Shown.Count == 0)
        {
            return;
        }

        var input = World.Input;
        if (Pressed(input, Key.Down, Key.S, GamepadButton.DpadDown))
        {
            Selected = Math.Min(Selected + 1, _menu.Shown.Count - 1);
        }
        else if (Pressed(input, Key.Up, Key.W, GamepadButton.DpadUp))
        {
            Selected = Math.Max(Selected - 1, 0);
        }

        Selected = Math.Clamp(Selected, 0, _menu.Shown.Count - 1);
        var row = _menu.Shown[Selected];
        if (_highlight != null)
        {
            _highlight.Visible = true;
            var place = _highlight.Transform.LocalPosition;
            _highlight.Transform.LocalPosition = new Vector3(place.X, row.Transform.LocalPosition.Y, place.Z);
        }

        if (QuorvaneClient.Instance is not { AmHost: true } || row.GetComponent<OptionBehaviour>() is not { } option)
        {
            return;
        }

        if (Pressed(input, Key.Right, Key.D, GamepadButton.DpadRight))
        {
            option.StepUp();
        }
        else if (Pressed(input, Key.Left, Key.A, GamepadButton.DpadLeft))
        {
            option.StepDown();
        }
        else if (option is ToggleOption toggle
            && (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Return) || input.WasGamepadPressed(0, GamepadButton.South)))
        {
            toggle.Toggle();
        }
    }

    private static bool Pressed(InputState input, Key key, Key other, GamepadButton pad) =>
        input.WasKeyPressed(key) || input.WasKeyPressed(other) || input.WasGamepadPressed(0, pad);
}
