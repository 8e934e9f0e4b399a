using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Hud;

namespace Quorvane.Ui.Input.Sticks;

/// <summary>
/// The on-screen stick: a finger (or the mouse) pressed on its ring and dragged steers with a square-root
/// response per axis; the knob shows the deflection, up to <see cref="OuterRadius"/> − <see cref="InnerRadius"/>
/// from the centre. Read once per fixed step. The ring and knob are drawn by code.
/// </summary>
public class VirtualJoystick : Behaviour, ISizeableJoystick
{
    public const float RingRadius = 1f;

    public const float KnobRadius = 0.36f;

    private Vector2 _delta;

    public float InnerRadius { get; set; } = 0.64f;

    public float OuterRadius { get; set; } = 1.28f;

    /// <summary>The ring: a touch must start on it to be captured.</summary>
    public PointerArea? Outer { get; set; }

    /// <summary>The knob; its local position shows the deflection.</summary>
    public ShapeRenderer? Inner { get; set; }

    public Vector2 Delta
    {
        get => _delta;
        protected set => _delta = value;
    }

    public Controller MyController { get; } = new();

    /// <summary>Adds the ring, its hit area and the knob to <paramref name="stick"/>'s object.</summary>
    public static T Build<T>(GameObject stick)
        where T : VirtualJoystick, new()
    {
        var joystick = stick.AddComponent<T>();
        var ring = stick.AddComponent<ShapeRenderer>();
        ring.Shapes.Add(Shape.Circle(Vector2.Zero, RingRadius, new Color(1f, 1f, 1f, 0.18f)));
        ring.Shapes.Add(Shape.Circle(Vector2.Zero, RingRadius, new Color(1f, 1f, 1f, 1f), filled: false, thickness: 0.08f));
        joystick.Outer = stick.AddComponent<PointerArea>().AsCircle(RingRadius);
        var knob = new GameObject("Inner");
        knob.Transform.SetParent(stick.Transform, worldPositionStays: false);
        knob.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        joystick.Inner = knob.AddComponent<ShapeRenderer>();
        joystick.Inner.Shapes.Add(Shape.Circle(Vector2.Zero, KnobRadius, new Color(0.85f, 0.9f, 1f, 1f)));
        joystick.Inner.Shapes.Add(Shape.Circle(Vector2.Zero, KnobRadius, new Color(0.2f, 0.25f, 0.35f, 1f), filled: false, thickness: 0.05f));
        return joystick;
    }

    /// <summary>Moves the knob (and with <paramref name="syncFinger"/> a demo finger) to show a scripted walk; never changes <see cref="Delta"/>.</summary>
    public virtual void UpdateJoystick(Transform? finger, Vector2 velocity, bool syncFinger)
    {
        if (Inner == null)
        {
            return;
        }

        var target = velocity == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(velocity) * InnerRadius;
        var knob = Inner.Transform;
        var current = knob.LocalPosition;
        if (syncFinger)
        {
            var t = Math.Clamp(WorldTime.FixedDeltaTime * 5f, 0f, 1f);
            knob.LocalPosition = Vector3.Lerp(current, new Vector3(target, current.Z), t);
            if (finger != null)
            {
                var world = knob.Position;
                finger.Position = new Vector3(world.X, world.Y, -26f);
            }
        }
        else if (finger == null || !ReferenceEquals(finger, knob))
        {
            knob.LocalPosition = new Vector3(target, current.Z);
        }
    }

    /// <summary>The per-fixed-step update: refresh the pointer and follow a drag that started on the ring.</summary>
    public virtual void StepUpdate()
    {
        MyController.Update();
        var state = MyController.CheckDrag(Outer);
        if (state is DragState.TouchStart or DragState.Dragging)
        {
            var position = Transform.Position;
            var d = MyController.DragPosition - new Vector2(position.X, position.Y);
            var delta = new Vector2(MathF.Sqrt(MathF.Abs(d.X)) * MathF.Sign(d.X) / OuterRadius, MathF.Sqrt(MathF.Abs(d.Y)) * MathF.Sign(d.Y) / OuterRadius);
            if (delta.LengthSquared() > 1f)
            {
                delta = Vector2.Normalize(delta);
            }

            _delta = delta;
            var travel = OuterRadius - InnerRadius;
            if (d.LengthSquared() > travel * travel)
            {
                d = Vector2.Normalize(d) * travel;
            }

            SetKnob(d);
        }
        else if (state == DragState.Released)
        {
            _delta = Vector2.Zero;
            SetKnob(Vector2.Zero);
        }
    }

    protected override void FixedUpdate() => StepUpdate();

    private void SetKnob(Vector2 offset)
    {
        if (Inner != null)
        {
            Inner.Transform.LocalPosition = new Vector3(offset, 0f) + new Vector3(0f, 0f, -1f);
        }
    }
}
