using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A horizontal fill gauge: whenever <see cref="Value"/> changed since the last frame and <see cref="MaxValue"/> is
/// not 0, the mask is scaled to Value / MaxValue of <see cref="FullWidth"/>, anchored at the left edge.
/// </summary>
/// <remarks>TODO: the panels issue brings the gauge's own art; the value rule stays.</remarks>
public sealed class HorizontalGauge : Behaviour
{
    private float _lastValue = float.NaN;

    public float Value { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>The fill's width when full, in the gauge's local units; the fill is centred on x = 0 when full.</summary>
    public float FullWidth { get; set; } = 1f;

    public Transform? Mask { get; set; }

    protected override void Update()
    {
        if (Value.Equals(_lastValue) || MaxValue == 0f || Mask == null)
        {
            return;
        }

        _lastValue = Value;
        var fraction = Math.Clamp(Value / MaxValue, 0f, 1f);
        var scale = Mask.LocalScale;
        Mask.LocalScale = new Vector3(fraction, scale.Y, scale.Z);
        var position = Mask.LocalPosition;
        Mask.LocalPosition = new Vector3((-FullWidth / 2f) + (FullWidth * fraction / 2f), position.Y, position.Z);
    }
}
