using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

/// <summary>
/// The pointer model a screen or widget owns: four pointer slots merged from the touches, the mouse or the
/// gamepad cursor (by the input source), and a per-area drag state machine that lets one area at a time capture a
/// pointer. The owner calls <see cref="Update"/> once per frame (or fixed step) before asking anything else.
/// Allocates nothing after creation except in <see cref="Reset"/>.
/// </summary>
public sealed class Controller
{
    public const int MaxTouchCount = 4;

    /// <summary>A pointer that has moved more than this many screen pixels from where it went down is dragging.</summary>
    public const float DragThresholdPixels = 10f;

    private readonly TouchState[] _touches = new TouchState[MaxTouchCount];
    private PointerArea? _amTouching;
    private int _touchId = -1;

    public Controller()
    {
        for (var i = 0; i < _touches.Length; i++)
        {
            _touches[i] = new TouchState();
        }
    }

    public enum TouchType
    {
        Joystick = 0,
        Mouse = 1,
        Touch = 2,
    }

    public static TouchType CurrentTouchType => (TouchType)ActiveInputManager.CurrentControlType;

    public IReadOnlyList<TouchState> Touches => _touches;

    /// <summary>The camera for screen and world conversions; the main camera when unset or destroyed.</summary>
    public Camera? MainCam { get; set; }

    /// <summary>The slot index captured by an area, -1 when none.</summary>
    public int TouchId => _touchId;

    public Vector2 DragPosition => _touchId >= 0 ? _touches[_touchId].Position : Vector2.Zero;

    /// <summary>The captured slot's down position; ask only while <see cref="CheckDrag"/> reports Holding or Dragging.</summary>
    public Vector2 DragStartPosition => _touchId >= 0 ? _touches[_touchId].DownAt : Vector2.Zero;

    /// <summary>The world position of the highest-numbered active slot; zero when none is active.</summary>
    public Vector2 HoverPosition
    {
        get
        {
            for (var i = _touches.Length - 1; i >= 0; i--)
            {
                if (_touches[i].Active)
                {
                    return _touches[i].Position;
                }
            }

            return Vector2.Zero;
        }
    }

    public bool AnyTouch => _touches[0].IsDown || _touches[1].IsDown;

    public bool AnyTouchDown => _touches[0].TouchStart || _touches[1].TouchStart;

    public bool AnyTouchUp => _touches[0].TouchEnd || _touches[1].TouchEnd;

    public bool FirstDown => _touches[0].TouchStart;

    public TouchState GetTouch(int i) => _touches[i];

    public void Update()
    {
        if (!EngineObject.Exists(MainCam))
        {
            MainCam = Camera.Main;
        }

        var world = World.Current;
        var input = world.Input;
        if (input.Touches.Count > 0)
        {
            ActiveInputManager.SetTouchAsCurrentInput();
        }

        var camera = MainCam;
        switch (ActiveInputManager.CurrentControlType)
        {
            case ActiveInputManager.InputType.Touch:
                UpdateTouches(input.Touches, camera);
                break;
            case ActiveInputManager.InputType.Keyboard:
                if (input.MousePresent)
                {
                    var screen = input.MousePosition;
                    _touches[0].Follow(input.IsMouseDown(Engine.Input.MouseButton.Left), screen, ToWorld(camera, screen));
                }
                else
                {
                    _touches[0].Lift();
                }

                break;
            default:
                if (VirtualCursor.CursorActive)
                {
                    var position = VirtualCursor.CurrentPosition;
                    var screen = camera?.WorldToScreenPoint(position) ?? position;
                    _touches[0].Follow(VirtualCursor.ButtonDown, screen, position);
                }
                else if (VirtualCursor.Instance == null && VirtualCursor.IsShown && !ControllerManager.IsMenuNavigationActive)
                {
                    // A world without the cursor object (a screen shown on its own) still points where screens
                    // park the cursor, with the confirm action as its button.
                    var position = VirtualCursor.CurrentPosition;
                    var screen = camera?.WorldToScreenPoint(position) ?? position;
                    _touches[0].Follow(InputPlayer.GetButton(InputConsts.Action.MenuConfirm), screen, position);
                }
                else
                {
                    _touches[0].Lift();
                }

                break;
        }
    }

