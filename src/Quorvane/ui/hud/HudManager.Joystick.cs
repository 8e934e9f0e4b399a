using System.Numerics;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The movement control slot: the one place that installs a control and hands HUD presses to the keyboard and
/// gamepad handlers.
/// </summary>
public sealed partial class HudManager
{
    private readonly List<Template> _joysticks = [];

    /// <summary>One template per <see cref="ControlTypes"/> value, in that order.</summary>
    public List<Template> Joysticks => _joysticks;

    IReadOnlyList<Template> IHudManager.Joysticks => _joysticks;

    /// <summary>The control installed last, or null.</summary>
    public IVirtualJoystick? Joystick { get; private set; }

    /// <summary>Replaces the movement control with the one for <paramref name="type"/>; an out-of-range type takes the nearest.</summary>
    public void SetTouchType(ControlTypes type)
    {
        if (Joystick is Component old && Exists(old))
        {
            Destroy(old.GameObject);
        }

        Joystick = null;
        if (_joysticks.Count == 0)
        {
            return;
        }

        var index = Math.Clamp((int)type, 0, _joysticks.Count - 1);
        var control = World.Templates.Instantiate(_joysticks[index], Transform);
        Joystick = FindJoystick(control);
        SetJoystickSize(SaveManager.JoystickSize);
    }

    /// <summary>Scales the on-screen stick and moves it out from the corner as it grows; other controls are left alone.</summary>
    public void SetJoystickSize(float size)
    {
        if (Joystick is not Component stick || Joystick is not ISizeableJoystick)
        {
            return;
        }

        stick.Transform.LocalScale = new Vector3(size, size, 1f);
        if (stick.GetComponent<AspectPosition>() is { } anchor)
        {
            var d = JoystickEdgeDistance(size);
            anchor.DistanceFromEdge = new Vector3(d, d, -10f);
            anchor.AdjustPosition();
        }
    }

    /// <summary>The stick's distance from its corner: 0.65 up to size 0.5, 1.1 from size 1.5, straight between.</summary>
    public static float JoystickEdgeDistance(float size) => 0.65f + ((1.1f - 0.65f) * Math.Clamp(size - 0.5f, 0f, 1f));

    private static IVirtualJoystick? FindJoystick(GameObject control)
    {
        foreach (var component in control.GetComponents<Component>())
        {
            if (component is IVirtualJoystick joystick)
            {
                return joystick;
            }
        }

        return null;
    }

    private void ChooseMovementControl() =>
        SetTouchType(ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick
            ? MovementControls.ForSavedMode(ActiveInputManager.CurrentControlType)
            : ControlTypes.Controller);

    // The keyboard control handles the HUD keys and Escape itself; with any other control (or none yet) the HUD
    // reads them, so a desktop player steering with the mouse keeps the key shortcuts. The gamepad's HUD actions
    // are read here whatever control is installed.
    private void HandleInput()
    {
        if (Joystick is not KeyboardJoystick)
        {
            KeyboardJoystick.HandleHud(World);
            KeyboardJoystick.HandleEscape(World);
        }

        if (ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick)
        {
            ConsoleJoystick.HandleHUD(World);
        }
    }
}
