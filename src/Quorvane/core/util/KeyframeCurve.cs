namespace Quorvane.Core.Util;

/// <summary>
/// An easing curve authored as keys of (time, value, slope), read between keys by cubic Hermite interpolation and
/// held flat outside them. The screens that need a hand-shaped motion (a slam, a slide that dwells in the middle)
/// write their keys in code instead of loading them.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly Key[] _keys;

    /// <param name="keys">At least one key, in increasing time.</param>
    public KeyframeCurve(params Key[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time <= keys[i - 1].Time)
            {
                throw new ArgumentException("Curve keys must be in increasing time.", nameof(keys));
            }
        }

        _keys = keys;
    }

    public IReadOnlyList<Key> Keys => _keys;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        var last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        var i = 1;
        while (_keys[i].Time < time)
        {
            i++;
        }

        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.Time - a.Time;
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return ((2f * t3) - (3f * t2) + 1f) * a.Value
            + (t3 - (2f * t2) + t) * span * a.OutSlope
            + ((-2f * t3) + (3f * t2)) * b.Value
            + (t3 - t2) * span * b.InSlope;
    }

    /// <summary>One key; the slopes are in value per unit of time, on the side before and after the key.</summary>
    public readonly record struct Key(float Time, float Value, float InSlope = 0f, float OutSlope = 0f)
    {
        public static Key Smooth(float time, float value, float slope) => new(time, value, slope, slope);
    }
}
