using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Pellux.Udp;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;

namespace VornNet;

/// <summary>
/// The game's network client: the connection to a game server, the participants, the registry of networked
/// objects, the two batched send streams and the queues through which received messages reach the main thread.
/// Transport threads only parse datagrams, set plain fields and queue actions; everything else runs on the main
/// thread, from the world's frame hook (the queues) and the fixed step (the batches).
/// </summary>
public abstract partial class VornNetClient : Behaviour
{
    /// <summary>An owner value that stands for the host when spawning.</summary>
    public const int CurrentClient = -3;

    /// <summary>The owner of objects that belong to the game and are written by whichever client is host.</summary>
    public const int HostInherit = -2;

    public const int NoClientId = -1;
    public const int MaxRecentClients = 20;
    public const int DefaultSecondsSuspendedBeforeDisconnect = 30;

    public const string OnlineSceneName = "OnlineGame";

    /// <summary>Free play: only the host enters it, and it builds the records and a ship when it does.</summary>
    public const string TutorialSceneName = "Tutorial";

    private static readonly WorldLocal<VornNetClient?> InstanceLocal = new();
    private static readonly WorldLocal<int> SecondsSuspendedLocal = new(() => DefaultSecondsSuspendedBeforeDisconnect);

    private readonly List<Action> _tempQueue = [];
    private IDisposable? _frameHook;
    private Action<string, string>? _sceneChanged;
    private volatile int _gameId = 32;
    private volatile int _hostId;
    private volatile int _clientId = NoClientId;
    private volatile GameStates _gameState;
    private volatile MatchMakerModes _mode;
    private volatile bool _isGamePublic;
    private volatile bool _inOnlineScene;
    private volatile string? _lastCustomDisconnect;
    private volatile DisconnectReasons _lastDisconnectReason;
    private float _timer;

    public enum GameStates
    {
        NotJoined = 0,
        Joined = 1,
        Started = 2,
        Ended = 3,
    }

    /// <summary>The network client of the current world, or null while none exists.</summary>
    public static VornNetClient? Instance => InstanceIn(World.Current);

    /// <summary>Seconds of pause allowed during a game before the watchdog disconnects; back to 30 on every resume.</summary>
    public static int SecondsSuspendedBeforeDisconnect
    {
        get => SecondsSuspendedLocal.Value;
        set => SecondsSuspendedLocal.Value = value;
    }

    /// <summary>Seconds of fixed-step time between two batches of object state.</summary>
    public float MinSendInterval { get; set; } = 0.1f;

    /// <summary>Where the next connect goes (dotted IPv4 text).</summary>
    public string NetworkAddress { get; private set; } = Constants.LocalNetAddress;

    public int NetworkPort { get; private set; }

    public MatchMakerModes Mode
    {
        get => _mode;
        private set => _mode = value;
    }

    /// <summary>Where the game is played; set by the front end before connecting.</summary>
    public GameModes GameMode { get; set; } = GameModes.LocalGame;

    /// <summary>The game's id: 32 for the local server, 0 while a created game's id is awaited, -1 after a refusal or disconnect.</summary>
    public int GameId
    {
        get => _gameId;
        set => _gameId = value;
    }

    public int HostId
    {
        get => _hostId;
        protected set => _hostId = value;
    }

    /// <summary>The local client's id; -1 until a join succeeds.</summary>
    public int ClientId
    {
        get => _clientId;
        protected set => _clientId = value;
    }

    public GameStates GameState
    {
        get => _gameState;
        protected set => _gameState = value;
    }

    public bool IsGamePublic
    {
        get => _isGamePublic;
        set => _isGamePublic = value;
    }

    /// <summary>The active scene is the online game scene; game data received before it waits or is dropped.</summary>
    public bool InOnlineScene
    {
        get => _inOnlineScene;
        protected set => _inOnlineScene = value;
    }

    /// <summary>Why the last connection ended or was refused; the front end sets it for refusals it makes itself.</summary>
    public DisconnectReasons LastDisconnectReason
    {
        get => _lastDisconnectReason;
        set => _lastDisconnectReason = value;
    }

