using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Ship.Maps.Rooms;
using VornNet;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The makers of the systems that watch players or belong to one map's own pieces: the scanner queue, the cameras,
/// the platform and the maze. The platform and the maze are pieces of the ship object that the builder made.
/// </summary>
public static class MapSystemMakers
{
    public static void Register(ShipSystemFactory factory)
    {
        factory.Register(SystemKind.MedScanSystem, static (_, ship, _) => new MedScanSystem(ship.World));
        factory.Register(SystemKind.SecurityCameraSystemType, static (_, ship, _) => new SecurityCameraSystemType(ship.World, ship));
        factory.Register(SystemKind.MovingPlatformBehaviour, static (_, ship, _) => Piece<MovingPlatformBehaviour>(ship));
        factory.Register(SystemKind.ElectricalDoors, static (_, ship, _) => Maze(ship));
        factory.Register(SystemKind.HeliSabotageSystem, static (_, ship, _) => Piece<HeliSabotageSystem>(ship));
    }

    private static T Piece<T>(ShipStatus ship)
        where T : Behaviour, ISystemType, new()
    {
        if (ship.GetComponentInChildren<T>(includeInactive: true) is { } piece)
        {
            return piece;
        }

        // A ship made in code has no pieces; an empty one keeps the table's shape and sends a harmless state.
        Log.Warning($"ShipStatus: the map lists a {typeof(T).Name} but the ship has none; an empty one stands in");
        return new GameObject(ship.World, typeof(T).Name).AddComponent<T>();
    }

    // The host lays the maze just before the table is built, so the first state carries it.
    private static ElectricalDoors Maze(ShipStatus ship)
    {
        var maze = Piece<ElectricalDoors>(ship);
        if (VornNetClient.Instance is not { AmHost: false })
        {
            maze.Initialize();
        }

        return maze;
    }
}
