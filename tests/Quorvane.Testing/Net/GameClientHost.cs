using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Storage;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Client;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>
/// One headless game client for tests: a host with its own world and the client, templates and scenes of
/// <see cref="QuorvaneGame.Compose"/>, with an "OnlineGame" scene that holds only a <see cref="FakeHud"/>.
/// Frames are stepped only by the test.
/// </summary>
public sealed class GameClientHost : IDisposable
{
    public const uint GameDataSpawnId = QuorvaneGame.GameDataSpawnId;
    public const uint PlayerSpawnId = QuorvaneGame.PlayerSpawnId;
    public const uint FirstShipSpawnId = QuorvaneGame.FirstShipSpawnId;

    private readonly UdpClient _advertSink;

    /// <param name="name">The host's name in logs.</param>
    /// <param name="playerName">The saved player name.</param>
    /// <param name="endChecks">
    /// Whether the host ends the match by its rules. Off by default: most tests play matches of two or three players,
    /// which hold no impostor and would end at their first step.
    /// </param>
    /// <param name="lobby">Whether the online scene holds the lobby (start control, settings menu) beside the fake HUD.</param>
    public GameClientHost(string name = "client", string playerName = "Ann", bool endChecks = false, bool lobby = false)
    {
        Host = new HeadlessHost(name);

        // A hosted local game advertises from the online scene; in tests only to a socket of this fixture, never
        // to the network or to a listening app. A test of the game list points it at its listener instead. The
        // socket shares its port, as the list's listener does, so a menu opened here can listen on it too.
        _advertSink = new UdpClient();
        _advertSink.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _advertSink.Client.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var settings = LocalGameSettings.Of(World);
        settings.AdvertAddress = IPAddress.Loopback;
        settings.DiscoveryPort = ((IPEndPoint)_advertSink.Client.LocalEndPoint!).Port;
        using (Host.Enter())
        {
            ShipStatus.EndChecksHeld = !endChecks;
            SaveManager.PlayerName = playerName;
            Client = QuorvaneGame.Compose(World, lobby ? WithLobby : static () => new GameObject("Hud").AddComponent<FakeHud>());
        }

        Host.Step();
    }

    public HeadlessHost Host { get; }

    private static void WithLobby()
    {
        new GameObject("Hud").AddComponent<FakeHud>();
        LobbyScene.Build();
    }

    public World World => Host.World;

    public QuorvaneClient Client { get; }

    /// <summary>The world's game records, or null.</summary>
    public GameData? Records => GameData.InstanceIn(World);

    public List<PlayerControl> Players
    {
        get
        {
            using (Host.Enter())
            {
                return [.. PlayerControl.AllPlayerControls];
            }
        }
    }

