/*
 * Keeps one number and the place of a handle in step from three directions: code sets the value
 * silently, a drag derives it from the pointer, and the controller methods step it. Each frame the
 * hit areas are gathered again and passed to the pointer code, through which drags arrive. Drags
 * and steps then move the handle first and call the listeners last, so listeners read the new
 * value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A slider from 0 to 1: dragging puts the handle under the pointer along <see cref="Range"/> (local units from
/// the bar's world position), and the gamepad steps it by <see cref="SliderSegmentIncrement"/>.
/// </summary>
public sealed class SlideBar : UiElement, IDragHandler
{
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly List<PointerArea> _areas = [];

    public TextRenderer? Title { get; set; }

    public Renderer? Bar { get; set; }

    public Renderer? Dot { get; set; }

    public FloatRange Range { get; set; } = new(-1f, 1f);

    public bool Vertical { get; set; }

    /// <summary>
    /// Assigning this directly neither clamps it nor moves the handle; SetValue does both.
    /// </summary>
    public float Value { get; set; }

    public List<Action> OnValueChange { get; } = [];

    public float SliderSegmentIncrement { get; set; } = 0.1f;

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValue(float newValue)
    {
        Value = Math.Clamp(newValue, 0f, 1f);
        UpdateValue();
    }

    /// <summary>Places the handle at the value.</summary>
    public void UpdateValue()
    {
        if (Dot == null)
        {
            return;
        }

        var position = Dot.Transform.LocalPosition;
        var along = Range.Lerp(Value);
        Dot.Transform.LocalPosition = Vertical ? position with { Y = along } : position with { X = along };
    }

    public void ControllerIncrease() => Step(SliderSegmentIncrement, "ControllerIncrease: ");

    public void ControllerDecrease() => Step(-SliderSegmentIncrement, "ControllerDecrease: ");

    public void HandleEnable()
    {
        Paint(Color.White);
        UpdateValue();
    }

    public void HandleDisable() => Paint(DisabledColor);

    public void ReceiveClickDown()
    {
    }

    /// <summary>A slider has no click: the gamepad's confirm on it does nothing.</summary>
    public override void ReceiveClickUp()
    {
    }

    /// <summary>
    /// Works from the pointer's absolute position and ignores the delta, so missed or uneven moves
    /// cannot build up an offset. With a range of -1 to 1, a pointer 0.5 past the bar's position
    /// gives 0.75; one 3 past it is clamped to 1 first and gives 1.
    /// </summary>
    public void ReceiveClickDrag(Vector2 dragDelta)
    {
        if (Bar == null)
        {
            return;
        }

        var pointer = PointerHookup.Controller.DragPosition;
        var bar = Bar.Transform.Position;
        var offset = Vertical ? pointer.Y - bar.Y : pointer.X - bar.X;
        Value = Range.ReverseLerp(Range.Clamp(offset));
        UpdateValue();
        Raise();
    }

    protected override void OnEnable() => HandleEnable();

    protected override void OnDisable() => HandleDisable();

    protected override void Update()
    {
        _areas.Clear();
        GameObject.GetComponents(_areas);
        PointerHookup.Deliver(this, _areas);
    }

    /// <summary>
    /// Clamps at the ends, so 0.95 stepped by 0.1 gives 1. Listeners run even when the value was
    /// already at its end and did not change.
    /// </summary>
    private void Step(float by, string log)
    {
        Value = Math.Clamp(Value + by, 0f, 1f);
        Log.Info(log + Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UpdateValue();
        Raise();
    }

    private void Raise()
    {
        // The copy lets a listener add or remove listeners during the loop, which would otherwise
        // throw; such a change counts from the next raise.
        foreach (var listener in OnValueChange.ToArray())
        {
            listener();
        }
    }

    private void Paint(Color color)
    {
        if (Title != null)
        {
            Title.Color = color;
        }

        if (Bar != null)
        {
            Bar.Color = color;
        }

        if (Dot != null)
        {
            Dot.Color = color;
        }
    }
}
