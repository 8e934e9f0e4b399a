using Engine.Core;
using Quorvane.Frontend.MainMenu;
using Quorvane.Net.Game.Client;
using Quorvane.Net.Game.Regions;
using Quorvane.Services;
using Quorvane.Services.ChatService;
using Quorvane.Services.DeepLinks;

namespace Quorvane.Frontend;

/// <summary>
/// The front end's one registration point: its scenes by the names the game loads them with, and the objects that
/// live across them (the game client and the server choice).
/// </summary>
public static class FrontEnd
{
    public const string MainMenuScene = "MainMenu";
    public const string OnlineMenuScene = "MMOnline";
    public const string LocalMenuScene = "MatchMaking";

    /// <summary>Registers the front-end scenes in <paramref name="world"/> and makes its persistent objects; returns the game client.</summary>
    public static QuorvaneClient Register(World world)
    {
        using var current = world.MakeCurrent();
        world.Scenes.Register(MainMenuScene, MainMenu.MainMenuScene.Build);
        world.Scenes.Register(OnlineMenuScene, SubMenuScene.BuildOnline);
        world.Scenes.Register(LocalMenuScene, SubMenuScene.BuildLocal);
        world.Scenes.Register(HowToPlay.HowToPlayController.SceneName, HowToPlay.HowToPlayScene.Build);
        world.Scenes.Register(Online.FindAGameManager.SceneName, Online.FindAGameScene.Build);

        var client = new GameObject(world, "GameClient").AddComponent<QuorvaneClient>();
        new GameObject(world, "ServerManager").AddComponent<ServerManager>();
        new GameObject(world, "EOSManager").AddComponent<EOSManager>();
        new GameObject(world, "DiscordManager").AddComponent<DiscordManager>();
        var links = new GameObject(world, "DeeplinkHandler");
        links.AddComponent<DeeplinkHandler>();
        links.AddComponent<DeepLinkPump>();
        EngineObject.DontDestroyOnLoad(links);
        return client;
    }
}
