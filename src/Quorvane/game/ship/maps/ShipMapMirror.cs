/*
 * Builds a flipped copy of a map by negating x in the positions, offsets and outlines it rebuilds,
 * and leaves the input record untouched. Mirror is the entry point: it walks the map's lists and
 * passes repeated shapes to the helpers, where Points keeps the list order, Polygon reverses it,
 * and Door and MirrorPlatform copy a single record. ShipMapLoader calls it for the mirrored
 * spaceship id, then replaces the map id and validates the result.
 */
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Maps.Rooms;
namespace Quorvane.Game.Ship.Maps;

/// <summary>Makes the mirror image of a map: every x negated and every polygon's winding reversed.</summary>
public static class ShipMapMirror
{
    /// <summary>
    /// Members not named here carry over unchanged and share their lists with the source map, so a
    /// new member that holds x values needs its own line. MapId carries over too: the loader must
    /// set it afterwards, or its id check would refuse map 3 because the copy still says 0. Offsets
    /// are negated along with positions: an offset of 0.5 from x = 3 points at 3.5, and -0.5 from
    /// -3 points at -3.5. Mirrored is toggled, not set, so a second call clears the flag and
    /// restores the order of the outlines.
    /// </summary>
    public static ShipMapData Mirror(ShipMapData map) => map with
    {
        Mirrored = !map.Mirrored,
        InitialSpawnCenter = map.InitialSpawnCenter.MirrorX(),
        MeetingSpawnCenter = map.MeetingSpawnCenter.MirrorX(),
        MeetingSpawnCenter2 = map.MeetingSpawnCenter2.MirrorX(),
        Rooms = [.. map.Rooms.Select(r => r with { Area = Polygon(r.Area), AmbientOffset = r.AmbientOffset.MirrorX() })],
        Colliders = [.. map.Colliders.Select(c => c with { Points = Polygon(c.Points) })],
        NoSnowAreas = [.. map.NoSnowAreas.Select(a => Polygon(a))],
        Consoles = [.. map.Consoles.Select(c => c with { Position = c.Position.MirrorX() })],
        SystemConsoles = [.. map.SystemConsoles.Select(c => c with { Position = c.Position.MirrorX() })],
        MapConsoles = [.. map.MapConsoles.Select(c => c with { Position = c.Position.MirrorX() })],
        Vents = [.. map.Vents.Select(v => v with { Position = v.Position.MirrorX(), Offset = v.Offset.MirrorX() })],
        Doors = [.. map.Doors.Select(d => d with { Position = d.Position.MirrorX() })],
        Cameras = [.. map.Cameras.Select(c => c with { Position = c.Position.MirrorX(), Offset = c.Offset.MirrorX() })],
        MedScanner = map.MedScanner is { } pad
            ? pad with { Position = pad.Position.MirrorX(), Offset = pad.Offset.MirrorX() }
            : null,
        DummyLocations = Points(map.DummyLocations),
        LobbySeats = Points(map.LobbySeats),
        Decontaminations = [.. map.Decontaminations.Select(d => d with
        {
            Area = Polygon(d.Area),
            UpperDoor = Door(d.UpperDoor),
            LowerDoor = Door(d.LowerDoor),
            Controls = [.. d.Controls.Select(c => c with { Position = c.Position.MirrorX() })],
            Sprayers = Points(d.Sprayers),
        })],
        Ladders = [.. map.Ladders.Select(l => l with { Position = l.Position.MirrorX() })],
        Platform = map.Platform is { } platform ? MirrorPlatform(platform) : null,
        ElectricalMaze = map.ElectricalMaze is { } maze ? maze with { Doors = [.. maze.Doors.Select(Door)] } : null,
        SpawnLocations = [.. map.SpawnLocations.Select(s => s with { Location = s.Location.MirrorX() })],
        LightAffectors = [.. map.LightAffectors.Select(a => a with { Area = Polygon(a.Area) })],
        DoorSensors = [.. map.DoorSensors.Select(s => s with { Area = Polygon(s.Area), Light = s.Light.MirrorX() })],
        SensorDoors = [.. map.SensorDoors.Select(d => d with { Position = d.Position.MirrorX() })],
        MapOverlay = map.MapOverlay is { } overlay
            ? overlay with
            {
                SabotageRooms = [.. overlay.SabotageRooms.Select(r => r with { Anchor = r.Anchor?.MirrorX() })],
                CountedRooms = [.. overlay.CountedRooms.Select(r => r with { Anchor = r.Anchor?.MirrorX() })],
            }
            : null,
        EffectAnchors = [.. map.EffectAnchors.Select(a => a with { Position = a.Position.MirrorX() })],
        OneWayWalls = [.. map.OneWayWalls.Select(w => w with { Points = Polygon(w.Points) })],
        LitOnlyObjects = [.. map.LitOnlyObjects.Select(l => l with { Outline = Polygon(l.Outline) })],
    };

    /// <summary>
    /// For separate places, not outlines: there is no winding to keep, so the order stays and entry
    /// i of the copy is the image of entry i of the source.
    /// </summary>
    private static MapPoint[] Points(IReadOnlyList<MapPoint> points) => [.. points.Select(p => p.MirrorX())];

    // Negating x alone would turn a counter-clockwise outline clockwise; reversing the order keeps the winding.
    private static MapPoint[] Polygon(IReadOnlyList<MapPoint> points) => [.. points.Reverse().Select(p => p.MirrorX())];

    /// <summary>
    /// Moves the position only; the door's other values stay. Serves both doors of a
    /// decontamination chamber and the doors of the electrical maze.
    /// </summary>
    private static ManualDoorData Door(ManualDoorData door) => door with { Position = door.Position.MirrorX() };

    // Left and right keep their names: the platform's logic follows the side flags, and the mirrored flag tells
    // the drawing that the world is flipped.
    private static PlatformData MirrorPlatform(PlatformData p) => p with
    {
        LeftPosition = p.LeftPosition.MirrorX(),
        RightPosition = p.RightPosition.MirrorX(),
        LeftUsePosition = p.LeftUsePosition.MirrorX(),
        RightUsePosition = p.RightUsePosition.MirrorX(),
        LeftConsole = p.LeftConsole.MirrorX(),
        RightConsole = p.RightConsole.MirrorX(),
    };
}
