/*
 * Describes an axis-aligned box by two corners and turns numbers into points: the interpolations
 * apply one t to both axes and so follow the straight line from Min to Max, while Next draws each
 * axis separately and can land anywhere in the box.
 */
using System.Numerics;

namespace Quorvane.Core.Util;

public struct Vector2Range(Vector2 min, Vector2 max)
{
    public Vector2 Min = min;

    public Vector2 Max = max;

    public readonly float Width => Max.X - Min.X;

    public readonly float Height => Max.Y - Min.Y;

    public readonly void Lerp(ref Vector3 output, float t, float z)
    {
        var c = Math.Clamp(t, 0f, 1f);
        output = new Vector3(Min.X + ((Max.X - Min.X) * c), Min.Y + ((Max.Y - Min.Y) * c), z);
    }

    /// <summary>
    /// A t outside 0 to 1 runs past the corners: Min.X 2, Max.X 6 and t 1.5 give x 8.
    /// </summary>
    public readonly void LerpUnclamped(ref Vector3 output, float t, float z) =>
        output = new Vector3(Min.X + ((Max.X - Min.X) * t), Min.Y + ((Max.Y - Min.Y) * t), z);

    /// <summary>A point of the box; x is drawn before y.</summary>
    public readonly Vector2 Next()
    {
        var x = UniformRandom.Range(Min.X, Max.X);
        var y = UniformRandom.Range(Min.Y, Max.Y);
        return new Vector2(x, y);
    }

    /// <summary>A random unit vector.</summary>
    public static Vector2 NextEdge()
    {
        var a = UniformRandom.Value * 6.2831855f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
