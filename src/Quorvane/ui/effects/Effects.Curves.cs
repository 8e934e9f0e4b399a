using System.Numerics;

namespace Quorvane.Ui.Effects;

public static partial class Effects
{
    /// <summary>The quadratic Bézier point (1 − t)²·src + 2t(1 − t)·anchor + t²·dest, with t clamped to 0..1.</summary>
    public static Vector2 Bezier(float t, Vector2 src, Vector2 dest, Vector2 anchor)
    {
        t = Clamp01(t);
        var u = 1f - t;
        return (u * u * src) + (2f * t * u * anchor) + (t * t * dest);
    }

    public static Vector3 Bezier(float t, Vector3 src, Vector3 dest, Vector3 anchor)
    {
        t = Clamp01(t);
        var u = 1f - t;
        return (u * u * src) + (2f * t * u * anchor) + (t * t * dest);
    }

    /// <summary>An elastic settle over time / duration, not clamped: 0 at the start, 1 at the end, above 1 between.</summary>
    public static float ElasticOut(float time, float duration)
    {
        var u = time / duration;
        return (33f * u * u * u * u * u) - (106f * u * u * u * u) + (126f * u * u * u) - (67f * u * u) + (15f * u);
    }

    /// <summary>1 − 2^(−10t), clamped to 0..1.</summary>
    public static float ExpOut(float t) => Clamp01(1f - MathF.Pow(2f, -10f * t));
}
