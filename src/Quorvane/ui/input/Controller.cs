using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;

namespace Quorvane.Ui.Input;

/// <summary>
/// The pointer model a screen owns: four pointer slots and at most one captured pointer. Slot 0 follows the
/// mouse, or the virtual cursor and the confirm action on the gamepad path. Call <see cref="Update"/> once per
/// frame (or fixed step) before asking it.
/// </summary>
/// <remarks>TODO: the input issue feeds slots 1 to 3 from touches; the desktop host has none.</remarks>
public sealed class Controller
{
    /// <summary>A pointer that has moved more than this many screen pixels from where it went down is dragging.</summary>
    public const float DragThresholdPixels = 10f;

    private readonly TouchState[] _touches = [new(), new(), new(), new()];
    private TouchState? _captured;
    private PointerArea? _capturedArea;

    public Vector2 DragPosition => _captured?.Position ?? Vector2.Zero;

    public Vector2 DragStartPosition => _captured?.DownAt ?? Vector2.Zero;

    /// <summary>The position of the highest-numbered active slot.</summary>
    public Vector2 HoverPosition
    {
        get
        {
            for (var i = _touches.Length - 1; i >= 0; i--)
            {
                if (_touches[i].IsActive)
                {
                    return _touches[i].Position;
                }
            }

            return _touches[0].Position;
        }
    }

    public bool AnyTouch => _touches[0].IsDown || _touches[1].IsDown;

    public bool AnyTouchUp => _touches[0].TouchEnded || _touches[1].TouchEnded;

    public TouchState GetTouch(int i) => _touches[i];

    public void Update()
    {
        var world = World.Current;
        var input = world.Input;
        var slot = _touches[0];
        var camera = Camera.Main;
        bool down;
        Vector2 screen;
        if (ActiveInputManager.UsesGamepadPath)
        {
            var cursor = VirtualCursor.CurrentPosition;
            down = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
            screen = camera?.WorldToScreenPoint(cursor) ?? cursor;
        }
        else
        {
            down = input.IsMouseDown(MouseButton.Left);
            screen = input.MousePosition;
        }

        var position = camera?.ScreenToWorldPoint(screen) ?? screen;
        slot.Advance(down, position, screen);
    }

    /// <summary>The drag state of <paramref name="area"/> this frame; while a pointer is captured only its area gets states.</summary>
    public DragState CheckDrag(PointerArea area)
    {
        if (_captured != null)
        {
            if (!ReferenceEquals(_capturedArea, area))
            {
                return DragState.NoTouch;
            }

            if (_captured.TouchEnded)
            {
                _captured = null;
                _capturedArea = null;
                return DragState.Released;
            }

            if (_captured.TouchStart)
            {
                return DragState.TouchStart;
            }

            if (!_captured.Dragged && Vector2.Distance(_captured.Screen, _captured.ScreenDownAt) > DragThresholdPixels)
            {
                _captured.Dragged = true;
            }

            return _captured.Dragged ? DragState.Dragging : DragState.Holding;
        }

        foreach (var touch in _touches)
        {
            if (touch.TouchStart && area.Contains(touch.Position))
            {
                _captured = touch;
                _capturedArea = area;
                return DragState.TouchStart;
            }
        }

        return DragState.NoTouch;
    }

    /// <summary>True when any active slot lies over <paramref name="area"/>.</summary>
    public bool CheckHover(PointerArea area)
    {
        foreach (var touch in _touches)
        {
            if ((touch.IsActive || ReferenceEquals(touch, _touches[0])) && area.Contains(touch.Position))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The captured pointer's current position becomes its down position.</summary>
    public void ResetDragPosition()
    {
        if (_captured != null)
        {
            _captured.DownAt = _captured.Position;
            _captured.ScreenDownAt = _captured.Screen;
        }
    }

    public void ClearTouch()
    {
        _captured = null;
        _capturedArea = null;
    }

    public void Reset()
    {
        for (var i = 0; i < _touches.Length; i++)
        {
            _touches[i] = new TouchState();
        }

        ClearTouch();
    }

    public sealed class TouchState
    {
        public Vector2 Position { get; private set; }

        public Vector2 DownAt { get; internal set; }

        public bool IsDown { get; private set; }

        public bool TouchStart { get; private set; }

        public bool TouchEnded { get; private set; }

        public bool IsActive => IsDown || TouchEnded;

        internal Vector2 Screen { get; private set; }

        internal Vector2 ScreenDownAt { get; set; }

        internal bool Dragged { get; set; }

        internal void Advance(bool down, Vector2 position, Vector2 screen)
        {
            TouchStart = down && !IsDown;
            TouchEnded = !down && IsDown;
            IsDown = down;
            Position = position;
            Screen = screen;
            if (TouchStart)
            {
                DownAt = position;
                ScreenDownAt = screen;
                Dragged = false;
            }
        }
    }
}
