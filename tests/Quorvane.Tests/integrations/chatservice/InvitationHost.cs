/*
 * Composes a complete game around fakes so that tests can control when the login and the region
 * choice finish. The constructor enters the world, registers the services, stores the account
 * state and composes the game last. A test then queues links in Links, loads the main menu and
 * steps Host, and follows progress through the properties, some of which read manager state and
 * some the log.
 */
using DiscordConnect;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Frontend.MainMenu;
using Quorvane.Client;
using Quorvane.Net.Regions;
using Quorvane.Services;
using Quorvane.Services.Accounts;
using Quorvane.Services.AssetPacks;
using Quorvane.Services.ChatService;
using Quorvane.Services.DeepLinks;
using Quorvane.Testing.Frontend;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Integrations.ChatService;

/// <summary>
/// The whole game put together through its composition root, as a friend's invitation finds it: every default
/// region's one server is the fake matchmaker, whose ping answers on the frame the test picks, and the account login
/// (a returning adult guest) runs once the test loads the main menu. Links reach the game as the command line's do.
/// </summary>
internal sealed class InvitationHost : IDisposable
{
    /// <summary>
    /// Tests recognise a join or a refusal by these texts, so they must match what DiscordManager
    /// logs.
    /// </summary>
    public const string JoiningLine = "DiscordManager: Joining game: ";
    public const string AlreadyConnectedLine = "DiscordManager: Already connected";

    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;
    private readonly AdvertSink _adverts;

    public InvitationHost(FakeMatchmaker server, int pingFrames)
    {
        Host = new HeadlessHost("invited");
        _adverts = new AdvertSink(Host.World);
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        Directory.CreateDirectory(World.Platform.DataFolder);
        World.SetService<IAssetPackDelivery>(new ScriptedAssetPackDelivery());
        World.SetService<IChatServiceLibrary>(Library);
        World.SetService<IDeepLinkReceiver>(Links);
        var resolver = new FakeHostResolver();
        // The host name resolves to the same address the pinger's reply is stored under; if the
        // two differed, the scripted ping delay would not apply.
        resolver.Answers[RegionHostName] = [Loopback];
        World.SetService<IHostResolver>(resolver);
        var pinger = new FakePinger();
        pinger.Replies[Loopback] = (pingFrames, 20);
        World.SetService<IPinger>(pinger);
        // All three regions share one host and port, so whichever region is chosen, the client
        // reaches the fake matchmaker.
        World.SetService(new OnlineServerSettings
        {
            NorthAmericaHost = RegionHostName,
            NorthAmericaPort = server.Port,
            EuropeHost = RegionHostName,
            EuropePort = server.Port,
            AsiaHost = RegionHostName,
            AsiaPort = server.Port,
        });

        World.SetService(AccountServices.Scripted().Services);
        SaveManager.AcceptedPrivacyPolicy = Quorvane.Core.Util.Constants.PrivacyPolicyVersion;
        SaveManager.SaveLocalDoB(1990, 5, 4);
        SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
        // Composing comes after the services and saved data are in place, so the game starts up
        // with them.
        Client = QuorvaneGame.Compose(World);
    }

    private const string Loopback = "127.0.0.1";
    private const string RegionHostName = "play.invitation.test";

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public QuorvaneClient Client { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, which is why Library and Links can be
    /// registered there.
    /// </summary>
    public FakeChatServiceLibrary Library { get; } = new();

    public CommandLineDeepLinkReceiver Links { get; } = new([]);

    public IReadOnlyList<string> Messages => [.. _log.Lines.Select(l => l.Message)];

    public bool LoginFinished => EOSManager.Instance.LoginFlowFinished;

    /// <summary>
    /// Any state other than Connecting counts as ready, whatever the outcome of the region choice.
    /// </summary>
    public bool RegionsReady => ServerManager.Instance.State != ServerManager.UpdateState.Connecting;

    public bool Joining => Messages.Any(m => m.StartsWith(JoiningLine, StringComparison.Ordinal));

    /// <summary>The invitation's link for <paramref name="gameId"/>, in the web form the chat app opens.</summary>
    public static string InvitationFor(int gameId) =>
        OnlineLinkSettings.Current.ChatServiceWebLinkPrefix + "join?secret=join" + DiscordManager.ReverseString(GameCode.IntToGameName(gameId)!);

    /// <summary>
    /// This also steps one frame, so a caller counting frames must not step again for the same one.
    /// </summary>
    public void LoadMainMenu()
    {
        World.Scenes.LoadScene(FrontEnd.MainMenuScene);
        Host.Step();
    }

    /// <summary>
    /// Call LoadMainMenu first: without a MainMenuManager in the world the condition stays false
    /// until the 400 frames run out.
    /// </summary>
    public void RunUntilStartedUp() =>
        Host.RunUntil(() => World.FindObjectOfType<MainMenuManager>() is { StartUpFinished: true } && RegionsReady, 400, "the start-up ended and a server was chosen");

    public void Dispose()
    {
        // The log reader and the world scope are released before the host that owns the world.
        _log.Dispose();
        _scope.Dispose();
        Host.Dispose();
        _adverts.Dispose();
    }
}
