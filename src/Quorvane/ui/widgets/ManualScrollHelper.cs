/*
 * Each frame this shifts the content of the Scroller on its own object by the raw axis values and
 * then clamps it to the scroller's bounds; if Start finds no Scroller, the component disables
 * itself.
 */
using Engine.Core;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>Scrolls the list on its object from gamepad axes; pushing up moves the content towards its top.</summary>
public sealed class ManualScrollHelper : Behaviour
{
    private Scroller? _scroller;

    public bool DoVertical { get; set; } = true;

    public int VerticalAxis { get; set; } = InputConsts.Action.TaskRVertical;

    public bool DoHorizontal { get; set; }

    public int HorizontalAxis { get; set; } = InputConsts.Action.TaskRHorizontal;

    public float ScrollSpeed { get; set; } = 3f;

    protected override void Start()
    {
        _scroller = GetComponent<Scroller>();
        if (_scroller == null)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var inner = _scroller?.Inner;
        if (_scroller == null || inner == null)
        {
            return;
        }

        var position = inner.LocalPosition;
        if (DoVertical)
        {
            // Scaled by frame time, so an axis value of 1 at speed 3 moves the content 3 local
            // units per second at any frame rate.
            position.Y -= InputPlayer.GetAxisRaw(VerticalAxis) * Time.DeltaTime * ScrollSpeed;
        }

        if (DoHorizontal)
        {
            position.X -= InputPlayer.GetAxisRaw(HorizontalAxis) * Time.DeltaTime * ScrollSpeed;
        }

        // Both axes are clamped, including one that is switched off.
        inner.LocalPosition = position with { X = _scroller.XBounds.Clamp(position.X), Y = _scroller.YBounds.Clamp(position.Y) };
    }
}
