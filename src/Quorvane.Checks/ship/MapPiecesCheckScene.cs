using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Checks.Ship;

/// <summary>
/// Check scenes for the window: the airship's gap platform, ladders and electrical maze with one door of each look,
/// a headquarters decontamination chamber shut with its floor digit, the airship's shower spraying as it does while
/// the wash screen is open, and the spaceship's reactor arms in a meltdown. No network runs, so only the drawn
/// pieces move.
/// </summary>
public static class MapPiecesCheckScene
{
    public const string AirshipSceneName = "AirshipPieces";
    public const string ChamberSceneName = "Decontamination";
    public const string ShowerSceneName = "AirshipShower";
    public const string ReactorSceneName = "ReactorArms";

    public static readonly Vector2 AirshipCenter = new(-4f, 3f);
    public const float AirshipSize = 14f;

    public static readonly Vector2 ChamberCenter = new(-4f, -3f);
    public const float ChamberSize = 4f;

    public static readonly Vector2 ShowerCenter = new(-21f, -15f);
    public const float ShowerSize = 2.5f;

    public static readonly Vector2 ReactorCenter = new(-35.5f, 0f);
    public const float ReactorSize = 3.5f;

    /// <summary>Maze doors shown open and shut, by their index in the maze.</summary>
    public const int OpenMazeDoor = 0;
    public const int ClosedMazeDoor = 2;

    public static void BuildAirship()
    {
        MakeCamera(AirshipCenter, AirshipSize);
        var ship = ShipBuilder.Build(ShipMapLoader.AirshipId, 4);

        // The scene's objects wake after its build, so the maze is set on its own piece, not through the table.
        if (ship.GetComponentInChildren<ElectricalDoors>(includeInactive: true) is { } maze)
        {
            for (var i = 0; i < maze.Doors.Count; i++)
            {
                maze.Doors[i].SetOpen(i == OpenMazeDoor);
            }
        }
    }

    public static void BuildChamber()
    {
        MakeCamera(ChamberCenter, ChamberSize);
        ShipBuilder.Build(ShipMapLoader.HeadquartersId, 3);
    }

    /// <summary>The shower room with its spray running, through the ship as a match builds it.</summary>
    public static void BuildShower()
    {
        MakeCamera(ShowerCenter, ShowerSize);
        var ship = QuorvaneGame.BuildShip(ShipMapLoader.AirshipId, QuorvaneGame.FirstShipSpawnId + ShipMapLoader.AirshipId);
        ship.GetComponent<DuzezizStatus>()!.ShowerParticles?.Play();
    }

    /// <summary>The reactor room in a meltdown, its arms swinging their widest over the red orb.</summary>
    public static void BuildReactor()
    {
        MakeCamera(ReactorCenter, ReactorSize);
        var ship = QuorvaneGame.BuildShip(ShipMapLoader.SpaceshipId, QuorvaneGame.FirstShipSpawnId + ShipMapLoader.SpaceshipId);
        ship.GetComponentInChildren<ReactorShipRoom>(includeInactive: true)!.StartMeltdown();
    }

    private static void MakeCamera(Vector2 center, float size)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Transform.Position = new Vector3(center, -10f);
    }
}
