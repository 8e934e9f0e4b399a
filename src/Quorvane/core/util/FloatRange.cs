namespace Quorvane.Core.Util;

/// <summary>A tuning span of floats that interpolates, clamps, tests and draws; shared by reference.</summary>
public sealed class FloatRange(float min, float max)
{
    public float Min = min;

    public float Max = max;

    /// <summary>The value most recently drawn by <see cref="Next()"/>, <see cref="NextMinDistance"/> or <see cref="RandomRange"/>.</summary>
    public float Last { get; set; }

    public float Width => Max - Min;

    public float Lerp(float v) => Lerp(Min, Max, v);

    public float LerpUnclamped(float v) => Min + ((Max - Min) * v);

    public float CubicLerp(float v)
    {
        if (Min >= Max)
        {
            return Min;
        }

        var c = Math.Clamp(v, 0f, 1f);
        return Min + (c * c * c * (Max - Min));
    }

    public float ExpOutLerp(float v) => ExpOutLerp(v, Min, Max);

    public static float ExpOutLerp(float v, float min, float max) => Lerp(min, max, 1f - MathF.Pow(2f, -10f * v));

    public float ReverseLerp(float t) => ReverseLerp(t, Min, Max);

    public static float ReverseLerp(float t, float min, float max) => Clamp((t - min) / (max - min), 0f, 1f);

    /// <summary>Maps <paramref name="y"/> from this range onto [min, max], the fraction clamped to 0..1.</summary>
    public float ChangeRange(float y, float min, float max) => Lerp(min, max, (y - Min) / (Max - Min));

    public float Clamp(float value) => Clamp(value, Min, Max);

    public bool Contains(float t) => Min <= t && t <= Max;

    public float EitherOr() => UniformRandom.Value > 0.5f ? Min : Max;

    public float Next() => Last = UniformRandom.Range(Min, Max);

    public static float Next(float min, float max) => UniformRandom.Range(min, max);

    /// <summary>
    /// A value of the range at least <paramref name="minDistance"/> from <paramref name="center"/> where there is room.
    /// The caller keeps min ≤ center ≤ max.
    /// </summary>
    public float NextMinDistance(float center, float minDistance)
    {
        var highRoom = Math.Abs(Max - center);
        var lowRoom = Math.Abs(Min - center);
        float value;
        if (highRoom > minDistance)
        {
            // The coin does not check the low side's room: with none, the reversed bounds still bracket the draw.
            value = BoolRange.Next(0.5f)
                ? UniformRandom.Range(Min, center - minDistance)
                : UniformRandom.Range(center + minDistance, Max);
        }
        else if (lowRoom > minDistance)
        {
            value = UniformRandom.Range(Min, center - minDistance);
        }
        else
        {
            var e = 0.9f * lowRoom;
            value = lowRoom > highRoom
                ? UniformRandom.Range(Min, center - e)
                : UniformRandom.Range(center + e, Max);
        }

        Last = value;
        return value;
    }

    /// <summary>numStops + 1 evenly spaced values from min to max, both included.</summary>
    public IEnumerable<float> Range(int numStops)
    {
        for (var i = 0f; i <= numStops; i++)
        {
            yield return Lerp(Min, Max, i / numStops);
        }
    }

    /// <summary>numStops + 1 fresh draws; iterating again draws anew.</summary>
    public IEnumerable<float> RandomRange(int numStops)
    {
        for (var i = 0; i <= numStops; i++)
        {
            yield return Next();
        }
    }

    public float SpreadToEdges(int idx, int stops) => SpreadToEdges(Min, Max, idx, stops);

    public static float SpreadToEdges(float min, float max, int i, int stops) =>
        stops == 1 ? min : Lerp(min, max, i / (float)(stops - 1));

    public IEnumerable<float> SpreadToEdges(int stops) => SpreadToEdges(Min, Max, stops);

    public static IEnumerable<float> SpreadToEdges(float min, float max, int stops)
    {
        if (stops <= 1)
        {
            yield break;
        }

        for (var i = 0; i < stops; i++)
        {
            yield return Lerp(min, max, i / (float)(stops - 1));
        }
    }

    public static float SpreadEvenly(float min, float max, int i, int stops) =>
        Lerp(min, max, (i + 1) / (float)(stops + 1));

    public IEnumerable<float> SpreadEvenly(int stops) => SpreadEvenly(Min, Max, stops);

    /// <summary>
    /// Accumulates the step in single precision, so some stop counts yield one value more than
    /// <paramref name="stops"/> (11 gives 12); callers lay out by what they get.
    /// </summary>
    public static IEnumerable<float> SpreadEvenly(float min, float max, int stops)
    {
        var step = 1f / (stops + 1);
        for (var t = step; t < 1f; t += step)
        {
            yield return Lerp(min, max, t);
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    // Unlike Math.Clamp this never throws on reversed bounds; NaN passes through.
    private static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;
}
