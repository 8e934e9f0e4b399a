using System.Numerics;

namespace Quorvane.Core.Util;

/// <summary>Random points drawn from the world's seeded <see cref="UniformRandom"/>, so they replay with its seed.</summary>
public static class RandomPoints
{
    /// <summary>A uniformly distributed point inside the unit disc (radius 1 included).</summary>
    public static Vector2 InsideUnitCircle()
    {
        // The square root keeps the density even over the area rather than bunched at the centre.
        var radius = MathF.Sqrt(UniformRandom.Value);
        var angle = UniformRandom.Value * MathF.Tau;
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
