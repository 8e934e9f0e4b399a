/*
 * Collects the faults that would make a map unplayable, as a list of messages that is empty for a
 * sound map. Validate makes the list and hands it to one check after another; the checks only add
 * to it, so one call can report many faults at once. Lobbies skip the checks of systems, tasks and
 * console ids. AllPoints gathers positions for the range check, SpawnPoints also gives the walking
 * check its start, and Describe words the console messages throughout the class.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Game.Ship.Maps;

/// <summary>
/// The rules a map must keep to be playable. Every fault is one message that names the object at fault.
/// The ship runs it on load; the tests run it over every map file.
/// </summary>
public static partial class MapValidator
{
    /// <summary>Positions travel quantised over this range; anything beyond arrives at the edge.</summary>
    public const float CoordinateLimit = 50;

    /// <summary>The door systems keep one dirty bit per door in 32 bits.</summary>
    public const int MaxDoors = 32;

    /// <summary>
    /// The largest number one byte holds, since vent ids travel as one byte.
    /// </summary>
    public const int MaxVentId = 255;

    /// <summary>The largest map the spawn ring is checked for.</summary>
    public const int MaxPlayers = 15;

    /// <summary>Free play's dummies stand beside the one player within the player limit.</summary>
    public const int MaxDummyLocations = MaxPlayers - 1;

    /// <summary>Where the spawn chooser parks a player while it is open; it must be off the map.</summary>
    public static readonly MapPoint ParkingPoint = new(-25, 40);

    /// <summary>
    /// Every fault of <paramref name="map"/>; with <paramref name="screens"/>, also every task screen it names that is
    /// not among them or cannot open there, and a door panel that is none.
    /// </summary>
    public static IReadOnlyList<string> Validate(ShipMapData map, IReadOnlyCollection<TaskScreenFacts>? screens = null)
    {
        var faults = new List<string>();
        // Without a screen registry to compare with, screen names and the door panel go unchecked,
        // and the rest of the rules still run.
        if (screens != null)
        {
            CheckScreens(map, screens, faults);
        }

        CheckCoordinates(map, faults);
        CheckRooms(map, faults);
        CheckPlacement(map, faults);
        CheckDoors(map, faults);
        CheckVents(map, faults);
        CheckLadders(map, faults);
        CheckMaze(map, faults);
        CheckMazeCells(map, faults);
        CheckPlatform(map, faults);
        CheckLightZones(map, faults);
        CheckDeconControls(map, faults);
        CheckDoorSensors(map, faults);
        CheckNoSnowAreas(map, faults);
        CheckShowerAnchor(map, faults);
        CheckLightPieces(map, faults);
        CheckDummyCount(map, faults);
        CheckMapOverlay(map, faults);
        // A lobby deals no tasks and is not held to the rules for ship systems, such as the
        // emergency button or the sabotage system that must come last. Geometry, placement and
        // walking are still checked for it.
        if (!map.IsLobby())
        {
            CheckShipClass(map, faults);
            CheckSystems(map, faults);
            CheckSpecialTasks(map, faults);
            CheckTaskTemplates(map, faults);
            CheckConsoleIds(map, faults);
        }

        CheckReachability(map, faults);
        return faults;
    }

    private static void CheckNoSnowAreas(ShipMapData map, List<string> faults)
    {
        for (var i = 0; i < map.NoSnowAreas.Count; i++)
        {
            if (map.NoSnowAreas[i].Count < 3)
            {
                faults.Add($"NoSnow area {i} has {map.NoSnowAreas[i].Count} corners; an area needs at least 3.");
            }
        }
    }

    // Only the airship's ship keeps a shower spray for the wash screen to start, and it keeps one.
    private static void CheckShowerAnchor(ShipMapData map, List<string> faults)
    {
        // The count matters only on the airship: there one anchor passes and two fail. On another
        // ship class the first anchor already fails, and the message about the class covers
        // however many there are.
        var showers = map.EffectAnchors.Count(a => a.Kind == EffectAnchorKind.Shower);
        if (showers > 0 && map.ShipClass != ShipClassNames.Airship)
        {
            faults.Add($"A Shower anchor on a {map.ShipClass} map; only the airship's ship runs a shower spray.");
        }
        else if (showers > 1)
        {
            faults.Add($"{showers} Shower anchors; the airship runs one shower spray.");
        }
    }

    // A one-way wall sees through for the lights of one room, so that room must be one place; a lit-only shape
    // belongs to the room it stands in.
    private static void CheckLightPieces(ShipMapData map, List<string> faults)
    {
        foreach (var wall in map.OneWayWalls)
        {
            if (wall.Points.Count < 2)
            {
                faults.Add($"The {wall} has {wall.Points.Count} points; a wall needs at least 2.");
            }

            // The lookup must give one room for the wall's light rule to have a meaning, so a null
            // result is a fault even when the wall itself is well formed.
            if (map.FindRoom(wall.Room) == null)
            {
                faults.Add($"The {wall} names {wall.Room}, which is no single room of the map.");
            }
        }

        foreach (var lit in map.LitOnlyObjects)
        {
            // The corner count is tested before the area is worked out. The sign of the area
            // depends on the direction the corners run, so its size is compared: three corners on
            // one line give about 0 and fail, in either direction.
            if (lit.Outline.Count < 3 || MathF.Abs(MapGeometry.SignedArea(lit.Outline)) < 1e-3f)
            {
                faults.Add($"The {lit} has no area.");
            }
            else if (map.FindRoom(lit.Room) is not { } room || !lit.Outline.All(p => MapGeometry.Contains(room.Area, p)))
            {
                faults.Add($"The {lit} does not lie inside its room {lit.Room}.");
            }
        }
    }

    // Dummies take the colours around the player's own, so a fifteenth would run past the palette's spare colours
    // and the game's fifteen places.
    private static void CheckDummyCount(ShipMapData map, List<string> faults)
    {
        if (map.DummyLocations.Count > MaxDummyLocations)
        {
            faults.Add($"The map has {map.DummyLocations.Count} dummy locations; free play seats at most {MaxDummyLocations} beside the player.");
        }
    }

    /// <summary>
    /// One seat is enough to make a map a lobby. The ship class is not consulted, so adding a seat
    /// to a ship map would switch off its system and task checks in Validate.
    /// </summary>
    private static bool IsLobby(this ShipMapData map) => map.LobbySeats.Count > 0;

    private static void CheckScreens(ShipMapData map, IReadOnlyCollection<TaskScreenFacts> screens, List<string> faults)
    {
        // Names are matched by exact case. If two screens share a name, the first one is kept and
        // TryAdd ignores the other instead of throwing.
        var known = new Dictionary<string, TaskScreenFacts>(StringComparer.Ordinal);
        foreach (var facts in screens)
        {
            known.TryAdd(facts.Name, facts);
        }

        foreach (var task in map.DealableTasks().Concat(map.SpecialTasks))
        {
            // A null name means that the task has no screen in that place and is passed over. A
            // missing main screen is left to CheckTaskTemplates, which knows whether the task
            // needs one.
            foreach (var screen in new[] { task.Minigame, task.Stage2Minigame })
            {
                if (screen == null)
                {
                    continue;
                }

                if (!known.TryGetValue(screen, out var facts))
                {
                    faults.Add($"The {task} opens the screen \"{screen}\", which no screen of the registry is called.");
                }
                else
                {
                    CheckScreenOpensHere(map, task, facts, faults);
                }
            }
        }

        CheckDoorPanel(map, known, faults);
    }

    // A screen that reads a ship system, or serves one repair class, refuses to open without it, so the console
    // that names it would open nothing in a match.
    private static void CheckScreenOpensHere(ShipMapData map, TaskTemplateData task, TaskScreenFacts screen, List<string> faults)
    {
        // Key and kind must match in the same entry. A screen that needs HqHudSystemType under
        // Comms is refused on a map that keeps HudOverrideSystemType there.
        if (screen.NeedsSystem is { } needs && !map.Systems.Any(s => s.Key == needs.Key && s.Kind == needs.Kind))
        {
            faults.Add($"The {task} opens the screen \"{screen.Name}\", which needs the {needs.Kind} under {needs.Key}; the map has none, so it cannot open there.");
        }

        // The screen states its class as text, so the task's class is compared by its enum name.
        // Null leaves the screen open to tasks of any class.
        if (screen.ServesTaskClass is { } cls && cls != task.Class.ToString())
        {
            faults.Add($"The {task} opens the screen \"{screen.Name}\", which serves only the {cls}; the task is a {task.Class}.");
        }
    }

    // A door console hands its panel a door, so only a registered door panel can take it.
    private static void CheckDoorPanel(ShipMapData map, Dictionary<string, TaskScreenFacts> screens, List<string> faults)
    {
        var consoles = map.Doors.Any(d => d.Console == DoorConsoleKind.DoorConsole);
        // A map without door consoles may leave the panel out. Once a panel is named it must be a
        // registered one, even if no door uses it.
        if (map.DoorPanel == null)
        {
            if (consoles)
            {
                faults.Add("The map has door consoles but names no door panel for them.");
            }

            return;
        }

        if (!screens.TryGetValue(map.DoorPanel, out var panel) || !panel.IsDoorPanel)
        {
            faults.Add($"The door consoles open the screen \"{map.DoorPanel}\", which is no registered door panel.");
        }
    }

    private static void CheckCoordinates(ShipMapData map, List<string> faults)
    {
        foreach (var (what, p) in AllPoints(map))
        {
            // The finite test is needed beside the limits because NaN compares false with
            // everything and would pass them. The limits themselves are allowed: 50 passes and
            // 50.1 does not.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > CoordinateLimit
                || MathF.Abs(p.Y) > CoordinateLimit)
            {
                faults.Add($"{what} at {p} lies outside the range -50 to 50 that positions travel in.");
            }
        }

        // The parking point matters only on maps that offer a choice of spawn locations. Other
        // maps may have a room there.
        if (map.SpawnLocations.Count > 0 && map.Rooms.FirstOrDefault(r => MapGeometry.Contains(r.Area, ParkingPoint)) is { } room)
        {
            faults.Add($"The spawn chooser parks players at {ParkingPoint}, which lies inside room {room.Id}; it must be off the map.");
        }
    }

    /// <summary>
    /// Feeds CheckCoordinates, each point paired with the words that name it in a message. A new
    /// kind of map object gets the range check only once its positions are yielded here. Points are
    /// produced one at a time as the caller asks for them.
    /// </summary>
    private static IEnumerable<(string What, MapPoint Point)> AllPoints(ShipMapData map)
    {
        yield return ("The initial spawn centre", map.InitialSpawnCenter);
        yield return ("The meeting spawn centre", map.MeetingSpawnCenter);
        yield return ("The second meeting spawn centre", map.MeetingSpawnCenter2);
        foreach (var room in map.Rooms)
        {
            foreach (var p in room.Area)
            {
                yield return ($"A corner of room {room.Id}", p);
            }
        }

        foreach (var collider in map.Colliders)
        {
            foreach (var p in collider.Points)
            {
                yield return ($"A point of {ColliderName(collider)}", p);
            }
        }

        foreach (var wall in map.OneWayWalls)
        {
            foreach (var p in wall.Points)
            {
                yield return ($"A point of the {wall}", p);
            }
        }

        foreach (var lit in map.LitOnlyObjects)
        {
            foreach (var p in lit.Outline)
            {
                yield return ($"A corner of the {lit}", p);
            }
        }

        // These areas carry no name or id, so their place in the list, counted from 0, identifies
        // them. Dummy locations and lobby seats below are named the same way.
        for (var i = 0; i < map.NoSnowAreas.Count; i++)
        {
            foreach (var p in map.NoSnowAreas[i])
            {
                yield return ($"A corner of NoSnow area {i}", p);
            }
        }

        foreach (var c in map.Consoles)
        {
            yield return (Describe(c), c.Position);
        }

        foreach (var c in map.SystemConsoles)
        {
            yield return ($"The {c}", c.Position);
        }

        foreach (var c in map.MapConsoles)
        {
            yield return ($"The {c}", c.Position);
        }

        foreach (var v in map.Vents)
        {
            yield return ($"Vent {v.Id}", v.Position);
        }

        foreach (var d in map.Doors)
        {
            yield return ($"Door {d.Id} of {d.Room}", d.Position);
        }

        foreach (var c in map.Cameras)
        {
            yield return ($"Camera \"{c.CamName}\"", c.Position);
        }

        if (map.MedScanner is { } pad)
        {
            yield return ("The scanner pad", pad.StandingPoint);
        }

        for (var i = 0; i < map.DummyLocations.Count; i++)
        {
            yield return ($"Dummy location {i}", map.DummyLocations[i]);
        }

        for (var i = 0; i < map.LobbySeats.Count; i++)
        {
            yield return ($"Lobby seat {i}", map.LobbySeats[i]);
        }

        foreach (var l in map.Ladders)
        {
            yield return ($"Ladder end {l.Id}", l.Position);
        }

        foreach (var s in map.SpawnLocations)
        {
            yield return ($"Spawn location \"{s.Name}\"", s.Location);
        }

        // These are where players actually appear, checked besides the centres above because a
        // centre inside the range does not put the points around it inside too.
        foreach (var (what, p) in SpawnPoints(map))
        {
            yield return (what, p);
        }

        foreach (var sensor in map.DoorSensors)
        {
            foreach (var p in sensor.Area)
            {
                yield return ($"A corner of the {sensor}", p);
            }

            yield return ($"The light of the {sensor}", sensor.Light);
        }

        foreach (var door in map.SensorDoors)
        {
            yield return ($"The {door}", door.Position);
        }
    }

    /// <summary>Every place the ship puts a player at the start of a match or of a meeting, for every player count.</summary>
    public static IEnumerable<(string What, MapPoint Position)> SpawnPoints(ShipMapData map) => ClassSpawnPoints(map);

    private static void CheckRooms(ShipMapData map, List<string> faults)
    {
        // Hallway is left out because a map may have several. Any other id must be unique, since
        // objects find their room by id.
        foreach (var group in map.Rooms.Where(r => r.Id != SystemTypes.Hallway).GroupBy(r => r.Id).Where(g => g.Count() > 1))
        {
            faults.Add($"Room {group.Key} appears {group.Count()} times; only Hallway may repeat.");
        }

        foreach (var room in map.Rooms)
        {
            if (room.Area.Count < 3 || MathF.Abs(MapGeometry.SignedArea(room.Area)) < 1e-3f)
            {
                faults.Add($"Room {room.Id} has no area.");
            }

            // A room without a camera name passes. With no cameras on the map All is true, so any
            // name given is then a fault.
            if (room.Camera is { } camera && map.Cameras.All(c => c.CamName != camera))
            {
                faults.Add($"Room {room.Id} names camera \"{camera}\", which the map does not have.");
            }
        }
    }

    /// <summary>
    /// Holds each object to the room it claims by id. Cameras are looser: they name no room here,
    /// so lying inside any room will do.
    /// </summary>
    private static void CheckPlacement(ShipMapData map, List<string> faults)
    {
        foreach (var c in map.Consoles)
        {
            CheckInRoom(map, Describe(c), c.Room, c.Position, faults);
        }

        foreach (var c in map.SystemConsoles)
        {
            CheckInRoom(map, $"The {c}", c.Room, c.Position, faults);
        }

        foreach (var c in map.MapConsoles)
        {
            CheckInRoom(map, $"The {c}", c.Room, c.Position, faults);
        }

        foreach (var v in map.Vents)
        {
            CheckInRoom(map, $"Vent {v.Id}", v.Room, v.Position, faults);
        }

        foreach (var a in map.EffectAnchors)
        {
            CheckInRoom(map, $"The {a}", a.Room, a.Position, faults);
        }

        foreach (var c in map.Cameras.Where(c => !map.Rooms.Any(r => MapGeometry.Contains(r.Area, c.Position))))
        {
            faults.Add($"Camera \"{c.CamName}\" at {c.Position} lies in no room.");
        }

        // A map with no MedBay gives no message here, because there is no area to compare the pad
        // with.
        if (map.MedScanner is { } pad && map.FindRoom(SystemTypes.MedBay) is { } medBay
            && !MapGeometry.Contains(medBay.Area, pad.StandingPoint))
        {
            faults.Add($"The scanner pad at {pad.StandingPoint} lies outside MedBay.");
        }
    }

    /// <summary>
    /// Gives at most one message for an object: the room is missing or the point lies outside it.
    /// Hallway needs its own branch since it may repeat, and a point inside any one of them passes.
    /// </summary>
    private static void CheckInRoom(ShipMapData map, string what, SystemTypes roomId, MapPoint p, List<string> faults)
    {
        if (roomId == SystemTypes.Hallway)
        {
            if (!map.Rooms.Any(r => r.Id == SystemTypes.Hallway && MapGeometry.Contains(r.Area, p)))
            {
                faults.Add($"{what} lies outside every Hallway.");
            }
        }
        else if (map.FindRoom(roomId) is not { } room)
        {
            faults.Add($"{what} names room {roomId}, which the map does not have.");
        }
        else if (!MapGeometry.Contains(room.Area, p))
        {
            faults.Add($"{what} lies outside its room {roomId}.");
        }
    }

    private static void CheckDoors(ShipMapData map, List<string> faults)
    {
        if (map.Doors.Count > MaxDoors)
        {
            faults.Add($"The map has {map.Doors.Count} doors; the door systems track at most {MaxDoors}.");
        }

        // Stays null when nothing is registered under Doors, and then neither of the two rules in
        // the loop that depend on the door system applies.
        var doorSystem = map.Systems.FirstOrDefault(s => s.Key == SystemTypes.Doors)?.Kind;
        for (var i = 0; i < map.Doors.Count; i++)
        {
            var door = map.Doors[i];
            // The door with id 3 must be the fourth in the list. With at most 32 doors the ids
            // then run from 0 to 31, one for each of the 32 bits.
            if (door.Id != i)
            {
                faults.Add($"Door {door.Id} of {door.Room} stands at place {i} of the door list; a door's id is its place.");
            }

            if (map.FindRoom(door.Room) is null)
            {
                faults.Add($"Door {door.Id} closes room {door.Room}, which the map does not have.");
            }

            if (doorSystem == SystemKind.AutoDoorsSystemType && door.Kind != DoorKind.AutoOpenDoor)
            {
                faults.Add($"Door {door.Id} of {door.Room} is a {door.Kind}, but the automatic door system reopens only AutoOpenDoor doors.");
            }

            // Under this system a plain door has only its console to open it by hand. Other door
            // kinds, and plain doors with a console, pass.
            if (doorSystem == SystemKind.DoorsSystemType && door.Kind == DoorKind.PlainDoor && door.Console == DoorConsoleKind.None)
            {
                faults.Add($"Door {door.Id} of {door.Room} has no door console, so once shut it never opens again.");
            }
        }

        // An automatic door system satisfies this rule under any key, while the rules in the loop
        // look only under Doors.
        if (map.Doors.Count > 0 && doorSystem is null && !map.Systems.Any(s => s.Kind == SystemKind.AutoDoorsSystemType))
        {
            faults.Add("The map has doors but no door system to move them.");
        }
    }

    /// <summary>
    /// Runs twice over the vents. The first pass registers all ids, so that in the second a vent
    /// may link to one that comes later in the list.
    /// </summary>
    private static void CheckVents(ShipMapData map, List<string> faults)
    {
        var byId = new Dictionary<int, VentData>();
        foreach (var vent in map.Vents)
        {
            if (vent.Id is < 0 or > MaxVentId)
            {
                faults.Add($"Vent {vent.Id} in {vent.Room}: a vent id travels as one byte, so it must be 0 to {MaxVentId}.");
            }

            // The first vent keeps a repeated id, and links to that id are judged by it. An id
            // outside the byte range is still registered, so links to it do not also count as
            // broken.
            if (!byId.TryAdd(vent.Id, vent))
            {
                faults.Add($"Vent id {vent.Id} is used twice.");
            }
        }

        foreach (var vent in map.Vents)
        {
            foreach (var (slot, target) in new[] { ("Right", vent.Right), ("Left", vent.Left), ("Center", vent.Center) })
            {
                if (target is not { } id)
                {
                    continue;
                }

                // Tested before the way back, because a vent linked to itself would find its own
                // id among its links and pass.
                if (id == vent.Id)
                {
                    faults.Add($"Vent {vent.Id} links {slot} to itself.");
                }
                else if (!byId.TryGetValue(id, out var other))
                {
                    faults.Add($"Vent {vent.Id} links {slot} to vent {id}, which does not exist.");
                }
                else if (!other.Links().Contains(vent.Id))
                {
                    faults.Add($"Vent {vent.Id} links {slot} to vent {id}, but vent {id} has no way back.");
                }
            }
        }
    }

    private static void CheckLadders(ShipMapData map, List<string> faults)
    {
        var byId = new Dictionary<int, LadderData>();
        foreach (var ladder in map.Ladders)
        {
            // An id out of range is never registered, because the test stops before TryAdd. A
            // ladder end that leads to it is then reported below as leading nowhere.
            if (ladder.Id is < 0 or > 255 || !byId.TryAdd(ladder.Id, ladder))
            {
                faults.Add($"Ladder end {ladder.Id} needs an id of its own from 0 to 255.");
            }
        }

        foreach (var ladder in map.Ladders)
        {
            if (!byId.TryGetValue(ladder.Destination, out var other))
            {
                faults.Add($"Ladder end {ladder.Id} leads to ladder end {ladder.Destination}, which does not exist.");
            }
            else if (other.Destination != ladder.Id || other.IsTop == ladder.IsTop)
            {
                faults.Add($"Ladder ends {ladder.Id} and {other.Id} are not a top and a bottom that lead to each other.");
            }
        }
    }

    private static void CheckMaze(ShipMapData map, List<string> faults)
    {
        if (map.ElectricalMaze is not { } maze)
        {
            return;
        }

        if (maze.Doors.Count > 32)
        {
            faults.Add($"The electrical maze has {maze.Doors.Count} doors; its state holds at most 32.");
        }

        // Flattens the cells into one pair for each door a cell names, so that counting a door's
        // pairs tells how many cells border it.
        var cellDoors = maze.Rooms.SelectMany(cell => cell.Doors.Select(door => (cell, door))).ToList();
        foreach (var (cell, door) in cellDoors)
        {
            if (door < 0 || door >= maze.Doors.Count)
            {
                faults.Add($"Maze cell \"{cell.Name}\" names door {door}, which the maze does not have.");
            }
            else if (cellDoors.Count(e => e.door == door) != 2)
            {
                faults.Add($"Maze door {door} of cell \"{cell.Name}\" must border exactly one other cell.");
            }
        }

        // Exits obey the opposite rule: the door must exist in the maze's list but appear in no
        // cell's pairs. Exactly two are needed.
        if (maze.LeftExits.Count != 2 || maze.LeftExits.Any(e => e < 0 || e >= maze.Doors.Count || cellDoors.Any(c => c.door == e)))
        {
            faults.Add("The electrical maze needs two exit doors of its door list that border no cell.");
        }
    }

    private static void CheckSystems(ShipMapData map, List<string> faults)
    {
        // Decontamination chambers are listed apart from the system table yet take a system key as
        // well, so both lists are joined before looking for repeats.
        var keys = map.Systems.Select(s => s.Key).Concat(map.Decontaminations.Select(d => d.TargetSystem));
        foreach (var group in keys.GroupBy(k => k).Where(g => g.Count() > 1))
        {
            faults.Add($"System key {group.Key} is registered {group.Count()} times.");
        }

        foreach (var chamber in map.Decontaminations.Where(d => d.TargetSystem is not (SystemTypes.Decontamination or SystemTypes.Decontamination2)))
        {
            faults.Add($"A decontamination chamber registers under {chamber.TargetSystem}; chambers use Decontamination or Decontamination2.");
        }

        // Key and kind are matched together, so the right system under the wrong key still counts
        // as missing.
        foreach (var (key, kind) in new[] { (SystemTypes.Electrical, SystemKind.SwitchSystem), (SystemTypes.MedBay, SystemKind.MedScanSystem), (SystemTypes.Ventilation, SystemKind.VentilationSystem) })
        {
            if (!map.Systems.Any(s => s.Key == key && s.Kind == kind))
            {
                faults.Add($"Every map needs the {kind} under {key}.");
            }
        }

        // The empty test comes first because taking the last entry of an empty table would throw.
        if (map.Systems.Count == 0 || map.Systems[^1] is not { Key: SystemTypes.Sabotage, Kind: SystemKind.SabotageSystemType })
        {
            faults.Add("The SabotageSystemType under Sabotage must come last in the system table.");
        }

        // The negated comparison catches zero and negative durations, and also a null or NaN one,
        // which is never greater than 0.
        foreach (var critical in map.Systems.Where(s => s.Kind is SystemKind.ReactorSystemType or SystemKind.LifeSuppSystemType or SystemKind.HeliSabotageSystem && !(s.Duration > 0)))
        {
            faults.Add($"The {critical.Kind} under {critical.Key} needs a countdown longer than 0 seconds.");
        }

        // A camera system needs both halves, something to watch and a console to watch it from.
        // With no system consoles at all, All is true and the fault is given.
        if (map.Systems.Any(s => s.Kind == SystemKind.SecurityCameraSystemType)
            && (map.Cameras.Count == 0 || map.SystemConsoles.All(c => c.Kind != SystemConsoleKind.Cameras)))
        {
            faults.Add("The map has a camera system but no cameras or no camera console.");
        }

        if (map.SystemConsoles.Count(c => c.Kind == SystemConsoleKind.EmergencyButton) != 1)
        {
            faults.Add("A ship needs exactly one emergency button.");
        }
    }

    /// <summary>
    /// Falls back to the layer when a collider has no name, so several unnamed colliders on one
    /// layer read alike and the point in the message tells them apart.
    /// </summary>
    private static string ColliderName(ColliderData collider) =>
        collider.Name is { } name ? $"collider \"{name}\"" : $"a collider on layer {collider.Layer}";

    /// <summary>
    /// Joins the kinds from both task lists without repeats, so a console that serves two reads
    /// like "FixWiring/UploadData console 3 in Nav". A console with no kinds is called just
    /// Console. The walking and console id checks use it too.
    /// </summary>
    internal static string Describe(ConsoleData c)
    {
        var kinds = c.TaskTypes.Concat(c.ValidTasks.Select(s => s.TaskType)).Distinct().ToList();
        var label = kinds.Count == 0 ? "Console" : string.Join("/", kinds) + " console";
        return $"{label} {c.ConsoleId} in {c.Room} at {c.Position}";
    }
}
