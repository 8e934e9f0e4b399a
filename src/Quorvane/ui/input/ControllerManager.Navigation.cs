using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

public sealed partial class ControllerManager
{
    /// <summary>How far a stick must lean along a slider before it steps it.</summary>
    private const float SliderAxisThreshold = 0.3f;

    private static readonly (Vector2 Vector, AxisDirection Direction)[] Directions =
    [
        (new Vector2(0f, 1f), AxisDirection.Up),
        (new Vector2(0f, -1f), AxisDirection.Down),
        (new Vector2(-1f, 0f), AxisDirection.Left),
        (new Vector2(1f, 0f), AxisDirection.Right),
    ];

    /// <summary>The entry of the four axis directions nearest <paramref name="direction"/>; a diagonal resolves to up or down first.</summary>
    public static AxisDirection FindClosestDirection(Vector2 direction)
    {
        var best = AxisDirection.None;
        var bestDot = float.NegativeInfinity;
        foreach (var (vector, axis) in Directions)
        {
            var dot = Vector2.Dot(vector, direction);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = axis;
            }
        }

        return best;
    }

    private void Tick()
    {
        CloseOverlayOnEscape();
        if (_frameDelaySinceInputChanged > 0)
        {
            _frameDelaySinceInputChanged--;
            _inputDetectedLastFrame = false;
            return;
        }

        // An enabled quick-chat wheel takes the pad for itself.
        if (_states.Count == 0 || !Enabled || !ActiveInputManager.UsesGamepadPath || RadialMenu.HoldsInput)
        {
            _inputDetectedLastFrame = false;
            return;
        }

        // Keys typed into a text box are text: Return, Space and the WASD letters must not also press or move.
        if (PointerHookup.AnyHasFocus)
        {
            _inputDetectedLastFrame = false;
            return;
        }

        var top = _current;
        if (!EngineObject.Exists(top.CurrentSelection))
        {
            PickTopSelectable();
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm) && EngineObject.Exists(top.CurrentSelection))
        {
            top.CurrentSelection!.ReceiveClickUp();
        }
        else if (World.Input.WasGamepadPressed(0, GamepadButton.East) && EngineObject.Exists(top.BackButton))
        {
            PressBackButton(top);
        }

        if (!EngineObject.Exists(top.CurrentSelection))
        {
            return;
        }

        Steer(top);
    }

    /// <summary>Moves the highlight of <paramref name="top"/> the way the stick or d-pad points, or steps its highlighted slider.</summary>
    private void Steer(ControllerUiElementsState top)
    {
        _deltaSinceLastUiHighlight += World.Time.DeltaTime;
        var (direction, dpad) = ReadDirection(World.Input);
        if (direction == Vector2.Zero)
        {
            _inputDetectedLastFrame = false;
            _deltaSinceLastUiHighlight = 0f;
            return;
        }

        if (top.CurrentSelection is SlideBar slider && StepSlider(slider, direction, dpad))
        {
            return;
        }

        if (dpad || !_inputDetectedLastFrame || _deltaSinceLastUiHighlight > DELTA_SINCE_LAST_BUTTON_HIGHLIGHT_THRESHOLD)
        {
            var origin = MenuElementSearch.Flat(top.CurrentSelection!.Transform.Position);
            var next = (top.EnforceGridNavigation ? null : MenuElementSearch.Cast(top, origin, direction))
                ?? FindUiElementByGridDirection(origin, FindClosestDirection(direction))
                ?? (top.EnforceGridNavigation ? null : MenuElementSearch.NearestOnSide(top, origin, direction));
            if (next != null)
            {
                HighlightSelection(next);
            }
        }

        _inputDetectedLastFrame = true;
    }

    /// <summary>
    /// A lean along the slider steps it, at most once per slider interval unless from the d-pad; true when the lean
    /// was along the slider, so the highlight stays on it.
    /// </summary>
    private bool StepSlider(SlideBar slider, Vector2 direction, bool dpad)
    {
        var along = slider.Vertical && direction.Y != 0f && MathF.Abs(direction.Y) > SliderAxisThreshold ? direction.Y
            : direction.X != 0f && MathF.Abs(direction.X) > SliderAxisThreshold ? direction.X : 0f;
        if (along == 0f)
        {
            return false;
        }

        if (_deltaSinceLastUiHighlight > DELTA_SINCE_LAST_SLIDER_MOVEMENT_THRESHOLD || dpad)
        {
            if (along > 0f)
            {
                slider.ControllerIncrease();
            }
            else
            {
                slider.ControllerDecrease();
            }

            _deltaSinceLastUiHighlight = 0f;
        }

        return true;
    }
}
