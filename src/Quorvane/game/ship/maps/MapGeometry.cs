/*
 * Stateless plane geometry on map outlines and collider chains, on which the map validator builds
 * its checks of areas, rooms and doorways. Outlines are closed implicitly: the last point joins
 * the first without being repeated.
 */
namespace Quorvane.Game.Ship.Maps;

public static class MapGeometry
{
    /// <summary>Positive for a counter-clockwise outline.</summary>
    public static float SignedArea(IReadOnlyList<MapPoint> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            // Shoelace sum: the square (0,0), (1,0), (1,1), (0,1) adds up to 2, so the area is 1;
            // reversed it is -1.
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2;
    }

    /// <summary>Whether the point lies inside the polygon or on its outline.</summary>
    public static bool Contains(IReadOnlyList<MapPoint> polygon, MapPoint p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The outline is tested first because the crossing count below does not settle points
            // lying on an edge.
            if (DistanceToSegment(p, a, b) < 1e-4f)
            {
                return true;
            }

            // Counts edges crossed by a ray towards positive X; an odd count means inside. The
            // first test also rules out horizontal edges, which would divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static float DistanceToSegment(MapPoint p, MapPoint a, MapPoint b)
    {
        var abx = b.X - a.X;
        var aby = b.Y - a.Y;
        var lengthSquared = (abx * abx) + (aby * aby);
        // Clamping keeps the nearest point on the segment; a segment of zero length is measured
        // from a.
        var t = lengthSquared <= 0 ? 0 : Math.Clamp((((p.X - a.X) * abx) + ((p.Y - a.Y) * aby)) / lengthSquared, 0, 1);
        return p.DistanceTo(new MapPoint(a.X + (t * abx), a.Y + (t * aby)));
    }

    /// <summary>The segments of a collider's chain.</summary>
    public static IEnumerable<(MapPoint A, MapPoint B)> Segments(ColliderData collider)
    {
        var points = collider.Points;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            yield return (points[i], points[i + 1]);
        }

        // With two points the closing segment would only repeat the first one backwards.
        if (collider.Closed && points.Count > 2)
        {
            yield return (points[^1], points[0]);
        }
    }
}
