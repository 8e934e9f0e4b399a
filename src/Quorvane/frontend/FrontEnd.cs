using Engine.Core;
using Quorvane.Frontend.MainMenu;
using Quorvane.Client;
using Quorvane.Integrations.Accounts;
using Quorvane.Integrations.ChatService;
using Quorvane.Integrations.DeepLinks;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Services.ChatService;
using Quorvane.Services.DeepLinks;
using Quorvane.Ui.Input.Gamepad;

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
        world.Scenes.Register(MainMenuScene, InMenuMode(world, MainMenu.MainMenuScene.Build));
        world.Scenes.Register(OnlineMenuScene, InMenuMode(world, SubMenuScene.BuildOnline));
        world.Scenes.Register(LocalMenuScene, InMenuMode(world, SubMenuScene.BuildLocal));
        world.Scenes.Register(HowToPlay.HowToPlayController.SceneName, InMenuMode(world, HowToPlay.HowToPlayScene.Build));
        world.Scenes.Register(Online.FindAGameManager.SceneName, InMenuMode(world, Online.FindAGameScene.Build));

        var client = new GameObject(world, "GameClient").AddComponent<QuorvaneClient>();
        new GameObject(world, "ServerManager").AddComponent<ServerManager>();
        new GameObject(world, "EOSManager").AddComponent<EOSManager>().OnlineAllowance = new OnlineButtonGate(MainMenu.MainMenuScene.OnlineButtonName);
        new GameObject(world, "DiscordManager").AddComponent<DiscordManager>().Invitations = new ChatServiceInvitations(OnlineMenuScene);
        var links = new GameObject(world, "DeeplinkHandler");
        links.AddComponent<DeeplinkHandler>();
        links.AddComponent<DeepLinkPump>();
        EngineObject.DontDestroyOnLoad(links);
        return client;
    }

    /// <summary>
    /// A menu scene puts the gamepad back in its menu mode as it is made: a match left for the menus (a lost
    /// connection, a quit) leaves the pad in play with its menu map off.
    /// </summary>
    public static Action InMenuMode(World world, Action build) => () =>
    {
        using (world.BeginBuild())
        {
            new GameObject("InputMode").AddComponent<SetInputModeOnAwake>().InputMode = ConsoleJoystickMode.Menu;
        }

        build();
    };
}
