using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;

namespace Quorvane.Checks.Overlay;

/// <summary>
/// A check scene for the map overlay: a crewmate in the spaceship's Admin with two unfinished tasks, each done at
/// one console, and the normal map open over the game. No network runs.
/// </summary>
public static class OverlayCheckScene
{
    public const string SceneName = "MapOverlay";

    public const float CameraSize = 3f;

    /// <summary>The two task kinds shown: the first two that one console of the spaceship serves alone.</summary>
    public static IReadOnlyList<TaskTypes> Kinds(ShipMapData map) =>
    [
        .. map.Consoles.SelectMany(c => c.TaskTypes.Distinct())
            .GroupBy(t => t)
            .Where(g => g.Count() == 1 && g.Key is not TaskTypes.FixWiring and not TaskTypes.EmptyGarbage and not TaskTypes.FuelEngines and not TaskTypes.AlignEngineOutput)
            .Select(g => g.Key)
            .Order()
            .Take(2),
    ];

    /// <summary>The place of the one console that serves <paramref name="kind"/>.</summary>
    public static Vector2 ConsolePlace(ShipMapData map, TaskTypes kind)
    {
        var console = map.Consoles.First(c => c.TaskTypes.Contains(kind));
        return new Vector2(console.Position.X, console.Position.Y);
    }

    /// <summary>Where the crewmate stands: three quarters of the way from Admin's first corner to its centre.</summary>
    public static Vector2 PlayerSpot(ShipMapData map)
    {
        var area = map.Rooms.First(r => r.Id == SystemTypes.Admin).Area;
        return Vector2.Lerp(new Vector2(area[0].X, area[0].Y), Ui.Hud.Map.MapArt.Centroid(area), 0.75f);
    }

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Black;
        var ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
        ship.MapBlueprint = Ui.Hud.Map.MapBehaviour.Blueprint();
        var spot = PlayerSpot(ship.Map!);
        camera.Transform.Position = new Vector3(spot, -10f);

        var records = new GameObject("GameData").AddComponent<GameData>();
        var player = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
        player.PlayerId = 0;
        player.Transform.Position = new Vector3(spot, spot.Y / 1000f);
        var record = records.AddPlayer(player);
        record.PlayerName = "Check";
        (record.ColorId, record.HatId, record.PetId, record.SkinId) = (0, 0, 0, 0);
        PlayerControl.LocalPlayer = player;

        var hud = QuorvaneGame.BuildHud(camera);
        hud.GameObject.AddComponent<OpenMapOnStart>().Player = player;
    }

    // The tasks are handed out and the map opened once the ship has collected its consoles, after this build.
    private sealed class OpenMapOnStart : Behaviour
    {
        public PlayerControl? Player { get; set; }

        protected override void Start()
        {
            base.Start();
            var ship = ShipStatus.InstanceIn(World)!;
            foreach (var kind in Kinds(ship.Map!))
            {
                var holder = new GameObject("Task " + kind);
                holder.Transform.SetParent(Player!.Transform, worldPositionStays: false);
                var task = holder.AddComponent<NormalPlayerTask>();
                task.TaskType = kind;
                task.HasLocation = true;
                task.MaxStep = 1;
                task.Owner = Player;
                Player.MyTasks.Add(task);
            }

            HudManager.Instance.ShowMap(static map => map.ShowNormalMap());
        }
    }
}
