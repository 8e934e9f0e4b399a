using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship;

namespace Quorvane.Checks.Ship;

/// <summary>
/// A check scene for the window: the spaceship as its map file draws it, seen from above the Cafeteria, with three
/// players standing in the Cafeteria. No network runs, so nothing moves.
/// </summary>
public static class ShipCheckScene
{
    public const string SceneName = "Spaceship";

    /// <summary>The camera's centre and half-height: the Cafeteria, the hull above it and the dark beyond.</summary>
    public static readonly Vector2 CameraCenter = new(0f, 3f);

    public const float CameraSize = 10f;

    /// <summary>Where the three players stand.</summary>
    public static readonly Vector2[] PlayerSpots = [new(-2f, -4f), new(0f, -4f), new(2f, -4f)];

    /// <summary>The colour id of each player.</summary>
    public static readonly int[] PlayerColorIds = [0, 1, 2];

    // Players of no match: drawn from the real template, kept out of the player list.
    private static readonly Template Figure = new("Figure", () =>
    {
        var root = PlayerTemplate.Build(0);
        root.GetComponent<PlayerControl>()!.NotRealPlayer = true;
        return root;
    });

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Transform.Position = new Vector3(CameraCenter, -10f);
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);

        for (var i = 0; i < PlayerSpots.Length; i++)
        {
            var player = World.Current.Templates.Instantiate(Figure).GetComponent<PlayerControl>()!;
            var spot = PlayerSpots[i];
            player.Transform.Position = new Vector3(spot, spot.Y / 1000f);
            player.SetColor(PlayerColorIds[i]);
        }
    }
}
