using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Checks.Ship;

/// <summary>
/// A check scene for the window: the spaceship's Shields room as its map file builds it, with the shield panels at
/// the map's anchors. Return plays the shields task's effect, as every client plays it on the call of a player who
/// finished the task with visual tasks on, so the panels light and the ring round the first one shows.
/// </summary>
public static class ShieldsCheckScene
{
    public const string SceneName = "Shields";

    /// <summary>The camera's centre and half-height: the match camera's height, over the room's two panels.</summary>
    public static readonly Vector2 CameraCenter = new(22.25f, -12.5f);

    public const float CameraSize = 3f;

    // A player of no match, drawn from the real template and kept out of the player list: the call's receiver.
    private static readonly Template Figure = new("Shields figure", () =>
    {
        var root = PlayerTemplate.Build(0);
        root.GetComponent<PlayerControl>()!.NotRealPlayer = true;
        return root;
    });

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Transform.Position = new Vector3(CameraCenter, -10f);
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
        PlayerControl.GameOptions.VisualTasks = true;

        // Out of the way of the panels, by the room's door to the hallway.
        var player = World.Current.Templates.Instantiate(Figure).GetComponent<PlayerControl>()!;
        player.Transform.Position = new Vector3(25.5f, -12f, -0.012f);
        player.GameObject.AddComponent<Trigger>().Player = player;
    }

    private sealed class Trigger : Behaviour
    {
        public PlayerControl? Player { get; set; }

        protected override void Update()
        {
            if (World.Input.WasKeyPressed(Key.Return))
            {
                Player?.PlayAnimation((byte)TaskTypes.PrimeShields);
            }
        }
    }
}
