using Quorvane.Game.Players;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;
using Quorvane.Game.Players.Bodies;

namespace Quorvane.Checks.Bodies;

/// <summary>
/// A check scene for the window: on the spaceship, a body left by a kill and a living crewmate standing beside a
/// task console, which is outlined as the crewmate's use target. No network runs, so nothing moves.
/// </summary>
public static class BodiesCheckScene
{
    public const string SceneName = "Bodies";

    public const float CameraSize = 3f;

    public const int BodyColorId = 3;

    public const int CrewColorId = 5;

    /// <summary>The body and the crewmate, relative to the console.</summary>
    public static readonly Vector2 BodyOffset = new(2.4f, 0.8f);

    public static readonly Vector2 CrewOffset = new(0.9f, -0.6f);

    // Players of no match: drawn from the real template, kept out of the player list.
    private static readonly Template Figure = new("Figure", () =>
    {
        var root = PlayerTemplate.Build(0);
        root.GetComponent<PlayerControl>()!.NotRealPlayer = true;
        return root;
    });

    /// <summary>The console the scene is built round: the first task console of the spaceship's map.</summary>
    public static Vector2 ConsoleSpot()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);
        var position = map!.Consoles[0].Position;
        return new Vector2(position.X, position.Y);
    }

    public static void Build()
    {
        var at = ConsoleSpot();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Transform.Position = new Vector3(at, -10f);
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
        // As the crewmate's scan would: the console in reach, the use button's target. Consoles of several kinds may
        // share the spot, each with its picture, so all of them are outlined.
        foreach (var console in World.Current.FindObjectsOfType<TaskConsole>())
        {
            if (Vector2.Distance(console.Position2D, at) < 0.01f)
            {
                console.SetOutline(true, true);
            }
        }

        var crewmate = World.Current.Templates.Instantiate(Figure).GetComponent<PlayerControl>()!;
        crewmate.SnapTo(at + CrewOffset);
        crewmate.SetColor(CrewColorId);

        var body = World.Current.Templates.Instantiate(DeadBodyTemplate.Template).GetComponent<DeadBody>()!;
        var spot = at + BodyOffset;
        body.Transform.Position = new Vector3(spot, spot.Y / 1000f);
        PlayerControl.SetPlayerMaterialColors(BodyColorId, body.BodyRenderer);
        PlayerControl.SetPlayerMaterialColors(BodyColorId, body.BloodSplatter);
    }
}
