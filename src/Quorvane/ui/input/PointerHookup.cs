using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>
/// Where lists, sliders and text boxes meet the pointer: one pointer model per world, refreshed at the start of
/// each frame, that delivers press, drag and release to drag handlers and runs the focus pass for focus holders.
/// </summary>
/// <remarks>
/// Buttons are the clickable dispatcher's (<c>PassiveButtonManager</c>), which gives a press to the front-most one.
/// The lists, sliders and text boxes served here are not its clickables: a list's area lies at the depth of the rows
/// it holds, so under the dispatcher the list and its rows would compete for each press instead of both hearing it.
/// </remarks>
public static class PointerHookup
{
    private static readonly WorldLocal<State> States = new(static world => new State(world));

    /// <summary>The world's pointer model, as refreshed this frame.</summary>
    public static Controller Controller => States.Value.Controller;

    /// <summary>
    /// Gives <paramref name="handler"/> what the pointer did over <paramref name="areas"/> this frame. A press
    /// outside <paramref name="clickMask"/> (when given) is not taken.
    /// </summary>
    public static void Deliver(IDragHandler handler, IReadOnlyList<PointerArea> areas, PointerArea? clickMask = null)
    {
        var controller = States.Value.Controller;
        foreach (var area in areas)
        {
            if (area == null)
            {
                continue;
            }

            switch (controller.CheckDrag(area))
            {
                case DragState.TouchStart:
                    if (clickMask != null && !clickMask.Contains(controller.DragPosition))
                    {
                        controller.ClearTouch();
                        continue;
                    }

                    handler.ReceiveClickDown();
                    return;
                case DragState.Dragging:
                    var delta = controller.DragPosition - controller.DragStartPosition;
                    controller.ResetDragPosition();
                    if (delta != Vector2.Zero)
                    {
                        handler.ReceiveClickDrag(delta);
                    }

                    return;
                case DragState.Released:
                    handler.ReceiveClickUp();
                    return;
                case DragState.Holding:
                    return;
            }
        }
    }

    public static void AddFocusHolder(IFocusHolder holder)
    {
        var holders = States.Value.FocusHolders;
        if (!holders.Contains(holder))
        {
            holders.Add(holder);
        }
    }

    public static void RemoveFocusHolder(IFocusHolder holder) => States.Value.FocusHolders.Remove(holder);

    /// <summary>Whether a holder (a text box being typed in) has the keyboard focus.</summary>
    public static bool AnyHasFocus
    {
        get
        {
            foreach (var holder in States.Value.FocusHolders)
            {
                if (holder.HasFocus)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static void LoseFocusForAll()
    {
        foreach (var holder in States.Value.FocusHolders.ToArray())
        {
            holder.LoseFocus();
        }
    }

    private static void Tick(State state)
    {
        state.Controller.Update();
        var touch = state.Controller.GetTouch(0);
        if (!touch.TouchStart || state.FocusHolders.Count == 0)
        {
            return;
        }

        // A press gives focus to the holder under it and takes it from every other.
        IFocusHolder? hit = null;
        foreach (var holder in state.FocusHolders)
        {
            if (hit == null && holder.CheckCollision(touch.Position))
            {
                hit = holder;
            }
        }

        foreach (var holder in state.FocusHolders.ToArray())
        {
            if (!ReferenceEquals(holder, hit))
            {
                holder.LoseFocus();
            }
        }

        hit?.GiveFocus();
    }

    private sealed class State
    {
        public State(World world)
        {
            world.AddFrameHook(() => Tick(this));
        }

        public Controller Controller { get; } = new();

        public List<IFocusHolder> FocusHolders { get; } = [];
    }
}
