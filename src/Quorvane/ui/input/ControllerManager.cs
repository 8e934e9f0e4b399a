using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input;

/// <summary>
/// The gamepad menus of a world: a stack of named states, each with a back button, a highlighted element and
/// the elements to move between. On the gamepad path the task stick moves the highlight to the nearest listed
/// element in its direction, confirm clicks it and cancel presses back. Driven at the start of each frame.
/// </summary>
/// <remarks>TODO: the navigation issue brings grid navigation and the scene-wide menus; the open and close calls stay.</remarks>
public sealed class ControllerManager
{
    private static readonly WorldLocal<ControllerManager> Instances = new(() => new ControllerManager(World.Current));

    private readonly List<MenuState> _states = [];
    private bool _hooked;
    private bool _stickHeld;
    private int _cancelFrame = -1;

    private ControllerManager(World world) => World = world;

    public static ControllerManager Instance => Instances.Value;

    /// <summary>True while any gamepad menu is open in the current world.</summary>
    public static bool IsMenuNavigationActive => Instances.Value._states.Count > 0;

    public World World { get; }

    /// <summary>The highlighted element of the top menu, or null.</summary>
    public UiElement? CurrentSelection => _states.Count == 0 ? null : _states[^1].Selected;

    public int OpenMenuCount => _states.Count;

    /// <summary>True in a frame whose cancel pressed a menu's back button, so nothing else acts on that press.</summary>
    public bool CancelHandledThisFrame => _cancelFrame == World.Time.FrameCount;

    /// <summary>A disabled service keeps its menus but reads no input, so navigation pauses behind a waiting dialog.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when a menu of this name is open anywhere in the stack, in front or behind.</summary>
    public bool IsMenuActiveAtAll(string menuName)
    {
        foreach (var state in _states)
        {
            if (string.Equals(state.Name, menuName, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public void OpenOverlayMenu(string menuName, UiElement? backButton, UiElement? defaultSelection, List<UiElement>? selectableElements = null, bool gridNav = false)
    {
        foreach (var state in _states)
        {
            if (string.Equals(state.Name, menuName, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error($"ControllerManager: a menu named \"{menuName}\" is already open");
                return;
            }
        }

        if (!_hooked)
        {
            _hooked = true;
            World.AddFrameHook(Tick);
        }

        CurrentSelection?.ReceiveMouseOut();
        var added = new MenuState(menuName, backButton, selectableElements ?? [], gridNav);
        _states.Add(added);
        Select(added, defaultSelection);
    }

    public void CloseOverlayMenu(string menuName)
    {
        for (var i = _states.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(_states[i].Name, menuName, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var wasTop = i == _states.Count - 1;
            if (EngineObject.Exists(_states[i].Selected))
            {
                _states[i].Selected!.ReceiveMouseOut();
            }

            _states.RemoveAt(i);
            if (wasTop && _states.Count > 0)
            {
                Select(_states[^1], _states[^1].Selected);
            }

            return;
        }
    }

    private static void Select(MenuState state, UiElement? element)
    {
        if (EngineObject.Exists(state.Selected) && !ReferenceEquals(state.Selected, element))
        {
            state.Selected!.ReceiveMouseOut();
        }

        state.Selected = EngineObject.Exists(element) ? element : null;
        state.Selected?.ReceiveMouseOver();
    }

    private void Tick()
    {
        if (_states.Count == 0 || !Enabled || !ActiveInputManager.UsesGamepadPath)
        {
            _stickHeld = false;
            return;
        }

        var top = _states[^1];
        var direction = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        if (direction.Length() > InputPlayer.ButtonThreshold)
        {
            if (!_stickHeld)
            {
                _stickHeld = true;
                Move(top, Vector2.Normalize(direction));
            }
        }
        else
        {
            _stickHeld = false;
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm) && EngineObject.Exists(top.Selected))
        {
            top.Selected!.ReceiveClickUp();
        }
        else if (World.Input.WasGamepadPressed(0, GamepadButton.East) && EngineObject.Exists(top.BackButton))
        {
            // The keyboard's Escape is the keyboard handler's; a menu takes only the gamepad's cancel.
            _cancelFrame = World.Time.FrameCount;
            top.BackButton!.ReceiveClickUp();
        }
    }

    private static void Move(MenuState state, Vector2 direction)
    {
        var from = EngineObject.Exists(state.Selected) ? Flat(state.Selected!.Transform.Position) : Vector2.Zero;
        UiElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var element in state.Elements)
        {
            if (!EngineObject.Exists(element) || ReferenceEquals(element, state.Selected) || !element.IsActiveAndEnabled)
            {
                continue;
            }

            var offset = Flat(element.Transform.Position) - from;

            // Only elements on the pressed side count; of those the nearest wins.
            if (Vector2.Dot(offset, direction) <= 0.0001f)
            {
                continue;
            }

            var distance = offset.Length();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = element;
            }
        }

        if (best != null)
        {
            Select(state, best);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed class MenuState(string name, UiElement? backButton, List<UiElement> elements, bool gridNav)
    {
        public string Name { get; } = name;

        public UiElement? BackButton { get; } = backButton;

        public List<UiElement> Elements { get; } = elements;

        public bool GridNav { get; } = gridNav;

        public UiElement? Selected { get; set; }
    }
}
