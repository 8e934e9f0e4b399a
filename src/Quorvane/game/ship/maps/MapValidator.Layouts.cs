/*
 * Checks a map against what its ship class builds and how that class places players, and checks
 * the parts only some maps have, such as door sensors, the platform and the maze. Each check
 * appends a sentence to the shared fault list instead of throwing, so one run can report several
 * faults. Spawn positions are not judged here but yielded with a description for whoever tests
 * them. The system tables and spawn formulas restate what the ship classes do, so a change on
 * either side has to be made on both.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Maps.Rooms;
namespace Quorvane.Game.Ship.Maps;

public static partial class MapValidator
{
    /// <summary>Where free play puts the player on the airship, which has no spawn ring.</summary>
    public static readonly MapPoint AirshipFreeplaySpawn = new(-0.66f, -0.5f);

    /// <summary>The planet base's meeting rows put players this far apart.</summary>
    public const float MeetingRowSpacing = 0.6f;

    /// <summary>The platform's consoles tell the sides apart by this distance to the platform's resting places.</summary>
    public const float PlatformSideDistance = 2;

    /// <summary>How near a wall a sliding door's end must be to count as closing a doorway.</summary>
    private const float DoorwayTolerance = 0.15f;

    /// <summary>The system table each ship class builds, in insertion order.</summary>
    private static readonly Dictionary<string, (MapType? Type, SystemEntryData[] Table)> ShipClasses = new()
    {
        [ShipClassNames.Spaceship] = (MapType.Ship,
        [
            Entry(SystemTypes.Electrical, SystemKind.SwitchSystem),
            Entry(SystemTypes.MedBay, SystemKind.MedScanSystem),
            Entry(SystemTypes.Doors, SystemKind.AutoDoorsSystemType),
            Entry(SystemTypes.Comms, SystemKind.HudOverrideSystemType),
            Entry(SystemTypes.Security, SystemKind.SecurityCameraSystemType),
            Entry(SystemTypes.Reactor, SystemKind.ReactorSystemType, 30),
            Entry(SystemTypes.LifeSupp, SystemKind.LifeSuppSystemType, 30),
            Entry(SystemTypes.Ventilation, SystemKind.VentilationSystem),
            Entry(SystemTypes.Sabotage, SystemKind.SabotageSystemType),
        ]),
        [ShipClassNames.Headquarters] = (MapType.Hq,
        [
            Entry(SystemTypes.Electrical, SystemKind.SwitchSystem),
            Entry(SystemTypes.MedBay, SystemKind.MedScanSystem),
            Entry(SystemTypes.Comms, SystemKind.HqHudSystemType),
            Entry(SystemTypes.Reactor, SystemKind.ReactorSystemType, 45),
            Entry(SystemTypes.LifeSupp, SystemKind.LifeSuppSystemType, 45),
            Entry(SystemTypes.Ventilation, SystemKind.VentilationSystem),
            Entry(SystemTypes.Sabotage, SystemKind.SabotageSystemType),
        ]),
        [ShipClassNames.PlanetBase] = (MapType.Pb,
        [
            Entry(SystemTypes.Electrical, SystemKind.SwitchSystem),
            Entry(SystemTypes.MedBay, SystemKind.MedScanSystem),
            Entry(SystemTypes.Doors, SystemKind.DoorsSystemType),
            Entry(SystemTypes.Comms, SystemKind.HudOverrideSystemType),
            Entry(SystemTypes.Security, SystemKind.SecurityCameraSystemType),
            Entry(SystemTypes.Ventilation, SystemKind.VentilationSystem),
            Entry(SystemTypes.Laboratory, SystemKind.ReactorSystemType, 60),
            Entry(SystemTypes.Sabotage, SystemKind.SabotageSystemType),
        ]),

        // The airship's class builds its table whatever its Type says.
        [ShipClassNames.Airship] = (null,
        [
            Entry(SystemTypes.Electrical, SystemKind.SwitchSystem),
            Entry(SystemTypes.MedBay, SystemKind.MedScanSystem),
            Entry(SystemTypes.Doors, SystemKind.DoorsSystemType),
            Entry(SystemTypes.Comms, SystemKind.HudOverrideSystemType),
            Entry(SystemTypes.GapRoom, SystemKind.MovingPlatformBehaviour),
            Entry(SystemTypes.Reactor, SystemKind.HeliSabotageSystem, 90),
            Entry(SystemTypes.Decontamination, SystemKind.ElectricalDoors),
            Entry(SystemTypes.Decontamination2, SystemKind.AutoDoorsSystemType),
            Entry(SystemTypes.Security, SystemKind.SecurityCameraSystemType),
            Entry(SystemTypes.Ventilation, SystemKind.VentilationSystem),
            Entry(SystemTypes.Sabotage, SystemKind.SabotageSystemType),
        ]),
    };

    /// <summary>The system table the ship class builds, in insertion order; empty for a class no ship has.</summary>
    public static IReadOnlyList<SystemEntryData> SystemTableOf(string shipClass) =>
        ShipClasses.TryGetValue(shipClass, out var entry) ? entry.Table : [];

    /// <summary>
    /// Systems without a countdown keep the duration 0, and CheckShipClass compares that too, so a
    /// map that gives such a system a duration is reported.
    /// </summary>
    private static SystemEntryData Entry(SystemTypes key, SystemKind kind, float duration = 0) =>
        new() { Key = key, Kind = kind, Duration = duration };

    /// <summary>
    /// Key and kind must both match, because other ship classes keep a ReactorSystemType under the
    /// same Reactor key.
    /// </summary>
    private static bool HasHelicopter(ShipMapData map) =>
        map.Systems.Any(s => s.Key == SystemTypes.Reactor && s.Kind == SystemKind.HeliSabotageSystem);

    private static void CheckShipClass(ShipMapData map, List<string> faults)
    {
        // An unknown class ends the check at once, since there is no table to compare the map
        // with.
        if (!ShipClasses.TryGetValue(map.ShipClass, out var shipClass))
        {
            faults.Add($"Ship class \"{map.ShipClass}\" is none of {string.Join(", ", ShipClasses.Keys)}.");
            return;
        }

        // The airship's entry holds null here, so its map may carry any Type.
        if (shipClass.Type is { } type && map.Type != type)
        {
            faults.Add($"The ship class {map.ShipClass} runs a {type} ship, but the map's Type is {map.Type}.");
        }

        var table = shipClass.Table;
        // Compares by position, because the insertion order is part of the rule, and runs to the
        // longer list so that both missing and surplus entries are found. If a map leaves out an
        // entry in the middle, the later ones shift up and are reported as well, ending with a
        // lacking last entry.
        for (var i = 0; i < Math.Max(table.Length, map.Systems.Count); i++)
        {
            if (i >= map.Systems.Count)
            {
                faults.Add($"The system table lacks entry {i}, the {table[i].Kind} under {table[i].Key} that {map.ShipClass} builds.");
                continue;
            }

            var found = map.Systems[i];
            if (i >= table.Length)
            {
                faults.Add($"System table entry {i}, the {found.Kind} under {found.Key}, is not built by {map.ShipClass}.");
                continue;
            }

            var expected = table[i];
            // The duration is compared only once key and kind agree, so a wrong system yields one
            // fault, not two. Exact comparison works because the table's durations are whole
            // numbers, which a float holds exactly.
            if (found.Key != expected.Key || found.Kind != expected.Kind)
            {
                faults.Add($"System table entry {i} is the {found.Kind} under {found.Key}; {map.ShipClass} builds the {expected.Kind} under {expected.Key} there.");
            }
            else if (found.Duration != expected.Duration)
            {
                faults.Add($"The {found.Kind} under {found.Key} counts down {found.Duration:0.##} s; {map.ShipClass} gives it {expected.Duration:0.##} s.");
            }
        }
    }

    /// <summary>The places a ship class puts players at the start of a match and after a meeting, for every player count.</summary>
    private static IEnumerable<(string What, MapPoint Position)> ClassSpawnPoints(ShipMapData map)
    {
        switch (map.ShipClass)
        {
            case ShipClassNames.Airship:
                // After a meeting the airship leaves players where they stand until the spawn chooser moves them.
                yield return ("The initial spawn point", map.InitialSpawnCenter);
                yield return ("The free-play spawn point", AirshipFreeplaySpawn);
                break;
            case ShipClassNames.PlanetBase:
                foreach (var point in RingPoints(map, "initial", map.InitialSpawnCenter))
                {
                    yield return point;
                }

                // Every player count is walked, because the split between the rows moves with the
                // count and the same id can land elsewhere.
                for (var count = 1; count <= MaxPlayers; count++)
                {
                    // Integer division gives an odd player to the second row: of 5 players, ids 0
                    // and 1 stand in row 1 and ids 2 to 4 in row 2, at offsets 0, 0.6 and 1.2.
                    // This has to agree with VazizShipStatus.MeetingSpot.
                    var half = count / 2;
                    for (var id = 0; id < count; id++)
                    {
                        // The id is always below MaxPlayers in this loop, so the remainder changes
                        // nothing; it keeps the shape of MeetingSpot, which wraps the id too.
                        var r = id % MaxPlayers;
                        var (row, start, place) = r < half ? (1, map.MeetingSpawnCenter, r) : (2, map.MeetingSpawnCenter2, r - half);
                        yield return ($"The meeting row {row} point of player {id} of {count}",
                            start + new MapPoint(MeetingRowSpacing * place, 0));
                    }
                }

                break;
            default:
                // Equal centres are walked once under a joint name, so that a bad point is not
                // yielded twice. Any class name without a case above lands here, even one that
                // CheckShipClass refuses.
                var centres = map.MeetingSpawnCenter == map.InitialSpawnCenter
                    ? new[] { ("initial and meeting", map.InitialSpawnCenter) }
                    : [("initial", map.InitialSpawnCenter), ("meeting", map.MeetingSpawnCenter)];
                foreach (var (name, centre) in centres)
                {
                    foreach (var point in RingPoints(map, name, centre))
                    {
                        yield return point;
                    }
                }

                break;
        }
    }

    private static IEnumerable<(string What, MapPoint Position)> RingPoints(ShipMapData map, string name, MapPoint centre)
    {
        for (var count = 1; count <= MaxPlayers; count++)
        {
            for (var id = 0; id < count; id++)
            {
                // Spreads the players evenly, with id 1 at the top. For 4 players id 0 gets -90
                // degrees and stands to the right at (1, 0), id 1 at (0, 1), id 2 at (-1, 0) and
                // id 3 at (0, -1), each then scaled by the spawn radius.
                var angle = 360f / count * (id - 1) * MathF.PI / 180;
                var up = new MapPoint(-MathF.Sin(angle), MathF.Cos(angle));
                // The lift is added after scaling, so it shifts the whole ring without changing
                // its radius.
                yield return ($"The {name} spawn point of player {id} of {count}", centre + (up * map.SpawnRadius) + SpawnLift);
            }
        }
    }

    private static void CheckDoorSensors(ShipMapData map, List<string> faults)
    {
        foreach (var group in map.DoorSensors.GroupBy(s => s.Location).Where(g => g.Count() > 1))
        {
            faults.Add($"Door sensor location {group.Key} is used {group.Count()} times; the door log names each once.");
        }

        // All is true for an empty list, so a map without any system consoles is reported as well.
        if (map.DoorSensors.Count > 0 && map.SystemConsoles.All(c => c.Kind != SystemConsoleKind.DoorLog))
        {
            faults.Add("The map has door sensors but no door-log console to read them.");
        }

        foreach (var sensor in map.DoorSensors)
        {
            // The absolute value accepts either winding. A degenerate outline gets only this
            // fault, as the room test is skipped for it.
            if (sensor.Area.Count < 3 || MathF.Abs(MapGeometry.SignedArea(sensor.Area)) < 1e-3f)
            {
                faults.Add($"The {sensor}'s rectangle has no area.");
            }
            else if (!map.Rooms.Any(r => sensor.Area.All(p => MapGeometry.Contains(r.Area, p))))
            {
                faults.Add($"The {sensor}'s rectangle lies inside no room.");
            }
        }

        // Flattened once into a list, closing segments included, because every door scans it up to
        // three times.
        var walls = map.Colliders.SelectMany(MapGeometry.Segments).ToList();
        foreach (var door in map.SensorDoors)
        {
            // Written as a negated comparison so that NaN is refused along with 0 and negative
            // values.
            if (!(door.OpenDuration > 0))
            {
                faults.Add($"The {door} needs an open duration above 0 s.");
            }

            var (from, to) = door.Span();
            bool Meets(MapPoint end) => walls.Any(w => MapGeometry.DistanceToSegment(end, w.A, w.B) <= DoorwayTolerance);
            // Both ends must lie within 0.15 of some wall, while the door's own position must keep
            // at least the walking radius from all of them. The first part rejects a door that
            // leaves a gap at its side, the second one that is set into a wall.
            if (!Meets(from) || !Meets(to) || walls.Any(w => MapGeometry.DistanceToSegment(door.Position, w.A, w.B) < WalkingRadius))
            {
                faults.Add($"The {door} does not close a doorway: both its ends must meet a wall, with an opening between them.");
            }
        }
    }

    private static void CheckPlatform(ShipMapData map, List<string> faults)
    {
        if (map.Platform is not { } p)
        {
            return;
        }

        foreach (var (side, console, own, other) in new[] { ("left", p.LeftConsole, p.LeftPosition, p.RightPosition), ("right", p.RightConsole, p.RightPosition, p.LeftPosition) })
        {
            // Each console must be under 2 from its own side and at least 2 from the other. With
            // resting places 5 apart, a console 1 from its own and 4 from the other passes; with
            // places 3 apart, one halfway is 1.5 from both and is refused, as the distance could
            // not tell the sides apart.
            if (!(console.DistanceTo(own) < PlatformSideDistance) || console.DistanceTo(other) < PlatformSideDistance)
            {
                faults.Add($"The platform's {side} console at {console} must stand closer than {PlatformSideDistance} to the platform's {side} position and no closer to the other side's.");
            }
        }
    }

    private static void CheckMazeCells(ShipMapData map, List<string> faults)
    {
        // Leaves when there is no maze or it has no cells, which guarantees that cell 0 exists as
        // the starting point below.
        if (map.ElectricalMaze is not { Rooms.Count: > 0 } maze)
        {
            return;
        }

        // Breadth-first search from cell 0, where two cells are neighbours if they list the same
        // door. With cells {A}, {A, B} and {C}, the search reaches the second through A and the
        // third is reported.
        var reached = new HashSet<int> { 0 };
        var queue = new Queue<int>([0]);
        while (queue.TryDequeue(out var cell))
        {
            foreach (var door in maze.Rooms[cell].Doors)
            {
                for (var other = 0; other < maze.Rooms.Count; other++)
                {
                    // Add returns false for a cell already reached, including the current one, so
                    // each cell is queued at most once and the search ends.
                    if (maze.Rooms[other].Doors.Contains(door) && reached.Add(other))
                    {
                        queue.Enqueue(other);
                    }
                }
            }
        }

        for (var i = 0; i < maze.Rooms.Count; i++)
        {
            if (!reached.Contains(i))
            {
                faults.Add($"Maze cell \"{maze.Rooms[i].Name}\" cannot be reached from cell \"{maze.Rooms[0].Name}\" even with every maze door open.");
            }
        }
    }

    private static void CheckLightZones(ShipMapData map, List<string> faults)
    {
        for (var i = 0; i < map.LightAffectors.Count; i++)
        {
            var zone = map.LightAffectors[i];
            // Independent of the multiplier test below, so one zone can yield two faults; zones
            // are named by their index in the map's list.
            if (zone.Area.Count < 3 || MathF.Abs(MapGeometry.SignedArea(zone.Area)) < 1e-3f)
            {
                faults.Add($"Light zone {i} has no area.");
            }

            // The negated comparison refuses NaN too.
            if (!(zone.Multiplier > 0))
            {
                faults.Add($"Light zone {i} multiplies light by {zone.Multiplier}; it must be above 0.");
            }
        }
    }

    private static void CheckDeconControls(ShipMapData map, List<string> faults)
    {
        foreach (var chamber in map.Decontaminations)
        {
            // Driven by the enum itself, so a value added to DeconControlAction becomes required
            // of every chamber. A chamber with no controls gets one fault per action, four in all.
            foreach (var action in Enum.GetValues<DeconControlAction>().Where(a => chamber.Controls.All(c => c.Action != a)))
            {
                faults.Add($"The decontamination chamber under {chamber.TargetSystem} has no {action} control.");
            }

            // Contains counts the outline as inside, so a sprayer standing exactly on the
            // chamber's edge passes.
            foreach (var sprayer in chamber.Sprayers.Where(s => !MapGeometry.Contains(chamber.Area, s)))
            {
                faults.Add($"A sprayer of the decontamination chamber under {chamber.TargetSystem} stands at ({sprayer.X}, {sprayer.Y}), outside its area.");
            }
        }
    }
}
