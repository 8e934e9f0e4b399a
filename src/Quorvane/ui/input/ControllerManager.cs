using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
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
public sealed class ControllerManager : IMenuNavigation
{
    /// <summary>The menu navigation of this world, once made; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<ControllerManager> Live = new();

    public const string DISCONNECT_POPUP_MENUNAME = "DisconnectPopup";
    public const float DELTA_SINCE_LAST_BUTTON_HIGHLIGHT_THRESHOLD = 0.25f;
    public const float DELTA_SINCE_LAST_SLIDER_MOVEMENT_THRESHOLD = 0.1f;

    /// <summary>How far a stick must lean along a slider before it steps it.</summary>
    private const float SliderAxisThreshold = 0.3f;

    /// <summary>The half-width of the strip swept from the highlight towards the pressed direction.</summary>
    private const float CastRadius = 0.15f;

    /// <summary>Navigation frames skipped after the input source changed, so the press that switched it moves nothing.</summary>
    private const int FramesPausedAfterInputChange = 3;

    private static readonly WorldLocal<ControllerManager> Instances = new(static world => new ControllerManager(world));

    private static readonly (Vector2 Vector, AxisDirection Direction)[] Directions =
    [
        (new Vector2(0f, 1f), AxisDirection.Up),
        (new Vector2(0f, -1f), AxisDirection.Down),
        (new Vector2(-1f, 0f), AxisDirection.Left),
        (new Vector2(1f, 0f), AxisDirection.Right),
    ];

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

