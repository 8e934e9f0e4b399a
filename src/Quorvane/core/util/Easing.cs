namespace Quorvane.Core.Util;

/// <summary>
/// Easing curves over a fraction u that is 0 at the start and 1 at the end. They are not clamped: a caller that
/// runs past the ends gets the curve's own continuation, and clamps first when it wants the end values held.
/// </summary>
public static class Easing
{
    public static float Linear(float u) => u;

    /// <summary>3u² − 2u³: flat at both ends.</summary>
    public static float SmoothStep(float u) => u * u * (3f - (2f * u));

    public static float QuadIn(float u) => u * u;

    public static float QuadOut(float u) => u * (2f - u);

    public static float CubicIn(float u) => u * u * u;

    public static float CubicOut(float u)
    {
        var v = u - 1f;
        return (v * v * v) + 1f;
    }

    /// <summary>Starts fast and settles: 1 − 2^(−10u).</summary>
    public static float ExpOut(float u) => 1f - MathF.Pow(2f, -10f * u);

    /// <summary>Overshoots past 1 and swings back to settle at 1 (an elastic settle).</summary>
    public static float ElasticOut(float u) =>
        (33f * u * u * u * u * u) - (106f * u * u * u * u) + (126f * u * u * u) - (67f * u * u) + (15f * u);
}
