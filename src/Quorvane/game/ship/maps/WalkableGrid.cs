/*
 * Answers whether a player's collider can walk from a start point to a given place. The
 * constructor does all the work: it marks in _blocked the cells whose centre is too near a wall,
 * then floods from the start into _reached. The walls must all be marked before the flood, because
 * the flood looks at each cell's blocked flag only as it spreads. The public queries read these
 * finished arrays and change nothing.
 */
using Quorvane.Core.Util;

namespace Quorvane.Game.Ship.Maps;

/// <summary>
/// The places a player's collider centre can reach by walking from one start point, on a fine grid over the
/// whole quantised range. Doors count as open; every wall and blocking object stops the collider.
/// </summary>
public sealed class WalkableGrid
{
    public const float CellSize = 0.1f;

    private const float Min = -50;

    /// <summary>
    /// Cells per axis, both ends included: from -50 to 50 in steps of 0.1 is 100 / 0.1 + 1 = 1001.
    /// Must change together with Min and CellSize.
    /// </summary>
    private const int Cells = 1001;

    private readonly bool[] _blocked = new bool[Cells * Cells];

    private readonly bool[] _reached = new bool[Cells * Cells];

    public WalkableGrid(IEnumerable<(MapPoint A, MapPoint B)> walls, float radius, MapPoint start)
    {
        Radius = radius;
        foreach (var (a, b) in walls)
        {
            Block(a, b, radius);
        }

        Flood(start);
    }

    public float Radius { get; }

    /// <summary>
    /// False when the start is off the grid or in a blocked cell; nothing is reached then, and
    /// every query returns false.
    /// </summary>
    public bool StartIsClear { get; private set; }

    /// <summary>Whether a collider centred at the point fits there and is reached from the start.</summary>
    public bool IsReached(MapPoint p) => TryCell(p, out var cell) && _reached[cell] && IsClear(p);

    /// <summary>Whether a reached point lies within the distance of the target (and passes the filter).</summary>
    public bool ReachesWithin(MapPoint target, float distance, Func<MapPoint, bool>? filter = null)
    {
        // Rounded up so the square of cells covers the whole circle: a distance of 0.25 scans 3
        // cells each way, and the exact distance test below drops the corners.
        var span = (int)MathF.Ceiling(distance / CellSize);
        var (cx, cy) = CellOf(target);
        for (var y = Math.Max(0, cy - span); y <= Math.Min(Cells - 1, cy + span); y++)
        {
            for (var x = Math.Max(0, cx - span); x <= Math.Min(Cells - 1, cx + span); x++)
            {
                var p = CentreOf(x, y);
                if (_reached[Index(x, y)] && p.DistanceTo(target) <= distance && (filter is null || filter(p)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether any reached cell lies inside the polygon.</summary>
    public bool ReachesInside(IReadOnlyList<MapPoint> polygon)
    {
        if (polygon.Count < 3)
        {
            return false;
        }

        // Only the polygon's bounding box is scanned; CellOf clamps it, so an outline that runs
        // past the grid still gives valid indexes.
        var (x0, y0) = CellOf(new MapPoint(polygon.Min(p => p.X), polygon.Min(p => p.Y)));
        var (x1, y1) = CellOf(new MapPoint(polygon.Max(p => p.X), polygon.Max(p => p.Y)));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (_reached[Index(x, y)] && MapGeometry.Contains(polygon, CentreOf(x, y)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int Index(int x, int y) => (y * Cells) + x;

    /// <summary>
    /// Rounds to the nearest cell centre, then clamps: x = -49.96 gives 0.4 and cell 0, while x =
    /// 60 gives 1100 and edge cell 1000. Callers that must refuse outside points go through
    /// TryCell.
    /// </summary>
    private static (int X, int Y) CellOf(MapPoint p) =>
        (Math.Clamp((int)MathF.Round((p.X - Min) / CellSize), 0, Cells - 1),
         Math.Clamp((int)MathF.Round((p.Y - Min) / CellSize), 0, Cells - 1));

    private static MapPoint CentreOf(int x, int y) => new(Min + (x * CellSize), Min + (y * CellSize));

    private static bool TryCell(MapPoint p, out int cell)
    {
        cell = 0;
        if (p.X < Min || p.X > -Min || p.Y < Min || p.Y > -Min)
        {
            return false;
        }

        var (x, y) = CellOf(p);
        cell = Index(x, y);
        return true;
    }

    private bool IsClear(MapPoint p) => TryCell(p, out var cell) && !_blocked[cell];

    /// <summary>
    /// The box around the wall is widened by the radius so that it holds each cell the wall can
    /// block. The comparison is strict: a centre exactly one radius away stays open, so a collider
    /// may touch a wall.
    /// </summary>
    private void Block(MapPoint a, MapPoint b, float radius)
    {
        var (x0, y0) = CellOf(new MapPoint(MathF.Min(a.X, b.X) - radius, MathF.Min(a.Y, b.Y) - radius));
        var (x1, y1) = CellOf(new MapPoint(MathF.Max(a.X, b.X) + radius, MathF.Max(a.Y, b.Y) + radius));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (MapGeometry.DistanceToSegment(CentreOf(x, y), a, b) < radius)
                {
                    _blocked[Index(x, y)] = true;
                }
            }
        }
    }

    private void Flood(MapPoint start)
    {
        if (!TryCell(start, out var first) || _blocked[first])
        {
            return;
        }

        StartIsClear = true;
        var queue = new Queue<int>();
        // Cells are marked when queued, not when taken out, so none enters the queue twice.
        _reached[first] = true;
        queue.Enqueue(first);
        while (queue.TryDequeue(out var cell))
        {
            var x = cell % Cells;
            var y = cell / Cells;
            // Only the four side neighbours are visited; a diagonal step could slip between two
            // blocked cells that touch at a corner.
            Visit(x + 1, y);
            Visit(x - 1, y);
            Visit(x, y + 1);
            Visit(x, y - 1);
        }

        void Visit(int x, int y)
        {
            if (x < 0 || y < 0 || x >= Cells || y >= Cells)
            {
                return;
            }

            var i = Index(x, y);
            if (!_blocked[i] && !_reached[i])
            {
                _reached[i] = true;
                queue.Enqueue(i);
            }
        }
    }
}
