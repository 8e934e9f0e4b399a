using System.Numerics;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Kit;

/// <summary>Plane geometry the drag screens share: box contact between pointer areas and turning angles.</summary>
public static class ScreenGeometry
{
    /// <summary>True when the world boxes of two active areas overlap; turns are ignored, as the dragged pieces stay upright.</summary>
    public static bool Touches(PointerArea a, PointerArea b)
    {
        if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
        {
            return false;
        }

        var (ca, ha) = WorldBox(a);
        var (cb, hb) = WorldBox(b);
        return MathF.Abs(ca.X - cb.X) <= ha.X + hb.X && MathF.Abs(ca.Y - cb.Y) <= ha.Y + hb.Y;
    }

    /// <summary>The signed angle in degrees that turns <paramref name="from"/> onto <paramref name="to"/>, in −180..180.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from == Vector2.Zero || to == Vector2.Zero)
        {
            return 0f;
        }

        return WrapAngle((MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * 180f / MathF.PI);
    }

    /// <summary>An angle in degrees taken into −180..180.</summary>
    public static float WrapAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    private static (Vector2 Centre, Vector2 Half) WorldBox(PointerArea area)
    {
        var centre = area.Transform.TransformPoint(area.Offset);
        var scale = area.Transform.LossyScale;
        return (centre, new Vector2(MathF.Abs(area.Size.X * scale.X), MathF.Abs(area.Size.Y * scale.Y)) / 2f);
    }
}
