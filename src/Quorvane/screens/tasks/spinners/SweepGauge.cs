using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Spinners;

/// <summary>A horizontal bar gauge under a spinner: its fill grows from the left edge with <see cref="Value"/>.</summary>
public sealed class SweepGauge : Behaviour
{
    public const float Width = 1.4f;

    private float _value;

    public ShapeRenderer Fill { get; set; } = null!;

    /// <summary>0 is empty and 1 full; values outside are drawn clamped.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            var v = Math.Clamp(value, 0f, 1f);
            Fill.Transform.LocalScale = new Vector3(v, 1f, 1f);
            Fill.Transform.LocalPosition = new Vector3(-Width / 2f * (1f - v), 0f, -0.01f);
        }
    }

    public static SweepGauge Build(GameObject parent, Vector3 at)
    {
        var frame = ScreenKit.Shapes(parent, "Gauge", at,
            Shape.Rectangle(Vector2.Zero, new Vector2(Width + 0.1f, 0.3f), new Color(0.08f, 0.08f, 0.1f)));
        var gauge = frame.GameObject.AddComponent<SweepGauge>();
        gauge.Fill = ScreenKit.Shapes(frame.GameObject, "Fill", Vector3.Zero,
            Shape.Rectangle(Vector2.Zero, new Vector2(Width, 0.2f), new Color(0.3f, 0.9f, 0.4f)));
        gauge.Value = 0f;
        return gauge;
    }
}