    /// <summary>The drag state of <paramref name="coll"/> this frame; while an area holds the pointer every other area sees NoTouch.</summary>
    public DragState CheckDrag(PointerArea? coll)
    {
        if (!EngineObject.Exists(coll))
        {
            return DragState.NoTouch;
        }

        if (_touchId >= 0 && (!EngineObject.Exists(_amTouching) || !_amTouching!.IsActiveAndEnabled))
        {
            _amTouching = null;
            _touchId = -1;
        }

        if (_touchId >= 0)
        {
            if (!ReferenceEquals(coll, _amTouching))
            {
                return DragState.NoTouch;
            }

            var touch = _touches[_touchId];
            if (touch.IsDown)
            {
                touch.DragState = touch.DragState == DragState.Dragging || Vector2.Distance(touch.ScreenDownAt, touch.ScreenPosition) > DragThresholdPixels
                    ? DragState.Dragging
                    : DragState.Holding;
            }
            else
            {
                touch.DragState = DragState.Released;
                _amTouching = null;
                _touchId = -1;
            }

            return touch.DragState;
        }

        for (var i = 0; i < _touches.Length; i++)
        {
            var touch = _touches[i];
            if (touch.TouchStart && coll!.Contains(touch.Position))
            {
                _amTouching = coll;
                _touchId = i;
                touch.DragState = DragState.TouchStart;
                return DragState.TouchStart;
            }
        }

        return DragState.NoTouch;
    }

    /// <summary>True when an active slot lies over <paramref name="coll"/>.</summary>
    public bool CheckHover(PointerArea? coll)
    {
        if (!EngineObject.Exists(coll))
        {
            return false;
        }

        foreach (var touch in _touches)
        {
            if (touch.Active && coll!.Contains(touch.Position))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The captured slot's down position becomes its current one, so the next delta is measured from here; the drag threshold still counts from the press.</summary>
    public void ResetDragPosition()
    {
        if (_touchId >= 0)
        {
            _touches[_touchId].DownAt = _touches[_touchId].Position;
        }
    }

    /// <summary>Releases the capture and makes the pointer a fresh press again, so another area may take it in this frame.</summary>
    public void ClearTouch()
    {
        if (_touchId < 0)
        {
            return;
        }

        var touch = _touches[_touchId];
        touch.DragState = DragState.NoTouch;
        touch.TouchStart = true;
        _amTouching = null;
        _touchId = -1;
    }

    public void Reset()
    {
        for (var i = 0; i < _touches.Length; i++)
        {
            _touches[i] = new TouchState();
        }

        _amTouching = null;
        _touchId = -1;
    }

    private static Vector2 ToWorld(Camera? camera, Vector2 screen) => camera?.ScreenToWorldPoint(screen) ?? screen;

    private void UpdateTouches(IReadOnlyList<Vector2> touches, Camera? camera)
    {
        foreach (var slot in _touches)
        {
            slot.WasDown = slot.IsDown;
            slot.IsDown = false;
            slot.Active = false;
        }

        for (var i = 0; i < touches.Count && i < MaxTouchCount; i++)
        {
            var slot = _touches[i];
            slot.ScreenPosition = touches[i];
            slot.Position = ToWorld(camera, touches[i]);
            slot.IsDown = true;
            slot.Active = true;
        }

        foreach (var slot in _touches)
        {
            if (slot.WasDown)
            {
                slot.TouchStart = false;
                slot.TouchEnd = !slot.IsDown;
            }
            else
            {
                slot.TouchStart = slot.IsDown;
                slot.TouchEnd = false;
                if (slot.TouchStart)
                {
                    slot.ScreenDownAt = slot.ScreenPosition;
                    slot.DownAt = slot.Position;
                }
            }
        }
    }

    /// <summary>One pointer slot; a new slot is all zero, up and NoTouch.</summary>
    public sealed class TouchState
    {
        /// <summary>Screen pixels where the slot went down.</summary>
        public Vector2 ScreenDownAt { get; set; }

        public Vector2 ScreenPosition { get; set; }

        /// <summary>World position where the slot went down.</summary>
        public Vector2 DownAt { get; set; }

        public Vector2 Position { get; set; }

        /// <summary>Down in the previous refresh; kept for the touch source only.</summary>
        public bool WasDown { get; set; }

        public bool IsDown { get; set; }

        public bool TouchStart { get; set; }

        public bool TouchEnd { get; set; }

        public DragState DragState { get; set; }

        /// <summary>Fed by a device in this refresh.</summary>
        public bool Active { get; set; }

        internal void Follow(bool down, Vector2 screen, Vector2 world)
        {
            ScreenPosition = screen;
            Position = world;
            TouchStart = down && !IsDown;
            TouchEnd = IsDown && !down;
            if (TouchStart)
            {
                ScreenDownAt = screen;
                DownAt = world;
            }

            IsDown = down;
            Active = true;
        }

        internal void Lift()
        {
            TouchStart = false;
            TouchEnd = false;
            IsDown = false;
            Active = false;
        }
    }
}
