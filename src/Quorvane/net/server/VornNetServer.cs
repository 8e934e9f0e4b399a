using System.Net;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Pellux.Udp;
using Quorvane.Core.Util;

namespace VornNet;

/// <summary>
/// The game server that runs inside the host's app for local-network games and practice: one game, id 32. It admits
/// clients after a version check, elects the host, relays game data (after checking what each sender may send)
/// and handles start, end, kick and ban. Everything here runs on the transport's threads; it never touches game
/// objects, only its own lists under its own locks (the client list before the ban set, never the other way).
/// </summary>
public sealed partial class VornNetServer : DestroyableSingleton<VornNetServer>
{
    public const int LocalGameId = 32;
    public const int InvalidHost = -1;

    /// <summary>New joins are refused at this many participants.</summary>
    public const int MaxClients = 15;

    /// <summary>Connections held at once unless <see cref="MaxConnections"/> says otherwise.</summary>
    public const int DefaultMaxConnections = 32;

    // Ids are unique for the life of the app (one world), so they keep counting across restarts of the server.
    private static readonly WorldLocal<IdCounter> IdCountLocal = new(() => new IdCounter());

    // Re-entrant: the join and kick steps broadcast while they hold it, and the broadcast takes it again.
    private readonly object _clientsLock = new();
    private readonly object _banLock = new();
    private readonly HashSet<string> _ipBans = [];
    private readonly List<Player> _clients = [];
    private readonly List<Player> _connected = [];
    private readonly GameDataSenderCheck _senderCheck;
    private IdCounter? _idCount;
    private UdpConnectionListener? _listener;
    private volatile int _hostId = InvalidHost;
    private int? _port;
    private volatile GameStates _gameState;

    public VornNetServer() => _senderCheck = new GameDataSenderCheck(() => RpcSenderRules);

    /// <summary>
    /// Who may send each remote call id, handed in by the game, which owns the calls; until then every call keeps
    /// the plain owner-or-host rule. Safe to set before the server starts.
    /// </summary>
    public Func<byte, RpcSenderRule> RpcSenderRules { get; set; } = static _ => RpcSenderRule.OwnerOrHost;

    public int HostId
    {
        get => _hostId;
        private set => _hostId = value;
    }

    /// <summary>
    /// The UDP port the next start listens on; 0 lets the system choose (read <see cref="LocalEndPoint"/>). Unless
    /// set, the world's <see cref="LocalGameSettings.GamePort"/>.
    /// </summary>
    public int Port
    {
        get => _port ?? LocalGameSettings.Of(World).GamePort;
        set => _port = value;
    }

    public GameStates GameState
    {
        get => _gameState;
        private set => _gameState = value;
    }

    /// <summary>
    /// The most client connections held at once, joined or not; a hello past it is refused with ServerFull and
    /// closed, so hellos from anywhere cannot make connections (each with its own timer) without bound.
    /// Read when the server starts.
    /// </summary>
    public int MaxConnections { get; set; } = DefaultMaxConnections;

    /// <summary>The bound endpoint while the server runs, else null.</summary>
    public IPEndPoint? LocalEndPoint => Volatile.Read(ref _listener)?.LocalEndPoint;

    /// <summary>The participants in the order they were added (a snapshot).</summary>
    public IReadOnlyList<Player> Clients
    {
        get
        {
            lock (_clientsLock)
            {
                return [.. _clients];
            }
        }
    }

