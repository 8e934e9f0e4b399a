using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Seams;
using Quorvane.Ui.Widgets;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

/// <summary>
/// The gamepad menus of a world: a stack of named states, each with a back button, a highlighted element and
/// the elements to move between. The current menu is the one drawn in front: the one whose reference element (its
/// highlight, else its first live element, else its back button) has the smallest world z, the later opened on a tie.
/// On the gamepad path the task stick or the d-pad moves the highlight (or steps a highlighted slider), confirm
/// clicks it and cancel presses back. Driven at the start of each frame.
/// </summary>
public sealed partial class ControllerManager : IMenuNavigation
{
    /// <summary>The menu navigation of this world, once made; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<ControllerManager> Live = new();

    public const string DISCONNECT_POPUP_MENUNAME = "DisconnectPopup";
    public const float DELTA_SINCE_LAST_BUTTON_HIGHLIGHT_THRESHOLD = 0.25f;
    public const float DELTA_SINCE_LAST_SLIDER_MOVEMENT_THRESHOLD = 0.1f;

    /// <summary>Navigation frames skipped after the input source changed, so the press that switched it moves nothing.</summary>
    private const int FramesPausedAfterInputChange = 3;

    private static readonly WorldLocal<ControllerManager> Instances = new(static world => new ControllerManager(world));

    private readonly List<ControllerUiElementsState> _states = [];
    private readonly ControllerUiElementsState _blank = new();
    private ControllerUiElementsState _current;
    private bool _hooked;
    private bool _inputDetectedLastFrame;
    private float _deltaSinceLastUiHighlight;
    private int _frameDelaySinceInputChanged;
    private ActiveInputManager.InputType _inputType;
    private int _cancelFrame = -1;

    private ControllerManager(World world)
    {
        World = world;
        _current = _blank;
        Live.Claim(world, this);
        _inputType = ActiveInputManager.CurrentControlType;
        ActiveInputManager.CurrentInputSourceChanged += OnInputTypeChanged;
    }

    public static ControllerManager Instance => Instances.Value;

    /// <summary>True while any gamepad menu is open in the current world.</summary>
    public static bool IsMenuNavigationActive => Instances.Value._states.Count > 0;

    public World World { get; }

    /// <summary>The menu in front, or a blank state when none is open.</summary>
    public ControllerUiElementsState CurrentUiState => _states.Count == 0 ? _blank : _current;

    /// <summary>The highlighted element of the menu in front, or null.</summary>
    public UiElement? CurrentSelection => _states.Count == 0 ? null : _current.CurrentSelection;

    /// <summary>Navigation frames still to skip after the last change of input source.</summary>
    public int FrameDelaySinceInputChanged => _frameDelaySinceInputChanged;

    public int OpenMenuCount => _states.Count;

    /// <summary>True when the menu in front has a back button, a selection or a name.</summary>
    public bool IsUiControllerActive
    {
        get
        {
            var state = CurrentUiState;
            return EngineObject.Exists(state.BackButton) || EngineObject.Exists(state.CurrentSelection) || !string.IsNullOrEmpty(state.MenuName);
        }
    }

    /// <summary>True in a frame whose cancel pressed a menu's back button, so nothing else acts on that press.</summary>
    public bool CancelHandledThisFrame => _cancelFrame == World.Time.FrameCount;

    /// <summary>A disabled service keeps its menus but reads no input, so navigation pauses behind a waiting dialog.</summary>
    public bool Enabled { get; set; } = true;

    private void Hook()
    {
        if (!_hooked)
        {
            _hooked = true;
            World.AddFrameHook(Tick);
            World.Scenes.SceneLoaded += ForgetLeftScenes;
        }
    }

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
