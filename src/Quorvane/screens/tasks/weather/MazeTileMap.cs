using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Weather;

/// <summary>
/// A small tile map over a cell grid: a tile and a rotation per cell, cells addressed by integer coordinates
/// whose lower-left corner lies at cell × <see cref="CellSize"/> in the map's local space. It redraws itself
/// into its shape renderer when a tile changes.
/// </summary>
public sealed class MazeTileMap : Behaviour
{
    public static readonly Color FloorColor = new(0.16f, 0.2f, 0.28f);
    public static readonly Color SolidColor = new(0.07f, 0.08f, 0.1f);
    public static readonly Color BarrierColor = new(0.95f, 0.45f, 0.1f);
    public static readonly Color FillColor = new(0.3f, 0.85f, 1f);
    public static readonly Color ControlColor = new(1f, 1f, 1f);

    private readonly Dictionary<(int X, int Y), (MazeTile Tile, float Rotation)> _tiles = [];
    private bool _dirty = true;

    public float CellSize { get; set; } = 0.32f;

    public int MinX { get; set; }

    public int MaxX { get; set; }

    public int MinY { get; set; }

    public int MaxY { get; set; }

    /// <summary>Cells drawn as solid rock under any tile.</summary>
    public Func<int, int, bool> IsSolid { get; set; } = (_, _) => false;

    public ShapeRenderer? Renderer { get; set; }

    public MazeTile GetTile(int x, int y) => _tiles.TryGetValue((x, y), out var cell) ? cell.Tile : MazeTile.None;

    public float GetRotation(int x, int y) => _tiles.TryGetValue((x, y), out var cell) ? cell.Rotation : 0f;

    public void SetTile(int x, int y, MazeTile tile, float rotation = 0f)
    {
        if (tile == MazeTile.None)
        {
            ClearTile(x, y);
            return;
        }

        _tiles[(x, y)] = (tile, rotation);
        _dirty = true;
    }

    public void ClearTile(int x, int y) => _dirty |= _tiles.Remove((x, y));

    public void ClearAll()
    {
        _tiles.Clear();
        _dirty = true;
    }

    /// <summary>The cell a world point falls in.</summary>
    public (int X, int Y) WorldToCell(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return ((int)MathF.Floor(local.X / CellSize), (int)MathF.Floor(local.Y / CellSize));
    }

    /// <summary>The world position of a cell's lower-left corner.</summary>
    public Vector2 CellToWorld(int x, int y) => Transform.TransformPoint(new Vector2(x * CellSize, y * CellSize));

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 CellCentre(int x, int y) => Transform.TransformPoint(new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize));

    protected override void LateUpdate()
    {
        if (_dirty)
        {
            Redraw();
        }
    }

    public void Redraw()
    {
        _dirty = false;
        if (Renderer == null)
        {
            return;
        }

        var shapes = Renderer.Shapes;
        shapes.Clear();
        var s = CellSize;
        var size = new Vector2(s);
        for (var x = MinX; x <= MaxX; x++)
        {
            for (var y = MinY; y <= MaxY; y++)
            {
                var centre = new Vector2((x + 0.5f) * s, (y + 0.5f) * s);
                shapes.Add(Shape.Rectangle(centre, size, IsSolid(x, y) ? SolidColor : FloorColor));
                if (!_tiles.TryGetValue((x, y), out var cell))
                {
                    continue;
                }

                switch (cell.Tile)
                {
                    case MazeTile.Barrier:
                        // A bar across the corridor; turned a quarter for the joints between corridors.
                        var bar = cell.Rotation == 0f ? new Vector2(s, s * 0.5f) : new Vector2(s * 0.5f, s);
                        shapes.Add(Shape.Rectangle(centre, bar, BarrierColor));
                        break;
                    case MazeTile.Fill:
                        shapes.Add(Shape.Rectangle(centre, size * 0.8f, FillColor));
                        break;
                    case MazeTile.Control:
                        shapes.Add(Shape.Circle(centre, s * 0.42f, ControlColor));
                        break;
                }
            }
        }
    }
}
