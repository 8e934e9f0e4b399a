using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Chat;
using Quorvane.Frontend;
using Quorvane.Frontend.EndGame;
using Quorvane.Frontend.FreePlay;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Options;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Client;
using Quorvane.Core.Achievements;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Effects.Scenery;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using VornNet;

namespace Quorvane;

/// <summary>
/// The one place a game client is put together: the client, every spawnable template with its spawn id and every
/// scene. The app and the test support both call it, so what a test runs is what a player runs; a test swaps only
/// what it must fake (the HUD).
/// </summary>
public static class QuorvaneGame
{
    public const uint GameDataSpawnId = 0;
    public const uint PlayerSpawnId = 1;

    /// <summary>Map n's ship has spawn id <c>FirstShipSpawnId + n</c>.</summary>
    public const uint FirstShipSpawnId = 2;

    /// <summary>The meeting screen's spawn id: the first after the ships.</summary>
    public static uint MeetingSpawnId => FirstShipSpawnId + (uint)GameOptionsData.MapNames.Length;

    /// <summary>The lobby object's spawn id: the one after the meeting screen.</summary>
    public static uint LobbySpawnId => MeetingSpawnId + 1;

    /// <summary>
    /// Every template a host may spawn, in spawn-id order: the wire's spawn id is the index into this list, so a
    /// new template goes at the end and keeps the ids before it. Ships follow the map list, one per map.
    /// </summary>
    public static IReadOnlyList<Template> CreateSpawnables()
    {
        List<Template> spawnables =
        [
            new Template("GameData", static () => BuildGameData(GameDataSpawnId), id: (int)GameDataSpawnId),
            new Template("Player", static () => BuildPlayer(PlayerSpawnId), id: (int)PlayerSpawnId),
        ];
        for (var map = 0; map < GameOptionsData.MapNames.Length; map++)
        {
            var mapId = (byte)map;
            var spawnId = FirstShipSpawnId + (uint)map;
            spawnables.Add(new Template("Ship" + map, () => BuildShip(mapId, spawnId), id: (int)spawnId));
        }

        spawnables.Add(new Template(MeetingTemplate.ObjectName, static () => MeetingTemplate.Build(MeetingSpawnId), id: (int)MeetingSpawnId));
        spawnables.Add(new Template(LobbyTemplate.Name, static () => LobbyTemplate.Build(LobbySpawnId), id: (int)LobbySpawnId));
        return spawnables;
    }

    /// <summary>
    /// Every scene outside the front end by the name the game loads it with. <paramref name="buildHud"/> fills the
    /// online scene; the app's is <see cref="BuildOnlineScene"/>.
    /// </summary>
    public static IReadOnlyList<(string Name, Action Build)> CreateScenes(Action? buildHud = null)
    {
        var hud = buildHud ?? (static () => BuildHudScene());
        var online = buildHud ?? BuildOnlineScene;
        return
        [
            (VornNetClient.OnlineSceneName, () => WithMenu(online)),
            (QuorvaneClient.TutorialSceneName, () => TutorialScene.Build(hud)),
            (QuorvaneClient.EndGameSceneName, static () => EndGameScene.Build()),
        ];
    }

    /// <summary>
    /// The HUD of a game scene with the settings overlay behind its menu button, the disconnect popups and the
    /// advertiser of a hosted local game.
    /// </summary>
    private static void WithMenu(Action hud)
    {
        hud();
        InGameMenu.Attach();
        HostingMenus.BuildGameScene();
    }

    /// <summary>How the game's bodies meet: who walks through whom, and what stops the walkers.</summary>
    public static void ConfigurePhysics(PhysicsWorld physics)
    {
        // Players and ghosts walk through each other; only the ship's walls stop them.
        physics.SetLayerCollision(Layers.Players, Layers.Players, false);
        physics.SetLayerCollision(Layers.Players, Layers.Ghost, false);
        physics.SetLayerCollision(Layers.Ghost, Layers.Ghost, false);

        // The walls' shadow chains are there for the light; the walls beside them stop the walkers.
        physics.SetLayerCollision(Layers.Players, Layers.Shadow, false);
        physics.SetLayerCollision(Layers.Ghost, Layers.Shadow, false);

        // A walker covers at most a few centimetres a step, a fraction of its own collider, so the walls' ordinary
        // contacts stop it without the continuous-collision pass.
        physics.StaticBodiesSkipContinuousCollision = true;
    }

    /// <summary>
    /// Registers every scene in <paramref name="world"/>, the front end's through <see cref="FrontEnd.Register"/>,
    /// and makes the objects that survive scene loads; returns the game client.
    /// </summary>
    public static QuorvaneClient Compose(World world, Action? buildHud = null)
    {
        // The catalogue lives for the whole run. Made here, outside any scene build, it registers at once; one made
        // inside a build would wake only after it, and every lookup before that would make another.
        using (world.MakeCurrent())
        {
            _ = HatManager.Instance;
        }

        ConfigurePhysics(PhysicsWorld.Of(world));

        foreach (var (name, build) in CreateScenes(buildHud))
        {
            world.Scenes.Register(name, build);
        }

        // The ship's moving parts rumble through the input layer, which the ship itself cannot reach.
        ShipRumble.AtPoint = static (intensity, position, radius) => VibrationManager.Vibrate(intensity, position, radius);
        ShipRumble.Timed = static (intensity, position, radius, duration, clip) => VibrationManager.Vibrate(intensity, position, radius, duration, VibrationManager.VibrationFalloff.None, clip);
        ShipRumble.Motors = static (left, right) => VibrationManager.Vibrate(left, right);
        ShipRumble.ClearAll = static () => VibrationManager.ClearAllVibration();

        RegisterServices(world);
        var client = FrontEnd.Register(world);
        var spawnables = CreateSpawnables();
        foreach (var template in spawnables)
        {
            client.SpawnableObjects.Add(template);
            client.NonAddressableSpawnableObjects.Add(template);
        }

        client.GameDataBlueprint = spawnables[(int)GameDataSpawnId];
        client.PlayerBlueprint = spawnables[(int)PlayerSpawnId];
        client.ShipBlueprints.AddRange(spawnables.Skip((int)FirstShipSpawnId).Take(GameOptionsData.MapNames.Length));
        client.LobbyBlueprint = spawnables[(int)LobbySpawnId];
        return client;
    }

