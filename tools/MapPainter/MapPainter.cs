/*
 * Turns a loaded map into a PNG by painting it layer by layer onto one canvas. Paint measures the
 * map, sizes the canvas and sends map points through its local function P, which converts them to
 * pixels. Later shapes cover earlier ones, so the order of its loops is the stacking order:
 * floors, furniture, walls, doors, vents, then the other markers. Marker labels are only handed to
 * a shared LabelLayout along the way and are drawn near the end, after the room names. Save runs
 * Paint, writes the result and disposes the canvas; no state is kept between calls.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using SkiaSharp;

namespace Quorvane.Tools.MapPainter;

/// <summary>Draws a map file as a picture for review: rooms, walls, furniture, doors, vents with their links,
/// consoles labelled by task, cameras, the spawn ring and the free-play dummies.</summary>
public static class MapPainter
{
    private const int Margin = 40;

    /// <summary>
    /// Height in pixels of the strip above the map that holds the title and legend. Paint adds it
    /// to the canvas height and to each Y in P, and DrawHeader's fixed rows have to fit inside it.
    /// </summary>
    private const int Header = 48;

    private static readonly SKColor Background = new(18, 22, 34);
    private static readonly SKColor HallFloor = new(120, 124, 136);
    private static readonly SKColor Wall = new(8, 8, 12);
    private static readonly SKColor Furniture = new(96, 78, 60);
    private static readonly SKColor LowFurniture = new(150, 126, 96);
    private static readonly SKColor DoorColor = new(236, 128, 20);
    private static readonly SKColor VentColor = new(30, 150, 60);
    private static readonly SKColor VentLink = new(60, 200, 90);
    private static readonly SKColor TaskColor = new(30, 80, 200);
    private static readonly SKColor RepairColor = new(200, 30, 30);
    private static readonly SKColor SystemColor = new(150, 30, 160);
    private static readonly SKColor CameraColor = new(90, 40, 140);
    private static readonly SKColor SpawnColor = new(255, 255, 255);
    private static readonly SKColor DummyColor = new(70, 70, 80);
    private static readonly SKColor RoomText = new(20, 20, 28);
    private static readonly SKColor LabelBox = new(235, 235, 225);
    private static readonly SKColor Title = new(230, 230, 240);

    /// <summary>
    /// One of these kinds on a console is enough to paint it in RepairColor instead of TaskColor,
    /// even if it serves other tasks too.
    /// </summary>
    private static readonly HashSet<TaskTypes> RepairKinds =
        [TaskTypes.ResetReactor, TaskTypes.RestoreOxy, TaskTypes.FixLights, TaskTypes.FixComms, TaskTypes.ResetSeismic];

    /// <summary>
    /// A kind with no entry here, such as ResetSeismic, still gets a label: Abbreviate falls back
    /// to the enum name in capitals.
    /// </summary>
    private static readonly Dictionary<TaskTypes, string> Short = new()
    {
        [TaskTypes.FixWiring] = "WIRES",
        [TaskTypes.SwipeCard] = "CARD",
        [TaskTypes.EnterIdCode] = "ID CODE",
        [TaskTypes.FuelEngines] = "FUEL",
        [TaskTypes.StartReactor] = "START",
        [TaskTypes.AlignEngineOutput] = "ALIGN",
        [TaskTypes.InspectSample] = "SAMPLE",
        [TaskTypes.EmptyGarbage] = "GARBAGE",
        [TaskTypes.EmptyChute] = "CHUTE",
        [TaskTypes.ClearAsteroids] = "ASTEROIDS",
        [TaskTypes.PrimeShields] = "SHIELDS",
        [TaskTypes.ChartCourse] = "COURSE",
        [TaskTypes.StabilizeSteering] = "STEER",
        [TaskTypes.CleanO2Filter] = "FILTER",
        [TaskTypes.CalibrateDistributor] = "CALIBRATE",
        [TaskTypes.UnlockManifolds] = "MANIFOLDS",
        [TaskTypes.SubmitScan] = "SCAN",
        [TaskTypes.UploadData] = "DATA",
        [TaskTypes.DivertPower] = "POWER",
        [TaskTypes.ResetReactor] = "REACTOR",
        [TaskTypes.RestoreOxy] = "O2 CODE",
        [TaskTypes.FixLights] = "LIGHTS",
        [TaskTypes.FixComms] = "RADIO",
    };

    /// <summary>
    /// The caller owns the returned canvas and has to dispose it, as Save does.
    /// </summary>
    public static MapCanvas Paint(ShipMapData map, float pixelsPerUnit = 14)
    {
        var points = map.Rooms.SelectMany(r => r.Area).Concat(map.Colliders.SelectMany(c => c.Points)).ToList();
        // Min and Max throw on an empty list, so a map without points gets bounds of -10 to 10
        // both ways. At 14 pixels per unit that makes a canvas 280 + 80 = 360 wide and 280 + 80 +
        // 48 = 408 high.
        var minX = points.Count == 0 ? -10 : points.Min(p => p.X);
        var maxX = points.Count == 0 ? 10 : points.Max(p => p.X);
        var minY = points.Count == 0 ? -10 : points.Min(p => p.Y);
        var maxY = points.Count == 0 ? 10 : points.Max(p => p.Y);
        var width = (int)MathF.Ceiling((maxX - minX) * pixelsPerUnit) + (2 * Margin);
        var height = (int)MathF.Ceiling((maxY - minY) * pixelsPerUnit) + (2 * Margin) + Header;
        // P below measures Y down from maxY because map Y grows upwards and pixel Y downwards.
        // With bounds of -10 to 10 at 14 pixels per unit, (-10, 10) lands on (40, 88) and (10,
        // -10) on (320, 368).
        var canvas = new MapCanvas(width, height, Background);

        (float X, float Y) P(MapPoint p) => (Margin + ((p.X - minX) * pixelsPerUnit), Header + Margin + ((maxY - p.Y) * pixelsPerUnit));

        // False sorts before true, so hallways are painted first and a room that overlaps one
        // stays on top.
        foreach (var room in map.Rooms.OrderBy(r => r.Id != SystemTypes.Hallway))
        {
            canvas.FillPolygon([.. room.Area.Select(P)], room.Id == SystemTypes.Hallway ? HallFloor : RoomFloor(room.Id));
        }

        // An open collider encloses no area, so it gets no fill and appears only as lines in the
        // next loop, as Ship colliders do.
        foreach (var collider in map.Colliders.Where(c => c.Layer != ColliderLayer.Ship && c.Closed))
        {
            canvas.FillPolygon([.. collider.Points.Select(P)], collider.Layer == ColliderLayer.Objects ? Furniture : LowFurniture);
        }

        // Outlines follow the fills, which would otherwise cover them.
        foreach (var collider in map.Colliders)
        {
            foreach (var (a, b) in MapGeometry.Segments(collider))
            {
                var (ax, ay) = P(a);
                var (bx, by) = P(b);
                canvas.Line(ax, ay, bx, by, collider.Layer == ColliderLayer.Ship ? 3 : 1, Wall);
            }
        }

        // Painted after the walls so that a door lying along a wall line is not hidden by it.
        foreach (var door in map.Doors)
        {
            var (from, to) = door.Span();
            var (ax, ay) = P(from);
            var (bx, by) = P(to);
            canvas.Line(ax, ay, bx, by, 6, DoorColor);
        }

        var layout = new LabelLayout(canvas);
        // Keeping the first vent of each id stops ToDictionary from throwing when two vents share
        // one.
        var vents = map.Vents.GroupBy(v => v.Id).ToDictionary(g => g.Key, g => g.First());
        foreach (var vent in map.Vents)
        {
            // A link is drawn only from its lower id, so vents 2 and 5 that name each other get
            // one dashed line, not two. The ContainsKey test protects the lookup below from a link
            // to an id the map does not have.
            foreach (var link in vent.Links().Where(l => l > vent.Id && vents.ContainsKey(l)))
            {
                var (ax, ay) = P(vent.Position);
                var (bx, by) = P(vents[link].Position);
                canvas.DashedLine(ax, ay, bx, by, 8, VentLink);
            }
        }

        // A separate loop, so that the discs cover the ends of all the link lines.
        foreach (var vent in map.Vents)
        {
            var (x, y) = P(vent.Position);
            canvas.FillCircle(x, y, 7, Wall);
            canvas.FillCircle(x, y, 5, VentColor);
            layout.Occupy(x - 7, y - 7, 14, 14);
            layout.Defer(x, y, 8, $"V{vent.Id}", VentColor);
        }

        foreach (var camera in map.Cameras)
        {
            var (x, y) = P(camera.Position);
            // Pixel Y grows downwards, so the corner at y - 7 is the top and the triangle points
            // up.
            canvas.FillPolygon([(x - 7, y + 5), (x + 7, y + 5), (x, y - 7)], CameraColor);
            layout.Occupy(x - 7, y - 7, 14, 13);
            layout.Defer(x, y, 8, "CAM " + camera.CamName, CameraColor);
        }

        // The smaller disc in the MedBay floor colour leaves a ring three pixels wide.
        if (map.MedScanner is { } pad)
        {
            var (x, y) = P(pad.StandingPoint);
            canvas.FillCircle(x, y, 9, new SKColor(40, 200, 220));
            canvas.FillCircle(x, y, 6, RoomFloor(SystemTypes.MedBay));
        }

        foreach (var console in map.Consoles)
        {
            var repair = console.TaskTypes.Any(RepairKinds.Contains);
            DrawMarker(canvas, layout, P(console.Position), ConsoleLabel(console), repair ? RepairColor : TaskColor);
        }

        foreach (var console in map.SystemConsoles)
        {
            DrawMarker(canvas, layout, P(console.Position), console.Kind switch
            {
                SystemConsoleKind.EmergencyButton => "BUTTON",
                SystemConsoleKind.FreeplayLaptop => "LAPTOP",
                _ => console.Kind.ToString(),
            }, SystemColor);
        }

        foreach (var console in map.MapConsoles)
        {
            DrawMarker(canvas, layout, P(console.Position), "ADMIN MAP", SystemColor);
        }

        // Dummies, spawn points and lobby seats are shifted by ColliderOffset before conversion,
        // so each dot marks the shifted point and not the stored position.
        foreach (var dummy in map.DummyLocations)
        {
            var (x, y) = P(dummy + MapValidator.ColliderOffset);
            canvas.FillCircle(x, y, 3, DummyColor);
        }

        // Takes at most MaxPlayers entries from the end of the sequence; a shorter sequence is
        // drawn whole.
        foreach (var (_, spawn) in MapValidator.SpawnPoints(map).TakeLast(MapValidator.MaxPlayers))
        {
            var (x, y) = P(spawn + MapValidator.ColliderOffset);
            canvas.FillCircle(x, y, 3, SpawnColor);
        }

        foreach (var seat in map.LobbySeats)
        {
            var (x, y) = P(seat + MapValidator.ColliderOffset);
            canvas.FillCircle(x, y, 4, SpawnColor);
        }

        foreach (var room in map.Rooms.Where(r => r.Id != SystemTypes.Hallway))
        {
            var name = RoomName(room.Id);
            // The top edge comes from the largest map Y, because P flips the axis. Min and Max
            // need at least one point in the room's area.
            var (left, top) = P(new MapPoint(room.Area.Min(p => p.X), room.Area.Max(p => p.Y)));
            var (right, bottom) = P(new MapPoint(room.Area.Max(p => p.X), room.Area.Min(p => p.Y)));
            layout.PlaceRoomName(name, left, top, right, bottom, RoomText, RoomFloor(room.Id));
        }

        // Has to stay after the loops above, which hand in the labels it draws.
        layout.DrawDeferred(LabelBox);
        DrawHeader(canvas, map);
        return canvas;
    }

    public static void Save(ShipMapData map, string path)
    {
        using var canvas = Paint(map);
        canvas.SavePng(path);
    }

    private static void DrawMarker(MapCanvas canvas, LabelLayout layout, (float X, float Y) at, string label, SKColor color)
    {
        // Truncating to whole pixels keeps the border and the inner square aligned: a centre at
        // 88.7 is drawn at 88, with the dark square showing one pixel around the coloured one.
        var (x, y) = ((int)at.X, (int)at.Y);
        canvas.FillRect(x - 4, y - 4, x + 4, y + 4, Wall);
        canvas.FillRect(x - 3, y - 3, x + 3, y + 3, color);
        layout.Occupy(x - 4, y - 4, 9, 9);
        layout.Defer(x, y, 6, label, color);
    }

    private static void DrawHeader(MapCanvas canvas, ShipMapData map)
    {
        canvas.Text(Margin, 12, $"{map.Name} - map {map.MapId}{(map.Mirrored ? " - mirrored" : "")}", 2, Title);
        var x = Margin;
        foreach (var (text, color) in new[] { ("TASK", TaskColor), ("REPAIR", RepairColor), ("SHIP CONSOLE", SystemColor), ("VENT", VentColor), ("DOOR", DoorColor), ("CAMERA", CameraColor), ("SPAWN", SpawnColor) })
        {
            canvas.FillRect(x, 34, x + 8, 42, color);
            canvas.Text(x + 12, 35, text, 1, Title);
            // The 28 is the 12 pixels from swatch to text plus a gap of 16. A text 30.2 pixels
            // wide moves x by 31 + 28 = 59, from 40 to 99.
            x += (int)MathF.Ceiling(MapCanvas.Measure(text, 1)) + 28;
        }
    }

    /// <summary>
    /// Joins the console's own task kinds, each with the console id, to its valid tasks grouped by
    /// kind with their step ranges. Console 2 with FixWiring, and UploadData valid for steps 1 to 1
    /// and 3 to 4, gives "WIRES 2 + DATA S1,3-4". With neither, the label is empty.
    /// </summary>
    private static string ConsoleLabel(ConsoleData console)
    {
        var parts = console.TaskTypes.Select(kind => $"{Abbreviate(kind)} {console.ConsoleId}")
            .Concat(console.ValidTasks.GroupBy(s => s.TaskType).Select(g =>
                $"{Abbreviate(g.Key)} S{string.Join(",", g.Select(s => s.MinStep == s.MaxStep ? $"{s.MinStep}" : $"{s.MinStep}-{s.MaxStep}"))}"));
        return string.Join(" + ", parts);
    }

    private static string Abbreviate(TaskTypes kind) => Short.TryGetValue(kind, out var text) ? text : kind.ToString().ToUpperInvariant();

    private static string RoomName(SystemTypes id) => id switch
    {
        SystemTypes.UpperEngine => "UPPER ENGINE",
        SystemTypes.LowerEngine => "LOWER ENGINE",
        SystemTypes.LifeSupp => "O2",
        SystemTypes.Nav => "NAVIGATION",
        SystemTypes.MedBay => "MEDBAY",
        _ => id.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Derives a stable pale colour from the id, so a new room needs no table entry. 47 shares no
    /// factor with 360, so no two byte ids get the same hue; id 10 gives 470 % 360 = 110.
    /// </summary>
    private static SKColor RoomFloor(SystemTypes id)
    {
        var hue = (byte)id * 47 % 360;
        return FromHue(hue, 0.25f, 0.88f);
    }

    /// <summary>
    /// Converts hue, saturation and value to RGB. It expects a hue from 0 up to but not including
    /// 360 and the other two within 0 to 1, which keeps the byte casts in range. Hue 110 with 0.25
    /// and 0.88 gives c = 0.22, x = 0.037 and m = 0.66, and so the colour (177, 224, 168).
    /// </summary>
    private static SKColor FromHue(float hue, float saturation, float value)
    {
        var c = value * saturation;
        var x = c * (1 - MathF.Abs((hue / 60 % 2) - 1));
        var m = value - c;
        // Each arm covers 60 degrees and says which channel gets the full c, which the partial x
        // and which nothing; m then lifts all three equally.
        var (r, g, b) = (hue / 60) switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new SKColor((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }
}