    /// <summary>The text shown for a Custom disconnect.</summary>
    public string? LastCustomDisconnect
    {
        get => _lastCustomDisconnect;
        set => _lastCustomDisconnect = value;
    }

    /// <summary>
    /// The transport's source of time for the game connection and the pause watchdog; real time unless a test
    /// sets a stepped clock before connecting.
    /// </summary>
    public IClock TransportClock { get; set; } = SystemClock.Instance;

    public bool AmHost => HostId == ClientId;

    public bool AmClient => ClientId > 0;

    /// <summary>A connection object exists, whatever its state.</summary>
    public bool AmConnected => Volatile.Read(ref _connection) != null;

    public int Ping => Volatile.Read(ref _connection) is { } c ? (int)c.AveragePingMs : 0;

    public int BytesSent => Volatile.Read(ref _connection) is { } c ? (int)c.Statistics.TotalBytesSent : 0;

    public int BytesGot => Volatile.Read(ref _connection) is { } c ? (int)c.Statistics.TotalBytesReceived : 0;

    public int Resends => Volatile.Read(ref _connection) is { } c ? (int)c.Statistics.MessagesResent : 0;

    public bool IsGameStarted => GameState == GameStates.Started;

    public bool IsGameOver => GameState == GameStates.Ended;

    /// <summary>The state of the game connection; not connected when there is none.</summary>
    public ConnectionState ConnectionState => Connection?.State ?? ConnectionState.NotConnected;

    /// <summary>The live game connection, or null.</summary>
    protected TellurUdpClientConnection? Connection => Volatile.Read(ref _connection);

    /// <summary>Actions queued for the next frame's dispatch.</summary>
    internal int PendingActionCount
    {
        get
        {
            lock (_dispatcher)
            {
                return _dispatcher.Count;
            }
        }
    }

    /// <summary>Game data waiting for the online scene.</summary>
    internal int PendingPreSpawnCount
    {
        get
        {
            lock (_preSpawnDispatcher)
            {
                return _preSpawnDispatcher.Count;
            }
        }
    }

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static VornNetClient? InstanceIn(World world)
    {
        var client = InstanceLocal.Get(world);
        return client == null ? null : client;
    }

    public void SetEndpoint(string addr, ushort port)
    {
        NetworkAddress = addr;
        NetworkPort = port;
    }

    /// <summary>The server answered HostGame with the new game's id.</summary>
    public abstract void OnGameCreated(string? gameIdString);

    public abstract void OnGameJoined(string? gameIdString, ClientData client);

    public abstract void OnWaitForHost(string? gameIdString);

    /// <summary>The match starts; the routine runs on the client.</summary>
    public abstract IEnumerator CoStartGame();

    public abstract void OnGameEnd(GameOverReason reason, bool showAd);

    public abstract void OnBecomeHost();

    public abstract void OnPlayerJoined(ClientData data);

    /// <summary>A participant (the local one included) changed scene; the routine runs on the client.</summary>
    public abstract IEnumerator CoOnPlayerChangedScene(ClientData client, string targetScene);

    public abstract void OnPlayerLeft(ClientData data, DisconnectReasons reason);

    public abstract void OnReportedPlayer(ReportOutcome outcome, int clientId, string playerName, ReportReasons reason);

    /// <summary>Runs at the end of every handled disconnect.</summary>
    public abstract void OnDisconnected();

    public abstract void OnGetGameList(TotalGameData totalGames, List<GameListing> availableGames);

    /// <summary>The payload of the transport's hello, asked for once per connection attempt.</summary>
    public abstract byte[] GetConnectionData();

    /// <summary>Shows the popup that explains <see cref="LastDisconnectReason"/>, when the front end has one.</summary>
    protected virtual void ShowDisconnectPopup()
    {
    }

    /// <summary>Hides the disconnect popup at the start of every connection attempt.</summary>
    protected virtual void CloseDisconnectPopup()
    {
    }