    /// <summary>Connected clients, joined or not.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (_clientsLock)
            {
                return _connected.Count;
            }
        }
    }

    /// <summary>Whether an address, as text, is banned.</summary>
    public bool IsBanned(string address)
    {
        lock (_banLock)
        {
            return _ipBans.Contains(address);
        }
    }

    /// <summary>Listens on every local IPv4 address at <see cref="Port"/>, for a local-network game.</summary>
    /// <exception cref="PelluxException">The port could not be bound.</exception>
    public void StartAsServer() => Start(IPAddress.Any);

    /// <summary>Listens on 127.0.0.1 only, for practice on this device.</summary>
    /// <exception cref="PelluxException">The port could not be bound.</exception>
    public void StartAsLocalServer() => Start(IPAddress.Loopback);

    /// <summary>Closes every client connection and forgets the game; the ban set stays.</summary>
    public void StopServer()
    {
        GameState = GameStates.Destroyed;
        HostId = InvalidHost;
        var listener = Interlocked.Exchange(ref _listener, null);
        listener?.Dispose();
        lock (_clientsLock)
        {
            _clients.Clear();
            _connected.Clear();
        }

        _senderCheck.Clear();
    }

    protected override void Awake()
    {
        base.Awake();
        _idCount = IdCountLocal.Get(World);
    }

    protected override void OnDestroy()
    {
        StopServer();
        base.OnDestroy();
    }

    private void Start(IPAddress address)
    {
        StopServer();
        _idCount ??= IdCountLocal.Get(World);
        GameState = GameStates.NotStarted;
        var listener = new UdpConnectionListener(new IPEndPoint(address, Port), IPMode.IPv4, static line => Log.Error(line))
        {
            // One place beyond the cap, so the client past it hears ServerFull instead of nothing.
            MaxConnections = MaxConnections + 1,
        };
        listener.NewConnection += OnNewConnection;
        try
        {
            listener.Start();
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        Volatile.Write(ref _listener, listener);
    }

    private void OnNewConnection(NewConnectionEventArgs e)
    {
        var connection = e.Connection;
        var hello = e.HandshakeData;
        bool compatible;
        try
        {
            compatible = hello.Length >= 5 && Constants.CompatVersions.Contains(hello.ReadInt32());
        }
        finally
        {
            hello.Recycle();
        }

        if (!compatible)
        {
            Log.Info($"Client refused: {connection.EndPoint} has no compatible version");
            Refuse(connection, DisconnectReasons.IncorrectVersion);
            return;
        }

        Player? admitted = null;
        lock (_clientsLock)
        {
            if (_connected.Count < MaxConnections)
            {
                admitted = new Player(_idCount!.Next(), connection);
                _connected.Add(admitted);
            }
        }

        if (admitted == null)
        {
            Log.Info($"Client refused: {connection.EndPoint}, the server holds {MaxConnections} connections");
            Refuse(connection, DisconnectReasons.ServerFull);
            return;
        }

        var player = admitted;

        Log.Info($"Client {player.Id} added: {connection.EndPoint}");
        if (connection is UdpConnection udp)
        {
            UdpConnectionTimings.LocalServerConnection.ApplyTo(udp);
        }

        connection.DataReceived += args => OnDataReceived(player, args);
        connection.Disconnected += (_, _) => ClientDisconnect(player);

        // A connection that ended before it was subscribed to would keep its place forever.
        if (connection.State != ConnectionState.Connected)
        {
            ClientDisconnect(player);
        }
    }

    // The refusal goes out once, and the same reason rides on the disconnect, so the client learns it even when
    // the refusal is lost; the connection is closed at once rather than left to time out.
    private static void Refuse(Connection connection, DisconnectReasons reason)
    {
        var refusal = WriteJoinRefusal(reason);
        try
        {
            connection.Send(refusal);
        }
        catch (Exception ex)
        {
            Log.Error("VornNetServer::Refuse Exception: " + ex.Message + Environment.NewLine + ex);
        }
        finally
        {
            refusal.Recycle();
        }

        CloseWithReason(connection, reason, "Refused: " + reason);
    }

    private static void CloseWithReason(Connection connection, DisconnectReasons reason, string text)
    {
        var notice = MessageWriter.Get(SendOption.None);
        try
        {
            notice.Write((byte)1);
            notice.StartMessage(0);
            notice.Write((byte)reason);
            notice.EndMessage();
            connection.Disconnect(text, notice);
        }
        catch (Exception ex)
        {
            Log.Error("VornNetServer: closing a connection failed: " + ex);
        }
        finally
        {
            notice.Recycle();
        }
    }

    private sealed class IdCounter
    {
        private int _last = 1;

        public int Next() => Interlocked.Increment(ref _last);
    }
}