    public PlayerControl? LocalPlayer
    {
        get
        {
            using (Host.Enter())
            {
                return PlayerControl.LocalPlayer;
            }
        }
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Steps frames until <paramref name="condition"/> holds, waiting on the network between frames; fails naming what never happened.</summary>
    public void StepUntil(Func<bool> condition, string what) => Poll.UntilStepped(Host.Step, condition, what);

    /// <summary>
    /// Puts <paramref name="owner"/>'s player at <paramref name="at"/> on every client at once, as if it had walked
    /// there: a snap over the wire lands only where the game snaps (vents, the spawn chooser's places).
    /// </summary>
    public static void PlaceEverywhere(GameClientHost owner, System.Numerics.Vector2 at, params GameClientHost[] clients)
    {
        var id = owner.In(() => PlayerControl.LocalPlayer!.PlayerId);
        foreach (var client in clients)
        {
            client.In(() => client.Players.Single(p => p.PlayerId == id).SnapTo(at));
        }
    }

    /// <summary>
    /// Adds a task of <paramref name="kind"/> from the map's pools to <paramref name="owner"/>'s record on every client,
    /// as the host's deal would have: the proofs of a task (a scan, a ship effect) come only from a player holding it.
    /// </summary>
    public static void DealEverywhere(GameClientHost owner, Quorvane.Core.Vocabulary.TaskTypes kind, params GameClientHost[] clients)
    {
        var id = owner.In(() => PlayerControl.LocalPlayer!.PlayerId);
        var ship = owner.Ship ?? throw new InvalidOperationException($"{owner} has no ship to deal from");
        var index = owner.In(() => (byte)((List<Quorvane.Game.Ship.Tasks.TaskTemplate>[])[ship.CommonTasks, ship.LongTasks, ship.NormalTasks]).SelectMany(p => p).First(t => t.TaskType == kind).Index);
        foreach (var client in clients)
        {
            client.In(() =>
            {
                var record = client.Records!.GetPlayerById(id)!;
                var held = record.Tasks ?? [];
                record.Tasks = [.. held, new GameData.TaskInfo(index, (uint)held.Count)];
            });
        }
    }

    /// <summary>Steps every client a frame at a time until <paramref name="condition"/> holds; fails naming what never happened.</summary>
    public static void StepAllUntil(Func<bool> condition, string what, params GameClientHost[] clients) =>
        Poll.UntilStepped(
            () =>
            {
                foreach (var client in clients)
                {
                    client.Host.Step();
                }
            },
            condition,
            what);

    /// <summary>Runs <paramref name="action"/> with this client's world current.</summary>
    public T In<T>(Func<T> action)
    {
        using (Host.Enter())
        {
            return action();
        }
    }

    public void In(Action action)
    {
        using (Host.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// Hosts a game on <paramref name="server"/> and steps until the host's own player exists; with
    /// <paramref name="pastBatch"/> also past the next state batch, so that the first spawns have left.
    /// </summary>
    public void HostGame(FakeMatchmaker server, GameModes mode = GameModes.LocalGame, bool pastBatch = true)
    {
        Connect(server, MatchMakerModes.HostAndClient, 32, mode);
        StepUntil(() => LocalPlayer != null, "the host made its own player");
        if (pastBatch)
        {
            Host.RunFor(TimeSpan.FromSeconds(0.2));
        }
    }

    /// <summary>Hosts the game of the local server; steps as <see cref="HostGame(FakeMatchmaker, GameModes, bool)"/> does.</summary>
    public void HostGame(LocalServerHost server, bool pastBatch = true) => HostLocalGame(server.Port, pastBatch);

    /// <summary>Hosts the game of a local server listening at <paramref name="port"/> on 127.0.0.1, such as one in this client's own world.</summary>
    public void HostLocalGame(ushort port, bool pastBatch = true)
    {
        Connect(port, MatchMakerModes.HostAndClient, VornNetServer.LocalGameId, GameModes.LocalGame);
        StepUntil(() => LocalPlayer != null, "the host made its own player");
        if (pastBatch)
        {
            Host.RunFor(TimeSpan.FromSeconds(0.2));
        }
    }

    /// <summary>Joins the game of the local server and steps until the join reply has been handled.</summary>
    public void JoinGame(LocalServerHost server) => JoinLocalGame(server.Port);

    /// <summary>Joins the game of a local server listening at <paramref name="port"/> on 127.0.0.1.</summary>
    public void JoinLocalGame(ushort port)
    {
        Connect(port, MatchMakerModes.Client, VornNetServer.LocalGameId, GameModes.LocalGame);
        StepUntil(() => Client.ClientId > 0 && World.Scenes.ActiveSceneName == VornNetClient.OnlineSceneName, "the joiner joined and loaded the online scene");
    }

    /// <summary>The world's live ship, or null.</summary>
    public ShipStatus? Ship => ShipStatus.InstanceIn(World);

    /// <summary>Joins the game <paramref name="gameId"/> and steps until the join reply has been handled.</summary>
    public void JoinGame(FakeMatchmaker server, int gameId, GameModes mode = GameModes.LocalGame)
    {
        Connect(server, MatchMakerModes.Client, gameId, mode);
        StepUntil(() => Client.ClientId > 0 && World.Scenes.ActiveSceneName == VornNetClient.OnlineSceneName, "the joiner joined and loaded the online scene");
    }

    /// <summary>Feeds sub-messages to the client as if they had come in a game-data message.</summary>
    public void Deliver(params Action<MessageWriter>[] subMessages)
    {
        var writer = MessageWriter.Get(SendOption.None);
        foreach (var sub in subMessages)
        {
            sub(writer);
        }

        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        In(() => Client.HandleGameData(reader));
    }

    public void Dispose()
    {
        Host.Dispose();
        _advertSink.Dispose();
    }

    private void Connect(FakeMatchmaker server, MatchMakerModes mode, int gameId, GameModes gameMode) =>
        Connect(server.Port, mode, gameId, gameMode);

    private void Connect(ushort port, MatchMakerModes mode, int gameId, GameModes gameMode)
    {
        In(() =>
        {
            Client.GameMode = gameMode;
            Client.SetEndpoint("127.0.0.1", port);
            Client.GameId = gameId;
            Client.Connect(mode);
        });
        StepUntil(() => Client.ConnectionState == ConnectionState.Connected, "the game connection was acknowledged");
    }
}
