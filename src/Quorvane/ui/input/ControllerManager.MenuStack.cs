using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

public sealed partial class ControllerManager
{
    /// <summary>
    /// True when a menu of exactly this name is open anywhere in the stack, in front or behind, and the menu in front
    /// holds the pad (<see cref="IsUiControllerActive"/>).
    /// </summary>
    public bool IsMenuActiveAtAll(string menuName)
    {
        if (!IsUiControllerActive)
        {
            return false;
        }

        foreach (var state in _states)
        {
            if (string.Equals(state.MenuName, menuName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Opens a menu; it becomes current when it is drawn in front of the current one, else it waits behind with
    /// <paramref name="defaultSelection"/> kept for when it comes to the front. False (with an error logged) when a
    /// menu of exactly that name is already open; a name that differs only in letter case opens a menu of its own.
    /// </summary>
    public bool OpenOverlayMenu(string menuName, UiElement? backButton, UiElement? defaultSelection, List<UiElement>? selectableElements = null, bool gridNav = false)
    {
        foreach (var state in _states)
        {
            if (string.Equals(state.MenuName, menuName, StringComparison.Ordinal))
            {
                Log.Error("Attempted to open an already-open menu");
                return false;
            }
        }

        var opened = Push(menuName, backButton, selectableElements, gridNav);
        opened.IsOverlay = true;

        // The default stands for the menu's depth, so a popup whose only button is its default still comes forward.
        opened.CurrentSelection = EngineObject.Exists(defaultSelection) ? defaultSelection : null;
        OpenTopmostMenu();
        return true;
    }

    /// <summary>
    /// Closes the menu of that name (any letter case). When it was the current one, the menu now in front becomes
    /// current and takes back its highlight; a menu closed behind it leaves the current one as it is, highlight lit.
    /// </summary>
    public void CloseOverlayMenu(string menuName)
    {
        Log.Info("Menu: " + menuName + " => CloseOverlayMenu()");
        var removed = false;
        if (_states.Count > 0)
        {
            if (Matches(_current, menuName))
            {
                if (EngineObject.Exists(_current.CurrentSelection))
                {
                    _current.CurrentSelection!.ReceiveMouseOut();
                }

                // The menu now in front takes back its highlight as it becomes current.
                _states.Remove(_current);
                OpenTopmostMenu();
                return;
            }

            // A menu closed behind leaves the one in front lit: a dialog often opens over a form that then slides
            // shut, and a dialog with one button could not light it again with any move of the pad.
            var index = _states.FindIndex(state => Matches(state, menuName));
            if (index >= 0)
            {
                if (EngineObject.Exists(_states[index].CurrentSelection))
                {
                    _states[index].CurrentSelection!.ReceiveMouseOut();
                }

                _states.RemoveAt(index);
                removed = true;
                Log.Info("Closed currently-inactive menu " + menuName);
            }
        }

        for (var i = _states.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_states[i], _current) && Matches(_states[i], menuName))
            {
                Log.Warning("Found menu: " + _states[i].MenuName + " in lower stack, removing.");
                _states.RemoveAt(i);
                removed = true;
            }
        }

        if (!removed)
        {
            Log.Info("Attempting to close: " + menuName + ", but menu was never opened.");
        }
    }

    /// <summary>Clears the menu in front and the whole stack.</summary>
    public void ResetAll()
    {
        Log.Info("ResetAll()");
        foreach (var state in _states)
        {
            if (EngineObject.Exists(state.CurrentSelection))
            {
                state.CurrentSelection!.ReceiveMouseOut();
            }
        }

        _states.Clear();
        _blank.Reset();
        _current = _blank;
        _deltaSinceLastUiHighlight = 0f;
    }

    /// <summary>
    /// Makes current the open menu drawn in front: of each menu's reference element (its highlight, else its first
    /// live element, else its last one, else its back button) the smallest world z wins, the later opened on a tie.
    /// A menu with none of them cannot come forward, unless it is the first open, which then stays current.
    /// </summary>
    public void OpenTopmostMenu()
    {
        if (_states.Count == 0)
        {
            ResetAll();
            Log.Info("There were no menu states to open");
            return;
        }

        var previous = _current;
        ControllerUiElementsState? chosen = null;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            var reference = ReferenceElement(state);
            if (!EngineObject.Exists(reference))
            {
                if (i == 0)
                {
                    Log.Info("Error: No button/back button for menu " + state.MenuName + ", " + (reference?.Name ?? "null"));
                    _current = state;
                    LeaveHighlight(previous, state);
                    return;
                }

                Log.Info("Error: No button/back button for menu " + state.MenuName);
                continue;
            }

            var z = reference!.Transform.Position.Z;
            if (chosen == null || z <= nearest)
            {
                chosen = state;
                nearest = z;
            }
        }

        _current = chosen!;
        if (!ReferenceEquals(chosen, previous))
        {
            LeaveHighlight(previous, chosen!);
            if (EngineObject.Exists(chosen!.CurrentSelection))
            {
                // Set, not refused when hidden: a popup's default may show only once the popup has finished opening.
                Highlight(chosen, chosen.CurrentSelection!);
                _deltaSinceLastUiHighlight = 0f;
            }
            else
            {
                // Not a fault: the next navigation frame picks the menu's top element.
                Log.Info("Failed to highlight, selection is null");
            }
        }

        Log.Info("Set current state to topmost menu " + chosen!.MenuName);
    }

    private ControllerUiElementsState Push(string menuName, UiElement? backButton, List<UiElement>? selectableElements, bool gridNav)
    {
        Hook();
        var state = new ControllerUiElementsState
        {
            SceneLoad = World.Scenes.SingleLoadCount,
            MenuName = menuName,
            BackButton = backButton,
            SelectableUiElements = selectableElements ?? [],
            EnforceGridNavigation = gridNav,
        };
        _states.Add(state);
        return state;
    }

    private static bool Matches(ControllerUiElementsState state, string menuName) =>
        string.Equals(state.MenuName, menuName, StringComparison.OrdinalIgnoreCase);

    /// <summary>What stands for the menu's depth: its highlight, else its first live element, else its last, else its back button.</summary>
    private static UiElement? ReferenceElement(ControllerUiElementsState state)
    {
        if (EngineObject.Exists(state.CurrentSelection))
        {
            return state.CurrentSelection;
        }

        var list = state.SelectableUiElements;
        UiElement? reference = null;
        foreach (var element in list)
        {
            if (EngineObject.Exists(element) && element.IsActiveAndEnabled)
            {
                reference = element;
                break;
            }
        }

        if (reference == null && list.Count > 0)
        {
            reference = list[^1];
        }

        return EngineObject.Exists(reference) ? reference : state.BackButton;
    }
}
