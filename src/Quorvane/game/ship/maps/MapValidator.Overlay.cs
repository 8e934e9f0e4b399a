/*
 * Checks that the sabotage and admin maps offer only what the ship can answer. Validate calls
 * CheckMapOverlay for lobbies as well as ships; it adds its messages to the shared fault list and
 * passes a map without an overlay. SystemOf ties a sabotage button to the system key it needs.
 */
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Maps;

public static partial class MapValidator
{
    /// <summary>The system each special button of the sabotage map asks.</summary>
    public static SystemTypes SystemOf(MapSpecialButton button) => button switch
    {
        MapSpecialButton.Reactor => SystemTypes.Reactor,
        MapSpecialButton.Comms => SystemTypes.Comms,
        MapSpecialButton.Oxygen => SystemTypes.LifeSupp,
        MapSpecialButton.Lights => SystemTypes.Electrical,
        MapSpecialButton.Seismic => SystemTypes.Laboratory,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "No system for this button."),
    };

    private static void CheckMapOverlay(ShipMapData map, List<string> faults)
    {
        if (map.MapOverlay is not { } overlay)
        {
            return;
        }

        foreach (var room in overlay.SabotageRooms)
        {
            // The None test must come first, because SystemOf throws for None. A Seismic button,
            // for example, needs a system under Laboratory.
            if (room.Special != MapSpecialButton.None && !map.Systems.Any(s => s.Key == SystemOf(room.Special)))
            {
                faults.Add($"Sabotage map room {room.Room} has a {room.Special} button, but the map has no {SystemOf(room.Special)} system.");
            }

            if (room.DoorButton && !map.Doors.Any(d => d.Room == room.Room))
            {
                faults.Add($"Sabotage map room {room.Room} has a door button, but the room has no doors.");
            }

            // A room with its own anchor needs no area; otherwise HasArea must find a room of that
            // id with at least 3 corners.
            if (room.Anchor == null && !HasArea(map, room.Room))
            {
                faults.Add($"Sabotage map room {room.Room} has no anchor and no room area to take one from.");
            }
        }

        foreach (var counted in overlay.CountedRooms)
        {
            if (!HasArea(map, counted.Room))
            {
                faults.Add($"Admin map counts room {counted.Room}, which the map lacks or which has no area.");
            }
        }
    }

    private static bool HasArea(ShipMapData map, SystemTypes room) => map.Rooms.Any(r => r.Id == room && r.Area.Count >= 3);
}
