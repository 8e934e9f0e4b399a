using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

public sealed partial class ControllerManager
{
    /// <summary>
    /// A scene's own menu, pushed without the duplicate check. An open disconnect popup is pushed again on top, so
    /// the player can still answer it after the scene changed under it.
    /// </summary>
    public void NewScene(string menuName, UiElement? backButton, UiElement? defaultSelection, List<UiElement>? selectableElements = null, bool gridNav = false)
    {
        var popup = FindDisconnectPopup();
        if (popup != null)
        {
            Log.Warning("DisconnectPopup menu found, restore after new scene.");
        }

        var state = Push(menuName, backButton, selectableElements, gridNav);
        if (EngineObject.Exists(defaultSelection) && !state.SelectableUiElements.Contains(defaultSelection!))
        {
            state.SelectableUiElements.Add(defaultSelection!);
        }

        OpenTopmostMenu();

        if (popup != null && popup.GameObject.GetComponent<IDisconnectPopup>() is Behaviour { IsActiveAndEnabled: true })
        {
            // A popup shown while the scene woke already holds its menu under the new one: move it, not add it twice.
            CloseOverlayMenu(DISCONNECT_POPUP_MENUNAME);
            popup.OpenMenu(force: true);
        }
    }

    // The menus of a scene that was left would keep the navigation active (and the player unable to move) in the next
    // one; those the new scene opened while it woke carry the new load's stamp and stay.
    private void ForgetLeftScenes(string sceneName, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single)
        {
            return;
        }

        var current = World.Scenes.SingleLoadCount;
        var removed = _states.RemoveAll(s => s.SceneLoad < current);
        if (removed == 0)
        {
            return;
        }

        if (_states.Count == 0)
        {
            _current = _blank;
        }
        else if (!_states.Contains(_current))
        {
            _current = _blank;
            OpenTopmostMenu();
        }
    }

    /// <summary>The shown disconnect popup: its menu component on the object of that name, beside an enabled popup marker.</summary>
    private ControllerNavMenu? FindDisconnectPopup()
    {
        foreach (var menu in World.FindObjectsOfType<ControllerNavMenu>())
        {
            if (menu.GameObject.Name == DISCONNECT_POPUP_MENUNAME && menu.GameObject.GetComponent<IDisconnectPopup>() is Behaviour { IsActiveAndEnabled: true })
            {
                return menu;
            }
        }

        return null;
    }
}
