using Engine.Core;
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
    public const string DISCONNECT_POPUP_MENUNAME = "DisconnectPopup";
    public const float DELTA_SINCE_LAST_BUTTON_HIGHLIGHT_THRESHOLD = 0.25f;
    public const float DELTA_SINCE_LAST_SLIDER_MOVEMENT_THRESHOLD = 0.1f;

    /// <summary>Navigation frames skipped after the input source changed, so the press that switched it moves nothing.</summary>
    private const int FramesPausedAfterInputChange = 3;

    private static readonly WorldLocal<ControllerManager> Instances = new(() => new ControllerManager(World.Current));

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
        world.SetService<IMenuNavigation>(this);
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
}
