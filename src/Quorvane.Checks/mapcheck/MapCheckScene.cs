using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.MapCheck;

/// <summary>
/// A check scene per map id: the whole map at once, fitted to the window over the map's own camera colour, so a
/// layout can be looked over (and its colours tested) before the ship that plays it exists. Floors, walls,
/// furniture, doors, vents and consoles each have one flat colour. <see cref="MapCheckControls"/> steps to the
/// other maps and back to the title.
/// </summary>
public static class MapCheckScene
{
    /// <summary>World units left free around the map's outline.</summary>
    public const float Margin = 2f;

    public const float WallThickness = 0.35f;

    public static readonly Color FloorColor = Color.FromBytes(0x5A, 0x6B, 0x86);
    public static readonly Color HallwayColor = Color.FromBytes(0x46, 0x52, 0x66);
    public static readonly Color WallColor = Color.FromBytes(0xE8, 0xE2, 0xC8);
    public static readonly Color FurnitureColor = Color.FromBytes(0x8A, 0x6A, 0x48);
    public static readonly Color DoorColor = Color.FromBytes(0xF0, 0x8A, 0x20);
    public static readonly Color VentColor = Color.FromBytes(0x2C, 0xB0, 0x5A);
    public static readonly Color ConsoleColor = Color.FromBytes(0x30, 0x7C, 0xF0);
    public static readonly Color SystemConsoleColor = Color.FromBytes(0xC8, 0x3C, 0xD8);

    public static string SceneName(byte mapId) => $"MapCheck{mapId}";

    /// <summary>The camera centre and orthographic size that show the whole map in a view of the given aspect.</summary>
    public static (Vector2 Centre, float Size) Frame(ShipMapData map, float aspect)
    {
        var points = map.Rooms.SelectMany(r => r.Area).Concat(map.Colliders.SelectMany(c => c.Points)).ToList();
        if (points.Count == 0)
        {
            return (Vector2.Zero, 5f);
        }

        var (minX, maxX) = (points.Min(p => p.X), points.Max(p => p.X));
        var (minY, maxY) = (points.Min(p => p.Y), points.Max(p => p.Y));
        var size = MathF.Max((maxY - minY) / 2f, (maxX - minX) / 2f / MathF.Max(aspect, 0.01f)) + Margin;
        return (new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f), size);
    }

    public static void Build(byte mapId)
    {
        ShipMapData map;
        try
        {
            map = ShipMapLoader.Load(mapId);
        }
        catch (MapLoadException e)
        {
            // A broken file shows an empty scene and says why, rather than taking the window down.
            Log.Error($"MapCheckScene: {e.Message}");
            var empty = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            empty.AddComponent<Camera>();
            empty.AddComponent<MapCheckControls>().MapId = mapId;
            return;
        }

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.GameObject.AddComponent<MapCheckControls>().MapId = mapId;
        var (centre, size) = Frame(map, camera.Aspect);
        camera.OrthographicSize = size;
        camera.BackgroundColor = ToColor(map.CameraColor);
        camera.Transform.Position = new Vector3(centre, -10f);

        // Farther layers have larger z: floors at the back, markers in front.
        var floors = Layer("Floors", 30f);
        foreach (var room in map.Rooms.OrderBy(r => r.Id != SystemTypes.Hallway))
        {
            floors.Shapes.Add(Shape.Polygon(Points(room.Area), room.Id == SystemTypes.Hallway ? HallwayColor : FloorColor));
        }

        var furniture = Layer("Furniture", 20f);
        var walls = Layer("Walls", 10f);
        foreach (var collider in map.Colliders)
        {
            if (collider.Layer != ColliderLayer.Ship && collider.Closed && collider.Points.Count > 2)
            {
                furniture.Shapes.Add(Shape.Polygon(Points(collider.Points), FurnitureColor));
                continue;
            }

            foreach (var (a, b) in MapGeometry.Segments(collider))
            {
                walls.Shapes.Add(Shape.Line(V(a), V(b), WallColor, WallThickness));
            }
        }

        var markers = Layer("Markers", 5f);
        foreach (var door in map.Doors)
        {
            var (from, to) = door.Span();
            markers.Shapes.Add(Shape.Line(V(from), V(to), DoorColor, WallThickness));
        }

        foreach (var door in map.SensorDoors)
        {
            var (from, to) = door.Span();
            markers.Shapes.Add(Shape.Line(V(from), V(to), DoorColor, WallThickness / 2f));
        }

        foreach (var vent in map.Vents)
        {
            markers.Shapes.Add(Shape.Circle(V(vent.Position), 0.45f, VentColor));
        }

        foreach (var console in map.Consoles)
        {
            markers.Shapes.Add(Shape.Rectangle(V(console.Position), new Vector2(0.5f), ConsoleColor));
        }

        foreach (var console in map.SystemConsoles)
        {
            markers.Shapes.Add(Shape.Rectangle(V(console.Position), new Vector2(0.6f), SystemConsoleColor));
        }
    }

    private static ShapeRenderer Layer(string name, float z)
    {
        var layer = new GameObject(name);
        layer.Transform.Position = new Vector3(0f, 0f, z);
        return layer.AddComponent<ShapeRenderer>();
    }

    private static Color ToColor(MapColor c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    private static Vector2 V(MapPoint p) => new(p.X, p.Y);

    private static Vector2[] Points(IReadOnlyList<MapPoint> points) => [.. points.Select(V)];
}
