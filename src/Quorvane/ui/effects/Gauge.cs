using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>
/// A bar showing <see cref="Value"/> of <see cref="MaxValue"/> on its <see cref="Mask"/>. Screens write the value; the
/// gauge redraws on the next frame, and only when the value changed. Each kind says how a fill shows on its mask.
/// </summary>
public abstract class Gauge<TMask> : Behaviour
    where TMask : Component
{
    public float Value { get; set; } = 0.5f;

    public float MaxValue { get; set; } = 1f;

    public TMask? Mask { get; set; }

    /// <summary>The value last drawn; the lowest float at first, so the first frame always draws.</summary>
    public float LastValue { get; private set; } = float.MinValue;

    protected override void Update()
    {
        if (MaxValue == 0f || Value == LastValue || Mask == null)
        {
            return;
        }

        LastValue = Value;
        Draw(Mask, Value / MaxValue);
    }

    /// <summary>Shows <paramref name="fraction"/> (the value over the maximum, not clamped) on <paramref name="mask"/>.</summary>
    protected abstract void Draw(TMask mask, float fraction);
}
