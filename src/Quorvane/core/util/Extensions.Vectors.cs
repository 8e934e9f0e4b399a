using System.Drawing;
using System.Numerics;

namespace Quorvane.Core.Util;

public static partial class Extensions
{
    private const float Sqrt1Over2 = 0.70710677f;
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;

    /// <summary>The index brought into [0, max): negative indices count back from the end.</summary>
    public static int Wrap(this int self, int max)
    {
        if (self < 0)
        {
            self = (self % max) + max;
        }

        return self % max;
    }

    public static Vector2 Div(this Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);

    public static Vector2 Mul(this Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    public static Vector3 Mul(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 Inv(this Vector3 a) => new(1f / a.X, 1f / a.Y, 1f / a.Z);

    public static RectangleF Lerp(this RectangleF source, RectangleF target, float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return new RectangleF(
            source.X + ((target.X - source.X) * c),
            source.Y + ((target.Y - source.Y) * c),
            source.Width + ((target.Width - source.Width) * c),
            source.Height + ((target.Height - source.Height) * c));
    }

    /// <summary>
    /// Pushes a direction out to the edge of a box of half-size <paramref name="widthAndHeight"/>: the
    /// dominant axis lands on the edge, the other is scaled so that a diagonal reaches the corner.
    /// </summary>
    public static Vector2 MapToRectangle(this Vector2 del, Vector2 widthAndHeight)
    {
        var n = Normalized(del);
        if (Math.Abs(n.X) > Math.Abs(n.Y))
        {
            return new Vector2(Sign(n.X) * widthAndHeight.X, n.Y * widthAndHeight.Y / Sqrt1Over2);
        }

        return new Vector2(n.X * widthAndHeight.X / Sqrt1Over2, Sign(n.Y) * widthAndHeight.Y);
    }

    /// <summary>The turn from vector1 to vector2 in radians, not wrapped (−2π to 2π).</summary>
    public static float AngleSignedRad(this Vector2 vector1, Vector2 vector2) =>
        MathF.Atan2(vector2.Y, vector2.X) - MathF.Atan2(vector1.Y, vector1.X);

    /// <summary>The turn from vector1 to vector2 in degrees, not wrapped (−360 to 360).</summary>
    public static float AngleSigned(this Vector2 vector1, Vector2 vector2) => vector1.AngleSignedRad(vector2) * RadToDeg;

    /// <summary>The direction of the vector in radians.</summary>
    public static float AngleSigned(this Vector2 vector1) => MathF.Atan2(vector1.Y, vector1.X);

    /// <summary>The signed turn from vector1 to vector2 in −180..180 degrees.</summary>
    public static float WheelAngle(this Vector2 vector1, Vector2 vector2)
    {
        var angle = vector1.AngleSigned(vector2);
        if (angle > 180f)
        {
            angle -= 360f;
        }

        if (angle < -180f)
        {
            angle += 360f;
        }

        return angle;
    }

    /// <summary>Counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        var r = degrees * DegToRad;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2((cos * v.X) - (sin * v.Y), (sin * v.X) + (cos * v.Y));
    }

    public static Vector3 RotateZ(this Vector3 v, float degrees)
    {
        var r = degrees * DegToRad;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3((cos * v.X) - (sin * v.Y), (sin * v.X) + (cos * v.Y), v.Z);
    }

    public static Vector3 RotateY(this Vector3 v, float degrees)
    {
        var r = degrees * DegToRad;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3((cos * v.X) - (sin * v.Z), v.Y, (sin * v.X) + (cos * v.Z));
    }

    // Vector2.Normalize turns a zero vector into NaNs; a zero direction stays zero here.
    private static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    private static float Sign(float f) => f >= 0f ? 1f : -1f;
}