    /// <summary>True when a menu of this name is open anywhere in the stack, in front or behind.</summary>
    public bool IsMenuActiveAtAll(string menuName)
    {
        foreach (var state in _states)
        {
            if (string.Equals(state.MenuName, menuName, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Opens a menu; it becomes current when it is drawn in front of the current one, else it waits behind with
    /// <paramref name="defaultSelection"/> kept for when it comes to the front. False (with an error logged) when a
    /// menu of that name is already open.
    /// </summary>
    public bool OpenOverlayMenu(string menuName, UiElement? backButton, UiElement? defaultSelection, List<UiElement>? selectableElements = null, bool gridNav = false)
    {
        foreach (var state in _states)
        {
            if (string.Equals(state.MenuName, menuName, StringComparison.OrdinalIgnoreCase))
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

    /// <summary>
    /// Closes the menu of that name (any letter case). When it was the current one, the menu now in front becomes
    /// current and takes back its highlight; a menu closed behind it leaves the current one as it is.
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
            Select(state, element);
        }
    }

    /// <summary>Drops the destroyed elements from the current menu's selectable elements.</summary>
    public void ClearDestroyedSelectableUiElements() =>
        CurrentUiState.SelectableUiElements.RemoveAll(static e => !EngineObject.Exists(e));

    /// <summary>Makes <paramref name="element"/> the current menu's back button; none leaves the old one.</summary>
    public void SetBackButton(UiElement? element)
    {
        if (EngineObject.Exists(element) && _states.Count > 0)
        {
            _current.BackButton = element;
        }
    }

    /// <summary>Highlights <paramref name="element"/> in the current menu; none keeps the highlight it has.</summary>
    public void SetDefaultSelection(UiElement? element)
    {
        if (EngineObject.Exists(element))
        {
            SetCurrentSelected(element);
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
            Select(_current, selection);
            _deltaSinceLastUiHighlight = 0f;
        }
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
                Select(chosen, chosen.CurrentSelection);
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

    /// <summary>
    /// The element of the menu in front nearest <paramref name="origin"/> along <paramref name="direction"/>: up and
    /// down take the nearest row (within 0.1) and of it the smallest angle; left and right take the nearest in x
    /// within 0.25 of the row.
    /// </summary>
    public UiElement? FindUiElementByGridDirection(Vector2 origin, AxisDirection direction)
    {
        if (direction == AxisDirection.None)
        {
            return null;
        }

        var state = CurrentUiState;
        UiElement? answer = null;
        if (direction is AxisDirection.Up or AxisDirection.Down)
        {
            var axis = direction == AxisDirection.Up ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
            var nearest = float.MaxValue;
            foreach (var element in Candidates(state))
            {
                var p = Flat(element.Transform.Position);
                if ((direction == AxisDirection.Up && p.Y > origin.Y) || (direction == AxisDirection.Down && p.Y < origin.Y))
                {
                    var distance = MathF.Abs(p.Y - origin.Y);
                    if (distance > 0f && distance < nearest)
                    {
                        nearest = distance;
                    }
                }
            }

            var bestAngle = float.MaxValue;
            foreach (var element in Candidates(state))
            {
                var p = Flat(element.Transform.Position);
                if (!((direction == AxisDirection.Up && p.Y > origin.Y) || (direction == AxisDirection.Down && p.Y < origin.Y)))
                {
                    continue;
                }

                if (MathF.Abs(p.Y - origin.Y) > nearest + 0.1f)
                {
                    continue;
                }

                var angle = Angle(axis, p - origin);
                if (angle < bestAngle)
                {
                    bestAngle = angle;
                    answer = element;
                }
            }
        }
        else
        {
            var bestDx = float.MaxValue;
            var bestRowDiff = float.MaxValue;
            foreach (var element in Candidates(state))
            {
                var p = Flat(element.Transform.Position);
                if ((direction == AxisDirection.Left && p.X >= origin.X) || (direction == AxisDirection.Right && p.X <= origin.X))
                {
                    continue;
                }

                // Signed heights: a row mirrored about y = 0 is another row.
                var rowDiff = MathF.Abs(origin.Y - p.Y);
                if (rowDiff > 0.25f)
                {
                    continue;
                }

                var dx = direction == AxisDirection.Left ? origin.X - p.X : p.X - origin.X;
                if (dx < bestDx && (rowDiff < bestRowDiff || rowDiff == 0f))
                {
                    answer = element;
                    bestDx = dx;
                    bestRowDiff = rowDiff;
                }
            }
        }

        if (answer != null)
        {
            Log.Info("FindUiElementByGridDirection: " + answer.Name);
        }

        return answer;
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

    private void Hook()
    {
        if (!_hooked)
        {
            _hooked = true;
            World.AddFrameHook(Tick);
            World.Scenes.SceneLoaded += ForgetLeftScenes;
        }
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
    /// Taken over by the pointer (a touch, or the mouse's buttons acting last) the highlight goes out, as the pointer
    /// lights what it is over; taken over by the pad or the keys, which move the highlight, it lights again. For a few
    /// frames after either change navigation rests, so the press that changed the source moves nothing.
    /// </summary>
    private void OnInputTypeChanged()
    {
        // The notice also comes when only the last-used pad changed; the source itself is what matters here.
        var type = ActiveInputManager.CurrentControlType;
        if (type == _inputType)
        {
            return;
        }

        _inputType = type;
        var selection = CurrentSelection;
        if (EngineObject.Exists(selection) && selection!.IsActiveAndEnabled)
        {
            var keysOrPad = type == ActiveInputManager.InputType.Joystick
                || (type == ActiveInputManager.InputType.Keyboard && ActiveInputManager.KChangeTime > ActiveInputManager.MChangeTime);
            if (!keysOrPad)
            {
                foreach (var state in _states)
                {
                    if (EngineObject.Exists(state.CurrentSelection))
                    {
                        state.CurrentSelection!.ReceiveMouseOut();
                    }
                }

                selection.ReceiveMouseOut();
            }
            else
            {
                selection.ReceiveMouseOver();
            }
        }

        // The pause counts frames from the change, also when no menu is open yet.
        _frameDelaySinceInputChanged = FramesPausedAfterInputChange;
        Hook();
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

    // A struct walk rather than an iterator: the search runs on every highlight move of a held stick.
    private static CandidateSet Candidates(ControllerUiElementsState state) => new(state);

    private static float Angle(Vector2 axis, Vector2 offset)
    {
        var lengths = axis.Length() * offset.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(axis, offset) / lengths, -1f, 1f)) * 57.29578f;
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

    private static void Select(ControllerUiElementsState state, UiElement? element)
    {
        if (EngineObject.Exists(state.CurrentSelection) && !ReferenceEquals(state.CurrentSelection, element))
        {
            state.CurrentSelection!.ReceiveMouseOut();
        }

        state.CurrentSelection = EngineObject.Exists(element) ? element : null;
        state.CurrentSelection?.ReceiveMouseOver();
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
            // The keyboard's Escape is the keyboard handler's; a menu takes only the gamepad's cancel.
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

        if (!EngineObject.Exists(top.CurrentSelection))
        {
            return;
        }

        _deltaSinceLastUiHighlight += World.Time.DeltaTime;
        var (direction, dpad) = ReadDirection(World.Input);
        if (direction == Vector2.Zero)
        {
            _inputDetectedLastFrame = false;
            _deltaSinceLastUiHighlight = 0f;
            return;
        }

        if (top.CurrentSelection is SlideBar slider)
        {
            var along = slider.Vertical && direction.Y != 0f && MathF.Abs(direction.Y) > SliderAxisThreshold ? direction.Y
                : direction.X != 0f && MathF.Abs(direction.X) > SliderAxisThreshold ? direction.X : 0f;
            if (along != 0f)
            {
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

                return;
            }
        }

        if (dpad || !_inputDetectedLastFrame || _deltaSinceLastUiHighlight > DELTA_SINCE_LAST_BUTTON_HIGHLIGHT_THRESHOLD)
        {
            var origin = Flat(top.CurrentSelection!.Transform.Position);
            var next = (top.EnforceGridNavigation ? null : Cast(top, origin, direction))
                ?? FindUiElementByGridDirection(origin, FindClosestDirection(direction))
                ?? (top.EnforceGridNavigation ? null : NearestOnSide(top, origin, direction));
            if (next != null)
            {
                HighlightSelection(next);
            }
        }

        _inputDetectedLastFrame = true;
    }

    private static (Vector2 Direction, bool Dpad) ReadDirection(InputState input)
    {
        if (input.WasGamepadPressed(0, GamepadButton.DpadUp) || input.WasGamepadPressed(0, GamepadButton.DpadDown))
        {
            return (new Vector2(0f, input.WasGamepadPressed(0, GamepadButton.DpadUp) ? 1f : -1f), true);
        }

        if (input.WasGamepadPressed(0, GamepadButton.DpadRight) || input.WasGamepadPressed(0, GamepadButton.DpadLeft))
        {
            return (new Vector2(input.WasGamepadPressed(0, GamepadButton.DpadRight) ? 1f : -1f, 0f), true);
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.MenuHorizontal, InputConsts.Action.MenuVertical);
        return (stick.Length() > InputPlayer.DeadZone ? stick : Vector2.Zero, false);
    }

    /// <summary>
    /// The nearest listed element whose hit area a strip of <see cref="CastRadius"/> swept from the origin along
    /// the direction touches: plain geometry against the pointer areas, as the interface has no physics bodies.
    /// </summary>
    private static UiElement? Cast(ControllerUiElementsState state, Vector2 origin, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        UiElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var element in Candidates(state))
        {
            var area = element.GetComponent<PointerArea>();
            if (area == null || !area.IsActiveAndEnabled)
            {
                continue;
            }

            var centre = area.Transform.TransformPoint(area.Offset);
            var scale = area.Transform.LossyScale;
            var half = new Vector2(MathF.Abs(area.Size.X * scale.X), MathF.Abs(area.Size.Y * scale.Y)) / 2f + new Vector2(CastRadius);
            var distance = RayBox(origin, dir, centre - half, centre + half);
            if (distance is > 0f and var d && d < bestDistance)
            {
                bestDistance = d;
                best = element;
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest element on the pressed side, for menus laid out off any row or column (elements without hit
    /// areas, which the strip cannot meet).
    /// </summary>
    /// <remarks>
    /// Kept behind the cast and the grid search: interface elements carry pointer areas, not physics colliders, so
    /// no cast meets an element that has no area, and a menu of such elements off any row would otherwise be stuck.
    /// </remarks>
    private static UiElement? NearestOnSide(ControllerUiElementsState state, Vector2 origin, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        UiElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var element in Candidates(state))
        {
            var offset = Flat(element.Transform.Position) - origin;
            if (Vector2.Dot(offset, dir) > 0.0001f && offset.Length() < bestDistance)
            {
                bestDistance = offset.Length();
                best = element;
            }
        }

        return best;
    }

    private static float? RayBox(Vector2 origin, Vector2 dir, Vector2 min, Vector2 max)
    {
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? origin.X : origin.Y;
            var d = axis == 0 ? dir.X : dir.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi)
                {
                    return null;
                }

                continue;
            }

            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The menu's listed elements that exist, are active and enabled, and are not its current selection.</summary>
    private readonly struct CandidateSet(ControllerUiElementsState state)
    {
        public Enumerator GetEnumerator() => new(state);

        public struct Enumerator(ControllerUiElementsState state)
        {
            private int _index = -1;

            public readonly UiElement Current => state.SelectableUiElements[_index];

            public bool MoveNext()
            {
                var list = state.SelectableUiElements;
                while (++_index < list.Count)
                {
                    var element = list[_index];
                    if (EngineObject.Exists(element) && element.IsActiveAndEnabled && !ReferenceEquals(element, state.CurrentSelection))
                    {
                        return true;
                    }
                }

                return false;
            }
        }
    }
}
