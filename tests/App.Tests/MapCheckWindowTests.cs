/*
 * Runs the app with --map-check for a map id, loads the picture it leaves behind and compares
 * three sampled pixels with expected colours: a room's floor, a hull wall and the background
 * beyond the hull. The sample points are searched for in map data that the test loads itself, so
 * no coordinates are written down per map. MapCheckScene.Frame then supplies the view's centre and
 * half-height, which turn those world points into pixels; the checks hold only while the scene
 * draws with that same framing.
 */
using Quorvane.Checks.MapCheck;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Color = Engine.Drawing.Color;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class MapCheckWindowTests(XServer display) : IDisposable
{
    // The renderer rounds colours to bytes and may blend a pixel at an edge; the sample points keep clear of edges.
    private const int Tolerance = 6;

    /// <summary>
    /// xUnit builds a new instance for each theory row, so each map gets its own folder and Dispose
    /// removes it after that row.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-maps-").FullName;

    [WindowTheory]
    [InlineData(ShipMapLoader.SpaceshipId, SystemTypes.Cafeteria)]
    [InlineData(ShipMapLoader.HeadquartersId, SystemTypes.Laboratory)]
    [InlineData(ShipMapLoader.PlanetBaseId, SystemTypes.Dropship)]
    [InlineData(ShipMapLoader.MirroredSpaceshipId, SystemTypes.Cafeteria)]
    [InlineData(ShipMapLoader.AirshipId, SystemTypes.MainHall)]
    public void CheckSceneShowsTheWholeMapInItsColours(byte mapId, SystemTypes room)
    {
        var map = ShipMapLoader.Load(mapId);
        var picture = RunCheck(mapId);
        // The framing depends on the picture's aspect ratio, so the picture has to be loaded
        // first. The size is half the view's height: at 10 units and 600 pixels the scale is 30,
        // and a point 2 units above the centre lands 60 rows above the middle, since rows count
        // downwards.
        var (centre, size) = MapCheckScene.Frame(map, picture.Width / (float)picture.Height);
        var scale = picture.Height / (2f * size);
        (byte R, byte G, byte B) At(Vector2 world) => picture[
            (int)MathF.Round((picture.Width / 2f) + ((world.X - centre.X) * scale)),
            (int)MathF.Round((picture.Height / 2f) - ((world.Y - centre.Y) * scale))];

        var floor = ClearFloorPoint(map, room);
        AssertColour(MapCheckScene.FloorColor, At(floor), $"the floor of {room} at {floor}");

        var wall = WallPoint(map);
        AssertColour(MapCheckScene.WallColor, At(wall), $"the wall at {wall}");

        // Half a unit inside the view's bottom-left corner. With size 9 and a 1600 by 900 picture
        // the half-width is 16, so the point lies 15.5 left of and 8.5 below the centre. The hull
        // must stay clear of that corner.
        var outside = new Vector2(centre.X - (size * picture.Width / picture.Height) + 0.5f, centre.Y - size + 0.5f);
        var c = map.CameraColor;
        AssertColour(Color.FromBytes(c.R, c.G, c.B), At(outside), $"outside the hull at {outside}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>A point of the room well away from its walls and from every object drawn over the floor.</summary>
    private static Vector2 ClearFloorPoint(ShipMapData map, SystemTypes id)
    {
        // The room must exist in the map: a theory row naming a room the map lacks fails here on
        // the null.
        var area = map.FindRoom(id)!.Area;
        var objects = map.Consoles.Select(c => c.Position).Concat(map.SystemConsoles.Select(c => c.Position))
            .Concat(map.Vents.Select(v => v.Position)).Concat(map.Doors.Select(d => d.Position)).ToList();
        var segments = map.Colliders.SelectMany(MapGeometry.Segments).ToList();
        // Walks the room's bounding box in quarter-unit steps from the lowest row up and takes the
        // first point that passes. The box can reach past the room's outline, hence the Contains
        // test, and areas of other rooms are ruled out as well.
        for (var y = area.Min(p => p.Y); y <= area.Max(p => p.Y); y += 0.25f)
        {
            for (var x = area.Min(p => p.X); x <= area.Max(p => p.X); x += 0.25f)
            {
                var p = new MapPoint(x, y);
                if (MapGeometry.Contains(area, p)
                    && map.Rooms.All(r => r.Id == id || !MapGeometry.Contains(r.Area, p))
                    && map.Colliders.All(c => c.Layer == ColliderLayer.Ship || !MapGeometry.Contains(c.Points, p))
                    && segments.All(s => MapGeometry.DistanceToSegment(p, s.A, s.B) > 1f)
                    && objects.All(o => o.DistanceTo(p) > 1.5f))
                {
                    return new Vector2(x, y);
                }
            }
        }

        throw new InvalidOperationException($"Room {id} has no clear floor to sample.");
    }

    /// <summary>The middle of a long hull wall, away from every object drawn over walls.</summary>
    private static Vector2 WallPoint(ShipMapData map)
    {
        // First throws when no Ship-layer segment is 3 units long. That length puts the midpoint
        // at least 1.5 units from either end, clear of corners.
        var (a, b) = map.Colliders.Where(c => c.Layer == ColliderLayer.Ship).SelectMany(MapGeometry.Segments)
            .First(s => s.A.DistanceTo(s.B) >= 3f);
        return new Vector2((a.X + b.X) / 2f, (a.Y + b.Y) / 2f);
    }

    private static void AssertColour(Color expected, (byte R, byte G, byte B) actual, string what)
    {
        // Channels run from 0 to 1, so 0.2 becomes 51 and passes for 45 to 57.
        var (r, g, b) = ((int)MathF.Round(expected.R * 255), (int)MathF.Round(expected.G * 255), (int)MathF.Round(expected.B * 255));
        Assert.True(Math.Abs(r - actual.R) <= Tolerance && Math.Abs(g - actual.G) <= Tolerance && Math.Abs(b - actual.B) <= Tolerance,
            $"The colour of {what} is {actual}, expected ({r}, {g}, {b}).");
    }

    private Picture RunCheck(byte mapId)
    {
        var path = Path.Combine(_folder, $"map-{mapId}.png");
        return AppProcess.Screenshot(display.Display, path, "--map-check",
            mapId.ToString(CultureInfo.InvariantCulture), "--smoke-test", "3", path);
    }
}
