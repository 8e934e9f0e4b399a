using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

public sealed partial class ControllerManager
{
    /// <summary>Highlights <paramref name="element"/> in the menu in front, or clears its highlight for none.</summary>
    public void SetCurrentSelected(UiElement? element)
    {
        if (_states.Count > 0)
        {
            Select(_current, element);
        }
    }

    /// <summary>
    /// Adds <paramref name="element"/> once to the current menu's selectable elements, for rows made after the menu
    /// opened; it takes the highlight only when <paramref name="forceSelect"/> asks.
    /// </summary>
    public void AddSelectableUiElement(UiElement? element, bool forceSelect = false)
    {
        if (!EngineObject.Exists(element))
        {
            return;
        }

        var state = CurrentUiState;
        if (!state.SelectableUiElements.Contains(element!))
        {
            state.SelectableUiElements.Add(element!);
        }

        if (forceSelect && _states.Count > 0)
        {
            Highlight(state, element!);
        }
    }

    /// <summary>Drops the destroyed elements from the current menu's selectable elements.</summary>
    public void ClearDestroyedSelectableUiElements() =>
        CurrentUiState.SelectableUiElements.RemoveAll(static e => !EngineObject.Exists(e));

    /// <summary>Highlights <paramref name="element"/> in the current menu; none keeps the highlight it has.</summary>
    public void SetDefaultSelection(UiElement? element)
    {
        if (EngineObject.Exists(element) && _states.Count > 0)
        {
            Highlight(_current, element!);
        }
    }

    /// <summary>Highlights <paramref name="selection"/> in the menu in front; a missing or inactive element is refused with a warning.</summary>
    public void HighlightSelection(UiElement? selection)
    {
        if (!EngineObject.Exists(selection))
        {
            Log.Warning("Failed to highlight, selection is null");
            return;
        }

        if (!selection!.IsActiveAndEnabled)
        {
            Log.Warning("Failed to highlight, selection.isActiveAndEnabled=False");
            return;
        }

        if (_states.Count > 0)
        {
            Highlight(_current, selection);
            _deltaSinceLastUiHighlight = 0f;
        }
    }

    /// <summary>Highlights the highest active element of the menu in front; nothing when it has none.</summary>
    public void PickTopSelectable()
    {
        UiElement? top = null;
        var topY = -10000f;
        foreach (var element in CurrentUiState.SelectableUiElements)
        {
            if (EngineObject.Exists(element) && element.IsActiveAndEnabled && element.Transform.Position.Y > topY)
            {
                topY = element.Transform.Position.Y;
                top = element;
            }
        }

        if (top != null)
        {
            HighlightSelection(top);
        }
    }

    /// <summary>The element of the menu in front that <paramref name="direction"/> leads to from <paramref name="origin"/> on its grid.</summary>
    public UiElement? FindUiElementByGridDirection(Vector2 origin, AxisDirection direction)
    {
        var answer = MenuElementSearch.ByGrid(CurrentUiState, origin, direction);
        if (answer != null)
        {
            Log.Info("FindUiElementByGridDirection: " + answer.Name);
        }

        return answer;
    }

    /// <summary>Makes <paramref name="element"/> the current menu's back button; none leaves the old one.</summary>
    public void SetBackButton(UiElement? element)
    {
        if (EngineObject.Exists(element) && _states.Count > 0)
        {
            _current.BackButton = element;
        }
    }

    // The menu left behind keeps its highlight in memory for its return, but no longer shows it.
    private static void LeaveHighlight(ControllerUiElementsState previous, ControllerUiElementsState next)
    {
        if (!ReferenceEquals(previous, next) && EngineObject.Exists(previous.CurrentSelection)
            && !ReferenceEquals(previous.CurrentSelection, next.CurrentSelection))
        {
            previous.CurrentSelection!.ReceiveMouseOut();
        }
    }

    /// <summary>
    /// The navigation's highlight: the menu's keys and the pad act on it from now on, so a text box being typed in
    /// loses its focus; it would otherwise keep the keys (and the pad's navigation) as text.
    /// </summary>
    /// <remarks>
    /// <see cref="SetCurrentSelected"/> takes no focus: the menus' buttons hand the selection to the pointer passing
    /// over them, and a pointer crossing the Host button must not end the typing in the local menu's name box.
    /// </remarks>
    private static void Highlight(ControllerUiElementsState state, UiElement element)
    {
        PointerHookup.LoseFocusForAll();
        Select(state, element);
    }

    /// <summary>
    /// Moves the menu's selection and lights it, whatever the input source: on the desktop the mouse and the keys are
    /// one source, the keys move the selection and Return presses it, and the pointer's hover lights its button by
    /// making it the selection, so the one lit element is the one the next key acts on.
    /// </summary>
    private static void Select(ControllerUiElementsState state, UiElement? element)
    {
        if (EngineObject.Exists(state.CurrentSelection) && !ReferenceEquals(state.CurrentSelection, element))
        {
            state.CurrentSelection!.ReceiveMouseOut();
        }

        state.CurrentSelection = EngineObject.Exists(element) ? element : null;
        state.CurrentSelection?.ReceiveMouseOver();
    }

    // Releasing the keyboard's Escape presses the back button of the popup in front, as the scenes go back on it; the
    // scene behind hears nothing of that release (CancelHandledThisFrame). Keys typed into a text box are text.
    private void CloseOverlayOnEscape()
    {
        if (_states.Count == 0 || !World.Input.WasKeyReleased(Key.Escape) || PointerHookup.AnyHasFocus || CancelHandledThisFrame)
        {
            return;
        }

        var top = _current;
        if (!top.IsOverlay || !EngineObject.Exists(top.BackButton) || !top.BackButton!.IsActiveAndEnabled)
        {
            return;
        }

        _cancelFrame = World.Time.FrameCount;
        top.BackButton.ReceiveClickUp();
    }

    // The gamepad's cancel. The keyboard's Escape is the keyboard handler's; a menu takes only the gamepad's cancel.
    private void PressBackButton(ControllerUiElementsState top)
    {
        _cancelFrame = World.Time.FrameCount;
        if (top.BackButton is PassiveButton hidden && !hidden.GameObject.ActiveSelf)
        {
            hidden.ClickHiddenCloseButton();
        }
        else
        {
            top.BackButton!.ReceiveClickUp();
        }
    }
}
