using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Net.Discovery;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Services;
using VornNet;
using Quorvane.Game.Seams;

namespace Quorvane.Client;

/// <summary>
/// The game's one network client: what the game does when a game is joined, a participant arrives, changes scene
/// or leaves, and when this client becomes host. Every callback runs on the main thread.
/// </summary>
public sealed partial class QuorvaneClient : VornNetClient, IDisconnectHandlers
{
    /// <summary>The number of player colours; the ship's spawn circle has this many places.</summary>
    public const int PlayerColorCount = 18;

    /// <summary>
    /// The one game client of the current world, or null: the network client's own door, seen with the game's
    /// members by the floors that stand above the client (those below it cannot name this type).
    /// </summary>
    public static new QuorvaneClient? Instance => VornNetClient.Instance as QuorvaneClient;

    /// <summary>The scene loaded when a game is joined.</summary>
    public string OnlineScene { get; set; } = OnlineSceneName;

    /// <summary>The scene loaded when the player leaves or is disconnected.</summary>
    public string MainMenuScene { get; set; } = "MainMenu";

    public Template? GameDataBlueprint { get; set; }

    /// <summary>The lobby object the host's start control spawns.</summary>
    public Template? LobbyBlueprint { get; set; }

    /// <summary>Ship templates by map id.</summary>
    public List<Template> ShipBlueprints { get; } = [];

    /// <summary>The map practice mode uses.</summary>
    public int TutorialMapId { get; set; }

    public DiscoveryState DiscoverState { get; set; }

    /// <summary>Told when a participant leaves; each handler adds and removes itself.</summary>
    public List<IDisconnectHandler> DisconnectHandlers { get; } = [];

    /// <summary>Handed every received game list.</summary>
    public List<IGameListHandler> GameListHandlers { get; } = [];

    /// <summary>
    /// The world's local-network advertiser, or null. A hosted local game advertises only through one the scene
    /// holds: one made here would broadcast to the whole network from wherever a client runs, tests included.
    /// </summary>
    private static VornDiscover? Discovery => VornDiscover.InstanceExists ? VornDiscover.Instance : null;

    /// <summary>Sends StartGame and stops the local-network advert.</summary>
    public void StartGame()
    {
        SendStartGame();
        DiscoverState = DiscoveryState.Off;
    }

    /// <summary>Leaves the game at once, without the disconnect callback, and goes back to the menu.</summary>
    public void ExitGame(DisconnectReasons reason = DisconnectReasons.ExitGame)
    {
        HideWaitForHost();
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopAllSound();
        }

