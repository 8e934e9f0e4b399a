/*
 * Once per focused frame, Dispatch refreshes the shared Controller, restores depth order, and
 * offers each live, enabled element its pointer state through CheckDrag, which the second Dispatch
 * turns into a Receive call. With a gamepad, CurrentOver is checked for leaving before the loop
 * and for entering during it. Text fields come last: a press gives focus to one holder or takes it
 * from all of them. Elements and holders join and leave through RegisterOne and RemoveOne, and
 * destroyed ones still listed are dropped as the passes meet them.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// Runs the shared pointer against every registered clickable once per frame, front-most (smallest z) first, so a
/// press lands on the front-most element whose area contains it; the others see nothing until it is released or
/// handed on to a drag handler behind. Also hovers elements under the gamepad cursor and gives keyboard focus to
/// the pressed text field. Allocates nothing per frame.
/// </summary>
public sealed class PassiveButtonManager : DestroyableSingleton<PassiveButtonManager>
{
    /// <summary>
    /// Returned by GetTouch in place of a null, so callers must compare with it before treating the
    /// result as a real position.
    /// </summary>
    public static readonly Vector2 NoTouch = new(-5000f, -5000f);

    private readonly List<PassiveUiElement> _buttons = [];
    private readonly List<IFocusHolder> _focusHolders = [];

    /// <summary>Registered clickables, kept front to back.</summary>
    public IReadOnlyList<PassiveUiElement> Buttons => _buttons;

    public IReadOnlyList<IFocusHolder> FocusHolders => _focusHolders;

    /// <summary>The element the gamepad cursor is over.</summary>
    public PassiveUiElement? CurrentOver { get; private set; }

    /// <summary>The shared pointer; read it, but only this manager refreshes it.</summary>
    public Controller Controller { get; } = new();

    /// <summary>
    /// Only appends; the next Dispatch moves the element to its place by depth.
    /// </summary>
    public void RegisterOne(PassiveUiElement button) => _buttons.Add(button);

    public void RemoveOne(PassiveUiElement passiveButton) => _buttons.Remove(passiveButton);

    public void RegisterOne(IFocusHolder focusHolder) => _focusHolders.Add(focusHolder);

    public void RemoveOne(IFocusHolder focusHolder) => _focusHolders.Remove(focusHolder);

    /// <summary>
    /// Every holder is told, whether or not it had focus, so LoseFocus must tolerate repeated
    /// calls.
    /// </summary>
    public void LoseFocusForAll()
    {
        foreach (var holder in _focusHolders)
        {
            holder.LoseFocus();
        }
    }

    /// <summary>The first slot that went down (or up) this frame; <see cref="NoTouch"/> when none did.</summary>
    public Vector2 GetTouch(bool getDownTouch)
    {
        for (var i = 0; i < Controller.MaxTouchCount; i++)
        {
            var touch = Controller.GetTouch(i);
            if (getDownTouch ? touch.TouchStart : touch.TouchEnd)
            {
                return touch.Position;
            }
        }

        return NoTouch;
    }

    protected override void Update() => Dispatch();

    /// <summary>The frame's pass: refresh the pointer, keep the list in depth order, answer every element, focus.</summary>
    internal void Dispatch()
    {
        // Without window focus the whole pass is skipped, the Controller refresh included, so no
        // element is answered.
        if (!World.IsFocused)
        {
            return;
        }

        Controller.Update();
        // Elements can move in depth at any time, so neighbours are compared every frame, but the
        // sort runs only when a pair is out of order. Depths 1, 2, 3 cost just the scan; 1, 3, 2
        // triggers one sort.
        for (var i = 1; i < _buttons.Count; i++)
        {
            if (DepthComparer.Instance.Compare(_buttons[i - 1], _buttons[i]) > 0)
            {
                _buttons.Sort(DepthComparer.Instance);
                break;
            }
        }

        var joystick = ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick;
        if (joystick)
        {
            // Must run before the loop: it clears a hover the cursor has left, which HoverInCheck
            // would otherwise still weigh by depth against new candidates.
            HoverOutCheck();
        }

        // Walked by index because a handler may register or remove elements during the pass, which
        // would make a foreach throw.
        for (var i = 0; i < _buttons.Count; i++)
        {
            var element = _buttons[i];
            if (!Exists(element))
            {
                _buttons.RemoveAt(i);
                // The next element has slid into this index, so step back to avoid skipping it.
                i--;
                continue;
            }

            if (!element.IsActiveAndEnabled || (element.ClickMask != null && !element.ClickMask.Contains(Controller.GetTouch(0).Position)))
            {
                continue;
            }

            var colliders = element.Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var collider = colliders[c];
                if (!Exists(collider) || !collider.IsActiveAndEnabled)
                {
                    continue;
                }

                if (joystick)
                {
                    HoverInCheck(element, collider);
                }

                Dispatch(element, collider);
            }
        }

        // Runs after the elements have answered, and only in a frame with a new press; holding or
        // releasing leaves focus as it is.
        if (Controller.AnyTouchDown)
        {
            FocusPass(GetTouch(true));
        }
    }

    private void Dispatch(PassiveUiElement element, PointerArea collider)
    {
        switch (Controller.CheckDrag(collider))
        {
            case DragState.TouchStart:
                if (element.HandleDown)
                {
                    element.ReceiveClickDown();
                }

                break;
            case DragState.Holding:
                if (element.HandleRepeat)
                {
                    element.ReceiveRepeatDown();
                }

                break;
            case DragState.Dragging:
                // The order decides who keeps a moving press: the element's own drag handling
                // first, then repeat, and only an element with neither gives the press up.
                if (element.HandleDrag)
                {
                    element.ReceiveClickDrag(Controller.DragPosition - Controller.DragStartPosition);
                    // Restarts the measurement, so the next call gets only new movement: a drag
                    // from x 1 to 1.5 and then to 1.7 reports 0.5, then 0.2.
                    Controller.ResetDragPosition();
                }
                else if (element.HandleRepeat)
                {
                    element.ReceiveRepeatDown();
                }
                else if (DragHandlerBehind(collider.Transform.Position.Z))
                {
                    // Drops the press from this element so that a drag handler behind, such as a
                    // list under a button, can take it.
                    Controller.ClearTouch();
                }

                break;
            case DragState.Released:
                if (element.HandleUp)
                {
                    element.ReceiveClickUp();
                }

                break;
        }
    }

    private bool DragHandlerBehind(float z)
    {
        foreach (var other in _buttons)
        {
            // Behind means a strictly larger z; a handler at the same depth does not count.
            if (Exists(other) && other.HandleDrag && other.IsActiveAndEnabled && other.Transform.Position.Z > z)
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyActiveSlotInside(PointerArea collider)
    {
        for (var i = 0; i < Controller.MaxTouchCount; i++)
        {
            var touch = Controller.GetTouch(i);
            if (touch.Active && collider.Contains(touch.Position))
            {
                return true;
            }
        }

        return false;
    }

    private void HoverOutCheck()
    {
        var over = CurrentOver;
        if (over == null)
        {
            return;
        }

        // A destroyed element gets no ReceiveMouseOut; it is only forgotten below.
        if (Exists(over))
        {
            foreach (var collider in over.Colliders)
            {
                if (Exists(collider) && AnyActiveSlotInside(collider))
                {
                    return;
                }
            }

            over.ReceiveMouseOut();
        }

        CurrentOver = null;
    }

    private void HoverInCheck(PassiveUiElement element, PointerArea collider)
    {
        if (!element.HandleOverOut || ReferenceEquals(element, CurrentOver))
        {
            return;
        }

        if (element.ClickMask != null && !element.ClickMask.Contains(Controller.GetTouch(0).Position))
        {
            return;
        }

        var over = CurrentOver;
        // Only an element strictly behind the hovered one is turned away: with the hover at z 1,
        // an element at z 2 is ignored and one at z 0 can take over.
        if (Exists(over) && element.Transform.Position.Z > over!.Transform.Position.Z)
        {
            return;
        }

        if (!AnyActiveSlotInside(collider))
        {
            return;
        }

        if (Exists(over))
        {
            // The old element is told it lost the cursor before the new one is told it gained it,
            // so two are not hovered at once.
            over!.ReceiveMouseOut();
        }

        CurrentOver = element;
        element.ReceiveMouseOver();
    }

    private void FocusPass(Vector2 point)
    {
        for (var i = 0; i < _focusHolders.Count; i++)
        {
            var holder = _focusHolders[i];
            // A holder has to be an EngineObject to stay listed, since that is how its destruction
            // is noticed; any other implementation is removed here.
            if (holder is not EngineObject live || !Exists(live))
            {
                _focusHolders.RemoveAt(i);
                i--;
                continue;
            }

            if (!holder.CheckCollision(point))
            {
                continue;
            }

            // A holder that is no Component has no depth of its own and is treated as lying at z
            // 0.
            var holderZ = holder is Component component ? component.Transform.Position.Z : 0f;
            // The first holder under the point settles the press. If a clickable covers it, focus
            // is cleared everywhere and later holders are not tried.
            if (ClickableInFront(point, holderZ))
            {
                LoseFocusForAll();
                return;
            }

            holder.GiveFocus();
            foreach (var other in _focusHolders)
            {
                if (!ReferenceEquals(other, holder))
                {
                    other.LoseFocus();
                }
            }

            return;
        }

        // Reached when the press hit no holder, so pressing elsewhere ends text entry.
        LoseFocusForAll();
    }

    private bool ClickableInFront(Vector2 point, float z)
    {
        foreach (var element in _buttons)
        {
            // Strictly in front only: for a holder at z -1, a clickable at -2 blocks it, while one
            // at -1, such as the field's own, does not.
            if (!Exists(element) || element.Transform.Position.Z >= z)
            {
                continue;
            }

            foreach (var collider in element.Colliders)
            {
                if (Exists(collider) && collider.Contains(point))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Front to back: smaller world z first; a destroyed element after every live one.</summary>
    public sealed class DepthComparer : IComparer<PassiveUiElement>
    {
        public static readonly DepthComparer Instance = new();

        public int Compare(PassiveUiElement? x, PassiveUiElement? y)
        {
            var xLive = Exists(x);
            var yLive = Exists(y);
            if (!xLive || !yLive)
            {
                // Settled before any Transform is read. Two destroyed elements compare equal and a
                // live one sorts first, which keeps the ordering consistent for Sort.
                return xLive == yLive ? 0 : xLive ? -1 : 1;
            }

            return x!.Transform.Position.Z.CompareTo(y!.Transform.Position.Z);
        }
    }
}
