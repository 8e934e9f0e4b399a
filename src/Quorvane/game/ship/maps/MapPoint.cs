/*
 * A pair of floats compared by exact value, with the small arithmetic that the geometry and the
 * validator's spawn positions are built from.
 */
using System.Text.Json.Serialization;

namespace Quorvane.Game.Ship.Maps;

/// <summary>A 2D world point of a map, written in the map files as <c>[x, y]</c>.</summary>
[JsonConverter(typeof(MapPointJsonConverter))]
public readonly record struct MapPoint(float X, float Y)
{
    public static MapPoint operator +(MapPoint a, MapPoint b) => new(a.X + b.X, a.Y + b.Y);

    public static MapPoint operator -(MapPoint a, MapPoint b) => new(a.X - b.X, a.Y - b.Y);

    public static MapPoint operator *(MapPoint a, float s) => new(a.X * s, a.Y * s);

    /// <summary>
    /// Reflects across x = 0, which also reverses an outline's winding and so flips the sign of its
    /// SignedArea.
    /// </summary>
    public MapPoint MirrorX() => new(-X, Y);

    public float DistanceTo(MapPoint other)
    {
        var dx = X - other.X;
        var dy = Y - other.Y;
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine, as in (1.5, -0.25).
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"({X:0.###}, {Y:0.###})");
}
