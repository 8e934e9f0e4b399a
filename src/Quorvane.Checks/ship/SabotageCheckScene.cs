using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship;

namespace Quorvane.Checks.Ship;

/// <summary>
/// A check scene for the window: the spaceship with the Cafeteria's doors shut and the reactor in meltdown, seen
/// from far enough above to show both. No network runs, so the doors stay shut.
/// </summary>
public static class SabotageCheckScene
{
    public const string SceneName = "Sabotage";

    /// <summary>The camera's centre and half-height: from the reactor on the left to the Cafeteria's right door.</summary>
    public static readonly Vector2 CameraCenter = new(-15f, 0f);

    public const float CameraSize = 20f;

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Transform.Position = new Vector3(CameraCenter, -10f);
        var ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
        foreach (var door in ship.AllDoors)
        {
            if (door.Room == SystemTypes.Cafeteria)
            {
                door.SetDoorway(false);
            }
        }

        // The ship collects its rooms when it wakes, after this build; the room objects are there already.
        foreach (var reactor in ship.GetComponentsInChildren<ReactorShipRoom>(includeInactive: true))
        {
            reactor.StartMeltdown();
        }
    }
}
