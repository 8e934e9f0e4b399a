using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Game.Lobby;

/// <summary>
/// Builds the lobby object from "content/maps/lobby.json": the drop-ship room and its walls drawn in the maps'
/// style, with the <see cref="LobbyBehaviour"/> holding its seats. The scenery is part of the spawned object, so
/// the match's despawn takes the whole lobby away on every client.
/// </summary>
public static class LobbyTemplate
{
    public const string MapFileName = "lobby";

    /// <summary>The lobby object's name, which the window runs wait for.</summary>
    public const string Name = "Lobby";

    private static ShipMapData? _map;

    /// <summary>The lobby's layout, read and validated once.</summary>
    public static ShipMapData Map
    {
        get
        {
            if (_map == null)
            {
                var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(MapFileName));
                ShipMapLoader.ThrowIfInvalid(map, MapFileName);
                _map = map;
            }

            return _map;
        }
    }

    public static GameObject Build(uint spawnId)
    {
        var world = World.Current;
        using var scope = world.BeginBuild();
        var root = new GameObject(world, Name);
        ShipMapData map;
        try
        {
            map = Map;
        }
        catch (MapLoadException e)
        {
            // Without its layout the lobby still works as a network object; players then appear where they stand.
            Log.Error("LobbyTemplate: " + e.Message);
            var bare = root.AddComponent<LobbyBehaviour>();
            bare.SpawnId = spawnId;
            return root;
        }

        var rooms = ShipBuilder.BuildScenery(root.Transform, map);
        var lobby = root.AddComponent<LobbyBehaviour>();
        lobby.SpawnId = spawnId;
        lobby.SpawnPositions = [.. map.LobbySeats.Select(ShipBuilder.ToVector)];
        lobby.AllRooms = rooms;
        lobby.SpawnSound = LobbySounds.Spawn;
        lobby.DropShipSound = LobbySounds.DropShipHum;
        return root;
    }
}
