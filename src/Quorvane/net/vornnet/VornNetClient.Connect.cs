using System.Collections;
using System.Net;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Pellux.Udp;
using Quorvane.Game.Records;

namespace VornNet;

public abstract partial class VornNetClient
{
    private TellurUdpClientConnection? _connection;
    private volatile bool _connectRoutineRunning;
    private bool _refusedWithoutAccount;

    /// <summary>Connects and then hosts, joins or does nothing more, by <paramref name="mode"/>.</summary>
    public void Connect(MatchMakerModes mode) => StartCoroutine(CoConnect(mode));

    public IEnumerator CoConnect(MatchMakerModes mode)
    {
        _connectRoutineRunning = true;
        try
        {
            if (Mode != MatchMakerModes.None)
            {
                DisconnectInternal(DisconnectReasons.NewConnection, null);

                // Waited in place: a nested routine would start a frame late.
                for (var waited = 0f; waited < 0.1f; waited += Time.DeltaTime)
                {
                    yield return null;
                }
            }

            Mode = mode;
            yield return CoConnect();

            // The queued NotAuthorized is the report; an Error now would empty the queue it waits in.
            if (_refusedWithoutAccount)
            {
                yield break;
            }

            var connection = Connection;
            if (connection == null || connection.State != ConnectionState.Connected)
            {
                HandleDisconnect(DisconnectReasons.Error, null);
                yield break;
            }

            switch (mode)
            {
                case MatchMakerModes.HostAndClient:
                    GameId = 0;
                    HostGame(PrepareHostOptions());
                    yield return WaitWithTimeout(() => GameId != 0, "Failed to create a game. Try again later.", 15);

                    // A time-out only queues its disconnect, so the connection is still up here: without a game id
                    // there is nothing to join, and a join would ask the server for game 0.
                    if (!AmConnected || GameId == 0)
                    {
                        yield break;
                    }

                    JoinGame();
                    yield return WaitWithTimeout(() => ClientId >= 0, "Failed to join game after creating it. Try again later.", 15);
                    break;
                case MatchMakerModes.Client:
                    JoinGame();
                    yield return WaitWithTimeout(() => ClientId >= 0, "Failed to join game. Try again later.", 15);
                    break;
            }
        }
        finally
        {
            _connectRoutineRunning = false;
        }
    }

    /// <summary>
    /// Opens a connection that neither hosts nor joins: the public game list is asked over it, and a listed game on
    /// the same server is joined over it. One that does not open is reported through the disconnect path, as a host
    /// or join attempt is. Redirects are not followed here, as following one would join.
    /// </summary>
    public IEnumerator CoConnectForGameList()
    {
        Mode = MatchMakerModes.Client;
        yield return CoConnect();
        if (_refusedWithoutAccount)
        {
            yield break;
        }

        var connection = Connection;
        if (connection == null || connection.State != ConnectionState.Connected)
        {
            HandleDisconnect(DisconnectReasons.Error, null);
            yield break;
        }

        // No game is joined, so the client counts as its own host until a join says otherwise.
        HostId = ClientId;
    }

    /// <summary>Opens the game connection unless one exists; retries other servers of the region while the server list offers them.</summary>
    public IEnumerator CoConnect()
    {
        if (AmConnected)
        {
            yield break;
        }

        _refusedWithoutAccount = false;
        while (true)
        {
            var address = NetworkAddress;
            var port = NetworkPort;
            CloseDisconnectPopup();
            NetIdCnt = 1;
            LastDisconnectReason = DisconnectReasons.ExitGame;
            DestroyedObjects.Clear();

            if (GameMode == GameModes.OnlineGame)
            {
                if (!HasProductUserId)
                {
                    _refusedWithoutAccount = true;
                    EnqueueDisconnect(DisconnectReasons.NotAuthorized, null);
                    yield break;
                }

                yield return CoAuthenticate(address, port + 2);
            }

            var connection = OpenConnection(address, port);
            if (connection == null)
            {
                yield break;
            }

            while (ReferenceEquals(Connection, connection) && connection.State == ConnectionState.Connecting)
            {
                yield return null;
            }

            if (ReferenceEquals(Connection, connection) && connection.State == ConnectionState.Connected)
            {
                yield break;
            }

            if (LastDisconnectReason is DisconnectReasons.IncorrectVersion or DisconnectReasons.InvalidName)
            {
                yield break;
            }

            Log.Info($"Failed to connected to: {address}:{port}");
            if (!TrackServerFailure(address))
            {
                yield break;
            }

            DisconnectInternal(DisconnectReasons.NewConnection, null);
        }
    }

    /// <summary>Waits while connected until the host's game exists and is joined, or the join is done.</summary>
    public IEnumerator WaitForConnectionOrFail()
    {
        while (AmConnected)
        {
            var waiting = Mode switch
            {
                MatchMakerModes.HostAndClient => GameId == 0 || ClientId < 0,
                MatchMakerModes.Client => ClientId < 0,
                _ => false,
            };
            if (!waiting)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Waits up to <paramref name="durationSeconds"/> of frame time for <paramref name="success"/>. A lost connection
    /// ends the wait silently (the disconnect path reports it); a time-out disconnects with Custom.
    /// </summary>
    public IEnumerator WaitWithTimeout(Func<bool> success, string? errorMessage, int durationSeconds)
    {
        var failed = true;
        var timer = 0f;
        while (timer < durationSeconds)
        {
            if (success())
            {
                failed = false;
                break;
            }

            if (!AmConnected)
            {
                yield break;
            }

            yield return null;
            timer += Time.DeltaTime;
        }

        if (failed && errorMessage != null)
        {
            LastCustomDisconnect = errorMessage;
            EnqueueDisconnect(DisconnectReasons.Custom, "Couldn't connect");
        }
    }

    private TellurUdpClientConnection? OpenConnection(string address, int port)
    {
        if (!IPAddress.TryParse(address, out var ip) || port is < 0 or > ushort.MaxValue)
        {
            Log.Error($"VornNetClient: cannot connect to {address}:{port}, which is not an IPv4 endpoint");
            return null;
        }

        TellurUdpClientConnection connection;
        try
        {
            connection = new TellurUdpClientConnection(new IPEndPoint(ip, port), IPMode.IPv4, TransportClock);
        }
        catch (Exception ex)
        {
            Log.Error($"VornNetClient: cannot make a connection to {address}:{port}: {ex}");
            return null;
        }

        UdpConnectionTimings.GameConnection.ApplyTo(connection);
        var gate = new object();
        connection.DataReceived += e => OnDataReceived(e, gate);
        connection.Disconnected += OnConnectionDisconnected;
        Volatile.Write(ref _connection, connection);
        try
        {
            connection.ConnectAsync(GetConnectionData());
        }
        catch (Exception ex)
        {
            Log.Error($"VornNetClient: connecting to {address}:{port} failed: {ex}");
            if (ReferenceEquals(Interlocked.CompareExchange(ref _connection, null, connection), connection))
            {
                connection.Dispose();
            }

            return null;
        }

        return connection;
    }
}
