using System.Numerics;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Testing.Match;

/// <summary>
/// Walking routes over a ship's floor for scripted players: a coarse grid of the places a player's collider centre
/// fits with room to spare, searched breadth first, then cut short wherever a straight line stays clear. Doors
/// count as open, as they are unless someone shuts them.
/// </summary>
public sealed class ShipPaths
{
    public const float Cell = 0.25f;

    /// <summary>Wider than the collider, so a player steered by held keys does not scrape along a wall.</summary>
    public const float Clearance = 0.5f;

    private const float Min = -50f;
    private const int Cells = 401;

    private readonly bool[] _blocked = new bool[Cells * Cells];

    public ShipPaths(ShipMapData map)
    {
        foreach (var (a, b) in map.Colliders.SelectMany(MapGeometry.Segments))
        {
            var (x0, y0) = CellOf(new Vector2(MathF.Min(a.X, b.X) - Clearance, MathF.Min(a.Y, b.Y) - Clearance));
            var (x1, y1) = CellOf(new Vector2(MathF.Max(a.X, b.X) + Clearance, MathF.Max(a.Y, b.Y) + Clearance));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var c = CentreOf(x, y);
                    if (MapGeometry.DistanceToSegment(new MapPoint(c.X, c.Y), a, b) < Clearance)
                    {
                        _blocked[(y * Cells) + x] = true;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Waypoints from <paramref name="from"/> to the reachable place nearest <paramref name="to"/>, the last one
    /// that place; null when the start has no clear place near it.
    /// </summary>
    public List<Vector2>? Route(Vector2 from, Vector2 to)
    {
        var start = NearestClear(from);
        if (start < 0)
        {
            return null;
        }

        // The whole floor reached from the start, so the goal is the reached place nearest the target: a target
        // inside an object (the emergency button in its table) has an island of clear cells no walk gets to.
        var previous = new int[Cells * Cells];
        Array.Fill(previous, -1);
        previous[start] = start;
        var queue = new Queue<int>();
        queue.Enqueue(start);
        var goal = start;
        var goalDistance = Vector2.DistanceSquared(CentreOf(start % Cells, start / Cells), to);
        while (queue.TryDequeue(out var cell))
        {
            var cx = cell % Cells;
            var cy = cell / Cells;
            var distance = Vector2.DistanceSquared(CentreOf(cx, cy), to);
            if (distance < goalDistance)
            {
                goal = cell;
                goalDistance = distance;
            }

            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var x = cx + dx;
                    var y = cy + dy;
                    if ((dx == 0 && dy == 0) || x < 0 || y < 0 || x >= Cells || y >= Cells)
                    {
                        continue;
                    }

                    var next = (y * Cells) + x;

                    // A diagonal step needs both of its side cells clear, so it never cuts a wall's corner.
                    if (_blocked[next] || previous[next] >= 0 || _blocked[(cy * Cells) + x] || _blocked[(y * Cells) + cx])
                    {
                        continue;
                    }

                    previous[next] = cell;
                    queue.Enqueue(next);
                }
            }
        }

        var cells = new List<int> { goal };
        for (var c = goal; c != start; c = previous[c])
        {
            cells.Add(previous[c]);
        }

        cells.Reverse();
        return [.. cells.Select(c => CentreOf(c % Cells, c / Cells))];
    }

    /// <summary>Whether the straight line between two points keeps its clearance all the way.</summary>
    public bool LineIsClear(Vector2 a, Vector2 b)
    {
        var steps = (int)MathF.Ceiling(Vector2.Distance(a, b) / (Cell / 2f));
        for (var i = 0; i <= steps; i++)
        {
            var (x, y) = CellOf(Vector2.Lerp(a, b, steps == 0 ? 0f : i / (float)steps));
            if (_blocked[(y * Cells) + x])
            {
                return false;
            }
        }

        return true;
    }

    private int NearestClear(Vector2 p)
    {
        var (px, py) = CellOf(p);
        for (var r = 0; r < 12; r++)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var y = Math.Max(0, py - r); y <= Math.Min(Cells - 1, py + r); y++)
            {
                for (var x = Math.Max(0, px - r); x <= Math.Min(Cells - 1, px + r); x++)
                {
                    var i = (y * Cells) + x;
                    var d = Vector2.DistanceSquared(CentreOf(x, y), p);
                    if (!_blocked[i] && d < bestDistance)
                    {
                        best = i;
                        bestDistance = d;
                    }
                }
            }

            if (best >= 0)
            {
                return best;
            }
        }

        return -1;
    }

    private static (int X, int Y) CellOf(Vector2 p) =>
        (Math.Clamp((int)MathF.Round((p.X - Min) / Cell), 0, Cells - 1), Math.Clamp((int)MathF.Round((p.Y - Min) / Cell), 0, Cells - 1));

    private static Vector2 CentreOf(int x, int y) => new(Min + (x * Cell), Min + (y * Cell));
}