    /// <summary>What a world holds that the game itself registers before any scene runs.</summary>
    /// <remarks>
    /// Lookup rule: a collaborator held by the world is found with <c>World.GetService&lt;T&gt;()</c> of the caller's
    /// own world, never through a static or a scene search. The host adds its own (screen, clipboard) and the app its
    /// settings, local games, accounts and deep links before composing. The seams of the second group are held by
    /// scene objects that come and go with their scenes: each object only marks itself live in its world (claimed
    /// and released at the moments it used to register and unregister), and the service answers whichever is live
    /// at each lookup, none while none is.
    /// </remarks>
    private static void RegisterServices(World world)
    {
        // Registered before the client exists: it reaches the front end's popups only through this seam.
        world.SetService<IClientPopups>(new Frontend.Popups.ClientPopups());
        world.SetService<IAchievementFacts>(new MatchAchievementFacts(world));
        world.SetService<ITaskScreens>(new Screens.Tasks.TaskScreens());
        world.SetService<IGamepadMode>(new Ui.Input.Gamepad.GamepadMode());
        RegisterSceneServices(world);
    }

    /// <summary>
    /// The services held by scene objects, each answering the live holder of its world or none. Alone, for a world
    /// that a test builds piece by piece instead of composing: with no holder they answer none, as an empty world does.
    /// </summary>
    public static void RegisterSceneServices(World world)
    {
        world.SetServiceSource<IHudManager>(() => HudManager.Live.In(world));
        world.SetServiceSource<IFullScreenFader>(() => HudManager.Live.In(world));
        world.SetServiceSource<INotificationPopper>(() => HudManager.Live.In(world));
        world.SetServiceSource(() => HudManager.LiveMap.In(world));
        world.SetServiceSource<IFollowerCamera>(() => FollowerCamera.Live.In(world));
        world.SetServiceSource<IIntroCutscene>(() => Ui.Cutins.IntroCutscene.Live.In(world));
        world.SetServiceSource<IMenuNavigation>(() => ControllerManager.Live.In(world));
        world.SetServiceSource<IGameStartControl>(() => GameStartManager.Live.In(world));
        world.SetServiceSource<ICustomPlayerMenu>(() => Frontend.Customisation.CustomPlayerMenu.Live.In(world));
        world.SetServiceSource<ITutorialScene>(() => Game.Tutorial.TutorialManager.Live.In(world));
        world.SetServiceSource<IMovingPlatform>(() => Game.Ship.Systems.MovingPlatformBehaviour.Live.In(world));
    }

    /// <summary>The online scene as a player gets it: the HUD under its following camera and the lobby beside it.</summary>
    public static void BuildOnlineScene()
    {
        BuildHudScene();
        LobbyScene.Build();
    }

    /// <summary>The HUD as a player gets it under <paramref name="camera"/>: the HUD cannot build the chat window, which stands above it.</summary>
    public static HudManager BuildHud(Camera camera) => HudBuilder.Build(camera, ChatBuilder.Build);

    /// <summary>The HUD's scene, its camera and vision shadow with it, as a player gets it.</summary>
    public static HudManager BuildHudScene() => HudBuilder.BuildScene(ChatBuilder.Build);

    /// <summary>
    /// The ship of map <paramref name="mapId"/> with the pieces drawn above the game (the shower's spray, the reactor's
    /// arms, the map overlay), which the ship builder cannot make itself.
    /// </summary>
    public static GameObject BuildShip(byte mapId, uint spawnId)
    {
        var root = ShipScenery.Dress(ShipBuilder.Build(mapId, spawnId));
        root.GetComponent<ShipStatus>()!.MapBlueprint = Ui.Hud.Map.MapBehaviour.Blueprint();
        return root;
    }

    /// <summary>The player, which the game cannot give its light itself: the light is drawn, so it lives above the game.</summary>
    private static GameObject BuildPlayer(uint spawnId)
    {
        var root = PlayerTemplate.Build(spawnId);
        root.GetComponent<PlayerControl>()!.LightBlueprint = LightSource.Template;
        return root;
    }

    /// <summary>
    /// The game records, with the vote-kick record on the same object: the host spawns them together, so every
    /// client and every late joiner gets the votes wherever it gets the player list.
    /// </summary>
    private static GameObject BuildGameData(uint spawnId)
    {
        var gameObject = Build<GameData>("GameData", spawnId);
        gameObject.AddComponent<VoteBanSystem>().SpawnId = spawnId;
        return gameObject;
    }

    private static GameObject Build<T>(string name, uint spawnId)
        where T : VornNetObject, new()
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<T>().SpawnId = spawnId;
        return gameObject;
    }
}
