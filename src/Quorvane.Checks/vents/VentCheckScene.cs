using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Checks.Vents;

/// <summary>
/// A check scene for the window: the spaceship seen close over its best-linked vent, as an impostor inside it sees
/// it, with the vent's arrows shown. The movement keys or the left stick pick an arrow, as inside a match.
/// </summary>
public static class VentCheckScene
{
    public const string SceneName = "VentCheck";

    public const float CameraSize = 3f;

    public const string DriverName = "VentCheckDriver";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        var ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
        var vent = ChosenVent(ship.GetComponentsInChildren<Vent>(includeInactive: true));
        camera.Transform.Position = new Vector3(vent.Position2D, -10f);
        var driver = new GameObject(DriverName).AddComponent<VentCheckDriver>();
        driver.Vent = vent;
    }

    /// <summary>The vent with the most links, the lowest id among equals.</summary>
    public static Vent ChosenVent(IEnumerable<Vent> vents) =>
        vents.OrderByDescending(v => v.NearbyVents.Count(n => n != null)).ThenBy(v => v.Id).First();
}
