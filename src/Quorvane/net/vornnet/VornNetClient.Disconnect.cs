using Engine.Diagnostics;
using Pellux;
using Quorvane.Game.Records;

namespace VornNet;

public abstract partial class VornNetClient
{
    private const string NoNoticeText = "The server disconnected you without a specific error message.";

    private readonly List<Action> _dispatcher = [];
    private readonly List<Action> _preSpawnDispatcher = [];
    private int _appPaused;

    /// <summary>From any thread: queues the disconnect path for the main thread.</summary>
    public void EnqueueDisconnect(DisconnectReasons reason, string? stringReason) =>
        Enqueue(() => HandleDisconnect(reason, stringReason));

    /// <summary>The disconnect path on the main thread: stops the client's routines, tears down, tells the game.</summary>
    public void HandleDisconnect(DisconnectReasons reason, string? stringReason)
    {
        if (GameMode == GameModes.FreePlay)
        {
            return;
        }

        StopAllCoroutines();
        DisconnectInternal(reason, stringReason);
        OnDisconnected();
        GameId = -1;
    }

    /// <summary>Closes the connection and forgets the game: participants, objects and queued work.</summary>
    public void DisconnectInternal(DisconnectReasons reason, string? stringReason)
    {
        Log.Info($"Client DC because {reason}: {stringReason ?? "null"}");
        if (reason is not (DisconnectReasons.FocusLostBackground or DisconnectReasons.NewConnection))
        {
            LastDisconnectReason = reason;
            if (reason != DisconnectReasons.ExitGame)
            {
                ShowDisconnectPopup();
            }
        }

        switch (Mode)
        {
            case MatchMakerModes.Client:
                ClientId = NoClientId;
                break;
            case MatchMakerModes.HostAndClient:
                GameId = 0;
                ClientId = NoClientId;
                break;
        }

        GameState = GameStates.NotJoined;
        Mode = MatchMakerModes.None;

        // The exchange lets exactly one of two racing callers dispose the connection.
        var connection = Interlocked.Exchange(ref _connection, null);
        if (connection != null)
        {
            try
            {
                connection.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error("VornNetClient::DisconnectInternal Exception " + ex);
            }
        }

        StopLocalServer();
        lock (_dispatcher)
        {
            _dispatcher.Clear();
        }

        lock (_preSpawnDispatcher)
        {
            _preSpawnDispatcher.Clear();
        }

        if (reason != DisconnectReasons.Error)
        {
            _tempQueue.Clear();
        }

        lock (_allObjects)
        {
            _allObjects.Clear();
            _allObjectsFast.Clear();
            _spawnsUnderway.Clear();
        }

        lock (_allClients)
        {
            _allClients.Clear();
        }

        lock (_recentClients)
        {
            _recentClients.Clear();
        }
    }

    /// <summary>Queues an action for the next frame's dispatch on the main thread; from any thread.</summary>
    protected void Enqueue(Action action)
    {
        lock (_dispatcher)
        {
            _dispatcher.Add(action);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Volatile.Write(ref _appPaused, paused ? 1 : 0);
        if (!paused)
        {
            SecondsSuspendedBeforeDisconnect = DefaultSecondsSuspendedBeforeDisconnect;
            Log.Info("Resumed Game");
            if (AmHost)
            {
                RemoveUnownedObjects();
            }

            return;
        }

        if (GameState != GameStates.Ended && AmConnected)
        {
            Log.Info("Lost focus during game");
            StartPauseWatchdog(SecondsSuspendedBeforeDisconnect);
        }
    }

    // Runs off the main thread once a second for as long as the allowance lasts. Past it, it only closes the
    // connection; the rest of the teardown touches main-thread lists and queues, so it waits for the next frame.
    private void StartPauseWatchdog(int allowanceSeconds)
    {
        var checks = 0;
        var finished = 0;
        ITimer? timer = null;
        var second = TimeSpan.FromSeconds(1);
        timer = TransportClock.CreateTimer(
            _ =>
            {
                if (Volatile.Read(ref finished) == 1)
                {
                    return;
                }

                var paused = Volatile.Read(ref _appPaused) == 1;
                if (paused && ++checks < allowanceSeconds)
                {
                    return;
                }

                if (Interlocked.Exchange(ref finished, 1) == 1)
                {
                    return;
                }

                timer?.Dispose();
                if (paused && GameState != GameStates.Ended && AmConnected)
                {
                    CloseFromWatchdog();
                }
            },
            null,
            second,
            second);
    }

    private void CloseFromWatchdog()
    {
        var connection = Interlocked.Exchange(ref _connection, null);
        if (connection == null)
        {
            return;
        }

        try
        {
            connection.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error("VornNetClient::DisconnectInternal Exception " + ex);
        }

        // Work queued before the close belongs to the game being left.
        lock (_preSpawnDispatcher)
        {
            _preSpawnDispatcher.Clear();
        }

        lock (_dispatcher)
        {
            _dispatcher.Clear();
            _dispatcher.Add(() =>
            {
                DisconnectInternal(DisconnectReasons.FocusLostBackground, null);
                EnqueueDisconnect(DisconnectReasons.FocusLost, null);
            });
        }
    }

    // Raised on whichever thread met the end of the connection.
    private void OnConnectionDisconnected(object? sender, DisconnectedEventArgs e)
    {
        var message = e.Message;
        if (message != null && message.BytesRemaining > 0)
        {
            if (message.Buffer[message.Offset + message.Position] == 1 && TryReadDisconnectNotice(message, out var reason))
            {
                EnqueueDisconnect(reason, LastCustomDisconnect);
                return;
            }

            LastCustomDisconnect = "Forcibly disconnected from the server:\r\n\r\n" + (e.Reason ?? "Null");
            EnqueueDisconnect(DisconnectReasons.Custom, LastCustomDisconnect);
            return;
        }

        if (e.Reason != null && e.Reason.Contains("The remote sent a", StringComparison.Ordinal))
        {
            EnqueueDisconnect(DisconnectReasons.Error, e.Reason);
            return;
        }

        LastCustomDisconnect = "You disconnected from the server.\r\n\r\n" + (e.Reason ?? "Null");
        EnqueueDisconnect(DisconnectReasons.Custom, LastCustomDisconnect);
    }

    // A notice cut short still ends the game: it is reported like any other payload that is not a notice.
    private bool TryReadDisconnectNotice(MessageReader message, out DisconnectReasons reason)
    {
        var start = message.Position;
        try
        {
            message.ReadByte();
            var notice = message.ReadMessage();
            reason = (DisconnectReasons)notice.ReadByte();
            if (reason == DisconnectReasons.Custom)
            {
                var text = notice.BytesRemaining > 0 ? notice.ReadString() : string.Empty;
                LastCustomDisconnect = string.IsNullOrWhiteSpace(text) ? NoNoticeText : text;
            }

            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            Log.Warning($"VornNetClient: the server's disconnect notice is malformed: {ex.Message}");
            message.Position = start;
            reason = DisconnectReasons.Error;
            return false;
        }
    }
}