    /// <summary>
    /// Counts a failed connection to <paramref name="address"/>; returns true after pointing the client at another
    /// server of the region with <see cref="SetEndpoint"/>, false when there is none to try.
    /// </summary>
    protected virtual bool TrackServerFailure(string address) => false;

    /// <summary>Stops the local game server when this device runs one.</summary>
    protected virtual void StopLocalServer()
    {
    }

    /// <summary>Whether the account has the identity that online play needs.</summary>
    protected virtual bool HasProductUserId => false;

    /// <summary>The join-token exchange with an online server's authentication port, before the game connection.</summary>
    protected virtual IEnumerator CoAuthenticate(string address, int authPort)
    {
        yield break;
    }

    /// <summary>The options a hosted game is created with; the game client also makes them the current lobby's.</summary>
    protected virtual GameOptionsData PrepareHostOptions() => GameOptionsFiles.GameHostOptions;

    /// <summary>The stored chat mode, sent with HostGame and game-list requests.</summary>
    protected virtual QuickChatModes ChatMode => (QuickChatModes)SaveManager.ChatModeType;

    /// <summary>A remote call's name for log lines.</summary>
    protected virtual string RpcName(byte callId) => callId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, this))
        {
            Log.Error("VornNetClient: a second network client was made in world '" + World.Name + "'; it is destroyed");
            Destroy(GameObject);
            return;
        }

        InstanceLocal.Set(World, this);
        DontDestroyOnLoad(this);
        _frameHook = World.AddFrameHook(RunFrame);
    }

    protected override void Start()
    {
        GameId = 32;
        ClientId = NoClientId;
        _sceneChanged = (_, name) => SendSceneChange(name);
        World.Scenes.ActiveSceneChanged += _sceneChanged;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(InstanceLocal.Get(World), this))
        {
            return;
        }

        _frameHook?.Dispose();
        _frameHook = null;
        if (_sceneChanged != null)
        {
            World.Scenes.ActiveSceneChanged -= _sceneChanged;
        }

        if (AmConnected)
        {
            DisconnectInternal(DisconnectReasons.Destroy, null);
        }

        InstanceLocal.Set(World, null);
    }

    protected override void FixedUpdate()
    {
        Connection?.ResendPacketsIfNeeded();
        var streams = _streams;
        if (Mode == MatchMakerModes.None || streams == null)
        {
            _timer = 0;
            return;
        }

        _timer += Time.DeltaTime;
        if (_timer < MinSendInterval)
        {
            return;
        }

        _timer = 0;
        WriteDirtyObjects(streams);

        // Reliable first: a batch's spawns go out before the unreliable states of the objects they create, so a
        // receiver on an orderly link never holds a state for an object it has not yet been told of.
        for (var i = streams.Length - 1; i >= 0; i--)
        {
            var stream = streams[i];
            if (!stream.HasBytes(7))
            {
                continue;
            }

            stream.EndMessage();
            SendOrDisconnect(stream);
            stream.Clear((SendOption)i);
            stream.StartMessage(Tags.GameData);
            stream.Write(GameId);
        }
    }

    /// <summary>Alt+Return: the game's full-screen switch; this base has none.</summary>
    public virtual void ToggleFullscreen()
    {
    }

    private void RunFrame()
    {
        // Either Alt key with Return is one request, however many Alt keys are held.
        if (Engine.Drawing.FullScreenToggle.IsRequested(World.Input))
        {
            ToggleFullscreen();
        }

        RunQueue(_dispatcher, "main queue");
        if (InOnlineScene)
        {
            RunQueue(_preSpawnDispatcher, "pre-spawn queue");
        }
    }

    private void RunQueue(List<Action> queue, string name)
    {
        _tempQueue.Clear();
        lock (queue)
        {
            _tempQueue.AddRange(queue);
            queue.Clear();
        }

        // A disconnect handled by one of the actions empties the batch, which ends this loop.
        for (var i = 0; i < _tempQueue.Count; i++)
        {
            try
            {
                _tempQueue[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"VornNetClient: an action of the per-frame dispatch of the {name} failed: {ex}");
            }
        }

        _tempQueue.Clear();
    }
}
