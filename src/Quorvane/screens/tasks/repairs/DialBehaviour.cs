using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>
/// A dial the pointer turns by dragging around it: its angle is measured from straight up, counter-clockwise
/// positive, and kept within <see cref="DialRange"/>. It reads the pointer through a controller of its own, so a
/// screen's other drags do not steal it.
/// </summary>
public sealed class DialBehaviour : Behaviour
{
    private readonly Controller _controller = new();

    public FloatRange DialRange { get; set; } = new(-120f, 120f);

    public PointerArea? Collider { get; set; }

    /// <summary>The current angle in degrees.</summary>
    public float Value { get; private set; }

    /// <summary>The pointer drags the dial in this frame.</summary>
    public bool Engaged { get; private set; }

    public Transform? DialTrans { get; set; }

    public Transform? DialShadTrans { get; set; }

    /// <summary>The signed angle in degrees from straight up to <paramref name="direction"/>, within -180..180.</summary>
    public static float AngleFromUp(Vector2 direction)
    {
        var angle = ScreenKit.SignedAngle(Vector2.UnitY, direction);
        return angle < -180f ? angle + 360f : angle;
    }

    public void SetValue(float angle)
    {
        Value = angle;
        if (DialTrans != null)
        {
            DialTrans.LocalRotation = angle;
        }

        if (DialShadTrans != null)
        {
            DialShadTrans.LocalRotation = angle;
        }
    }

    protected override void Update()
    {
        Engaged = false;
        _controller.Update();
        if (_controller.CheckDrag(Collider) != DragState.Dragging)
        {
            return;
        }

        var at = Transform.Position;
        var direction = _controller.DragPosition - new Vector2(at.X, at.Y);
        SetValue(DialRange.Clamp(AngleFromUp(direction)));
        Engaged = true;
    }
}