        DiscoverState = DiscoveryState.Off;
        DisconnectHandlers.Clear();
        DisconnectInternal(reason, null);
        LoadSceneNamed(MainMenuScene);
    }

    public override void ToggleFullscreen() => Quorvane.Services.ResolutionManager.ToggleFullscreen();

    public void ExitCurrentGameToMoveToADifferentOne(DisconnectReasons reason) => ExitGame(reason);

    public override void OnGameCreated(string? gameIdString)
    {
    }

    public override void OnGameJoined(string? gameIdString, ClientData client)
    {
        HideWaitForHost();
        LoadSceneNamed(OnlineScene);
        if (GameMode != GameModes.FreePlay)
        {
            SendSelfClientInfoToAll();
        }
    }

    public override void OnWaitForHost(string? gameIdString)
    {
        if (GameState == GameStates.Joined)
        {
            return;
        }

        Log.Info("Waiting for host: " + gameIdString);
        World.GetService<IClientPopups>()?.ShowWaitForHost();
    }

    public override void OnReportedPlayer(ReportOutcome outcome, int clientId, string playerName, ReportReasons reason)
    {
    }

    public override void OnDisconnected() => LoadSceneNamed(MainMenuScene);

    public override void OnGetGameList(TotalGameData totalGames, List<GameListing> availableGames)
    {
        // The count is read at every step: a handler may add or remove handlers.
        for (var i = 0; i < GameListHandlers.Count; i++)
        {
            try
            {
                GameListHandlers[i].HandleList(totalGames, availableGames);
            }
            catch (Exception ex)
            {
                Log.Error("QuorvaneClient::OnGetGameList: Exception: " + ex);
            }
        }
    }

    /// <summary>
    /// The hello: protocol version, player name, join nonce (0 without one), language and chat mode. The nonce is
    /// taken, so a later attempt never carries a spent one.
    /// </summary>
    public override byte[] GetConnectionData() =>
        BuildConnectionData(Constants.GetBroadcastVersion(), SaveManager.PlayerName, AuthManager.InstanceExists ? AuthManager.Instance.TakeNonce() : 0, SaveManager.LastLanguage, (byte)SaveManager.ChatModeType);

    /// <summary>Version (32-bit), name (packed length, UTF-8), nonce, language (32-bit each), chat mode (byte); little-endian.</summary>
    public static byte[] BuildConnectionData(int version, string playerName, uint nonce, uint language, byte chatMode)
    {
        var writer = MessageWriter.Get(SendOption.None);
        try
        {
            writer.Write(version);
            writer.Write(playerName);
            writer.Write(nonce);
            writer.Write(language);
            writer.Write(chatMode);
            return writer.ToByteArray(includeHeader: false);
        }
        finally
        {
            writer.Recycle();
        }
    }

    protected override GameOptionsData PrepareHostOptions()
    {
        var options = GameOptionsFiles.GameHostOptions;
        PlayerControl.GameOptions = options;
        return options;
    }

    protected override string RpcName(byte callId) =>
        Enum.IsDefined((RpcCalls)callId) ? ((RpcCalls)callId).ToString() : base.RpcName(callId);

    // The popups are the front end's; it registers them as a world service, so the client never names the menus.
    protected override void ShowDisconnectPopup() => World.GetService<IClientPopups>()?.ShowDisconnect();

    protected override void CloseDisconnectPopup() => World.GetService<IClientPopups>()?.CloseDisconnect();

    private void HideWaitForHost() => World.GetService<IClientPopups>()?.HideWaitForHost();

    protected override IEnumerator CoAuthenticate(string address, int authPort)
    {
        if (authPort is < 0 or > ushort.MaxValue)
        {
            yield break;
        }

        var auth = AuthManager.Instance;
        yield return auth.CoConnect(address, (ushort)authPort);
        yield return auth.CoWaitForNonce(5);
    }

    /// <summary>Online play needs the account's product user id, which only a signed-in or guest account has.</summary>
    protected override bool HasProductUserId => EOSManager.InstanceExists && EOSManager.Instance.ProductUserId != null;

    protected override bool TrackServerFailure(string address) =>
        ServerManager.InstanceExists && ServerManager.Instance.TrackServerFailure(address);

    // Every way out of a game ends here (exit, each disconnect, the client's destruction at quit): a host's own
    // server left running would keep its port and go on serving the others with no host.
    protected override void StopLocalServer()
    {
        var server = World.FindObjectOfType<VornNetServer>(includeInactive: true);
        if (server != null)
        {
            server.StopServer();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(VornNetClient.Instance, this))
        {
            return;
        }

        World.VerticalSync = false;
        World.TargetFrameRate = 30;
        Constants.LocalGameQuery.Set(World, () => GameMode == GameModes.LocalGame);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(VornNetClient.Instance, this))
        {
            Constants.LocalGameQuery.Set(World, null);
            StopAdvertising();
        }

        base.OnDestroy();
    }

    private void LoadSceneNamed(string? scene)
    {
        if (string.IsNullOrWhiteSpace(scene))
        {
            return;
        }

        if (!World.Scenes.IsRegistered(scene))
        {
            Log.Error("QuorvaneClient: there is no scene named " + scene + " to load");
            return;
        }

        World.Scenes.LoadScene(scene);
    }
}
