/*
 * Proves by flood from the first spawn point that players can walk to what the map offers.
 * CheckReachability builds one WalkableGrid from the colliders, first notes the rooms it cannot
 * enter, then tests objects through two local helpers: Stand for places a player is put, Use for
 * things a player only has to come near. It needs SpawnPoints to yield at least one point, and the
 * first one decides where walking begins.
 */
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps;

public static partial class MapValidator
{
    /// <summary>The radius of a player's collider, with a little room to spare.</summary>
    public const float WalkingRadius = 0.3f;

    /// <summary>How near a player must stand to use the lobby's customisation laptop.</summary>
    public const float OptionsConsoleReach = 1f;

    /// <summary>A player's collider centre sits this far from its position; spawns and vents lift the position by as much.</summary>
    public static readonly MapPoint ColliderOffset = new(0, -0.3636f);

    /// <summary>
    /// The exact opposite of ColliderOffset, so a position lifted by this has its collider centre
    /// back on the unlifted point: 0.3636 - 0.3636 = 0.
    /// </summary>
    private static readonly MapPoint SpawnLift = new(0, 0.3636f);

    private const float VentUseDistance = 0.75f;

    private const float LadderUseDistance = 0.5f;

    private static void CheckReachability(ShipMapData map, List<string> faults)
    {
        var start = SpawnPoints(map).First().Position + ColliderOffset;
        // Only Colliders become walls here. Doors and one-way walls are not handed to the grid, so
        // a shut door does not cut off what lies behind it.
        var walls = map.Colliders.SelectMany(MapGeometry.Segments);
        var grid = new WalkableGrid(walls, WalkingRadius, start);
        // With no room at the start nothing would count as reached, so this one fault stands in
        // for a fault about each object.
        if (!grid.StartIsClear)
        {
            faults.Add($"The first initial spawn point {start} has no room for a player.");
            return;
        }

        // A map that keeps most of its floor out of reach would otherwise list every object in it.
        var unreachedRooms = new HashSet<SystemTypes>();
        foreach (var room in map.Rooms.Where(r => r.Id != SystemTypes.Hallway && r.Area.Count >= 3))
        {
            if (!grid.ReachesInside(room.Area))
            {
                unreachedRooms.Add(room.Id);
                faults.Add($"Room {room.Id} cannot be reached by walking from the initial spawn.");
            }
        }

        // Takes a player position, not a collider centre, and shifts it before asking the grid.
        // Unlike Use, it reports even inside a room already listed as unreached.
        void Stand(string what, MapPoint position)
        {
            if (!grid.IsReached(position + ColliderOffset))
            {
                faults.Add($"{what} {position} cannot be reached by walking from the initial spawn, or a player does not fit there.");
            }
        }

        // Stays silent for objects in an unreached room, whose own fault covers them. Hallway
        // never enters that set, so callers that pass Hallway are always tested.
        void Use(string what, SystemTypes room, MapPoint target, float distance, bool onlyFromBelow = false)
        {
            if (unreachedRooms.Contains(room))
            {
                return;
            }

            // Distance runs from a reached collider centre to the unshifted target. With
            // onlyFromBelow, only standing places strictly lower than the target count.
            if (!grid.ReachesWithin(target, distance, onlyFromBelow ? p => p.Y < target.Y : null))
            {
                faults.Add($"{what} cannot be reached by walking from the initial spawn: no standing place within {distance:0.##} of it.");
            }
        }

        foreach (var (what, position) in SpawnPoints(map))
        {
            Stand(what, position);
        }

        foreach (var c in map.Consoles)
        {
            Use(Describe(c), c.Room, c.Position, c.UsableDistance, c.OnlyFromBelow);
        }

        foreach (var c in map.SystemConsoles)
        {
            Use($"The {c}", c.Room, c.Position, c.UsableDistance, c.OnlyFromBelow);
        }

        foreach (var c in map.MapConsoles)
        {
            Use($"The {c}", c.Room, c.Position, c.UsableDistance);
        }

        foreach (var v in map.Vents)
        {
            Use($"Vent {v.Id} in {v.Room}", v.Room, v.Position, VentUseDistance);
        }

        foreach (var l in map.Ladders)
        {
            Use($"Ladder end {l.Id}", SystemTypes.Hallway, l.Position, LadderUseDistance);
        }

        if (map.Platform is { } platform)
        {
            Use("The platform's left console", SystemTypes.Hallway, platform.LeftConsole, platform.ConsoleUsableDistance);
            Use("The platform's right console", SystemTypes.Hallway, platform.RightConsole, platform.ConsoleUsableDistance);
        }

        foreach (var chamber in map.Decontaminations)
        {
            foreach (var control in chamber.Controls)
            {
                Use($"The decontamination control {control.Action} of {chamber.TargetSystem}", SystemTypes.Hallway, control.Position, control.UsableDistance);
            }
        }

        // Sensors with fewer than 3 corners enclose nothing to walk into and are passed over here.
        foreach (var sensor in map.DoorSensors.Where(s => s.Area.Count >= 3 && !grid.ReachesInside(s.Area)))
        {
            faults.Add($"The {sensor} cannot be reached by walking from the initial spawn.");
        }

        if (map.MedScanner is { } pad)
        {
            Use("The scanner pad", SystemTypes.MedBay, pad.StandingPoint, WalkingRadius);
        }

        for (var i = 0; i < map.DummyLocations.Count; i++)
        {
            Stand($"Dummy location {i}", map.DummyLocations[i]);
        }

        for (var i = 0; i < map.LobbySeats.Count; i++)
        {
            Stand($"Lobby seat {i}", map.LobbySeats[i]);
        }

        if (map.OptionsConsole is { } laptop && !grid.ReachesWithin(laptop, OptionsConsoleReach, null))
        {
            faults.Add($"The customisation laptop cannot be reached by walking from the initial spawn: no standing place within {OptionsConsoleReach:0.##} of it.");
        }

        foreach (var s in map.SpawnLocations)
        {
            Stand($"Spawn location \"{s.Name}\"", s.Location);
        }
    }
}
