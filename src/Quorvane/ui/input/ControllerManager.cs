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
/// the elements to move between. On the gamepad path the task stick or the d-pad moves the highlight (or steps a
/// highlighted slider), confirm clicks it and cancel presses back. Driven at the start of each frame.
/// </summary>
/// <remarks>TODO: the navigation issue brings the depth-ordered choice of the current menu and the physics cast; the open and close calls stay.</remarks>
public sealed class ControllerManager : IMenuNavigation
{
    public const string DISCONNECT_POPUP_MENUNAME = "DisconnectPopup";
    public const float DELTA_SINCE_LAST_BUTTON_HIGHLIGHT_THRESHOLD = 0.25f;
    public const float DELTA_SINCE_LAST_SLIDER_MOVEMENT_THRESHOLD = 0.1f;

    /// <summary>How far a stick must lean along a slider before it steps it.</summary>
    private const float SliderAxisThreshold = 0.3f;

    /// <summary>The half-width of the strip swept from the highlight towards the pressed direction.</summary>
    private const float CastRadius = 0.15f;

    private static readonly WorldLocal<ControllerManager> Instances = new(() => new ControllerManager(World.Current));

    private static readonly (Vector2 Vector, AxisDirection Direction)[] Directions =
    [
        (new Vector2(0f, 1f), AxisDirection.Up),
        (new Vector2(0f, -1f), AxisDirection.Down),
        (new Vector2(-1f, 0f), AxisDirection.Left),
        (new Vector2(1f, 0f), AxisDirection.Right),
    ];

    private readonly List<ControllerUiElementsState> _states = [];
    private readonly ControllerUiElementsState _blank = new();
    private bool _hooked;
    private bool _inputDetectedLastFrame;
    private float _deltaSinceLastUiHighlight;
    private int _cancelFrame = -1;

    private ControllerManager(World world)
    {
        World = world;
        world.SetService<IMenuNavigation>(this);
    }

    public static ControllerManager Instance => Instances.Value;

    /// <summary>True while any gamepad menu is open in the current world.</summary>
    public static bool IsMenuNavigationActive => Instances.Value._states.Count > 0;

    public World World { get; }

    /// <summary>The menu in front, or a blank state when none is open.</summary>
    public ControllerUiElementsState CurrentUiState => _states.Count == 0 ? _blank : _states[^1];

    /// <summary>The highlighted element of the top menu, or null.</summary>
    public UiElement? CurrentSelection => _states.Count == 0 ? null : _states[^1].CurrentSelection;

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

    /// <summary>Opens a menu in front; false (with an error logged) when a menu of that name is already open.</summary>
    public bool OpenOverlayMenu(string menuName, UiElement? backButton, UiElement? defaultSelection, List<UiElement>? selectableElements = null, bool gridNav = false)
    {
        foreach (var state in _states)
        {
            if (string.Equals(state.MenuName, menuName, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error($"ControllerManager: a menu named \"{menuName}\" is already open");
                return false;
            }
        }

        Push(menuName, backButton, selectableElements, gridNav);
        _states[^1].IsOverlay = true;
        Select(_states[^1], defaultSelection);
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

        Push(menuName, backButton, selectableElements, gridNav);
        var state = _states[^1];
        if (EngineObject.Exists(defaultSelection) && !state.SelectableUiElements.Contains(defaultSelection!))
        {
            state.SelectableUiElements.Add(defaultSelection!);
        }

        if (popup != null && popup.GameObject.GetComponent<IDisconnectPopup>() is Behaviour { IsActiveAndEnabled: true })
        {
            // A popup shown while the scene woke already holds its menu under the new one: move it, not add it twice.
            CloseOverlayMenu(DISCONNECT_POPUP_MENUNAME);
            popup.OpenMenu(force: true);
        }
    }

    public void CloseOverlayMenu(string menuName)
    {
        for (var i = _states.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(_states[i].MenuName, menuName, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var wasTop = i == _states.Count - 1;
            if (EngineObject.Exists(_states[i].CurrentSelection))
            {
                _states[i].CurrentSelection!.ReceiveMouseOut();
            }

            _states.RemoveAt(i);
            if (wasTop && _states.Count > 0)
            {
                Select(_states[^1], _states[^1].CurrentSelection);
            }

            return;
        }
    }

    /// <summary>Highlights <paramref name="element"/> in the menu in front, or clears its highlight for none.</summary>
    public void SetCurrentSelected(UiElement? element)
    {
        if (_states.Count > 0)
        {
            Select(_states[^1], element);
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
            _states[^1].BackButton = element;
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
        foreach (var state in _states)
        {
            if (EngineObject.Exists(state.CurrentSelection))
            {
                state.CurrentSelection!.ReceiveMouseOut();
            }
        }

        _states.Clear();
        _blank.Reset();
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
            Select(_states[^1], selection);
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

    private void Push(string menuName, UiElement? backButton, List<UiElement>? selectableElements, bool gridNav)
    {
        if (!_hooked)
        {
            _hooked = true;
            World.AddFrameHook(Tick);
            World.Scenes.SceneLoaded += ForgetLeftScenes;
        }

        CurrentSelection?.ReceiveMouseOut();
        _states.Add(new ControllerUiElementsState
        {
            SceneLoad = World.Scenes.SingleLoadCount,
            MenuName = menuName,
            BackButton = backButton,
            SelectableUiElements = selectableElements ?? [],
            EnforceGridNavigation = gridNav,
        });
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
        if (removed > 0 && _states.Count > 0)
        {
            Select(_states[^1], _states[^1].CurrentSelection);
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

        var top = _states[^1];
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

        var top = _states[^1];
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
    /// <remarks>TODO: drop once the navigation issue's physics cast covers every menu.</remarks>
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
