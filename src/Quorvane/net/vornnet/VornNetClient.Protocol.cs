using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;

namespace VornNet;

public abstract partial class VornNetClient
{
    /// <summary>The refusal codes a JoinGame reply may carry in place of the game id.</summary>
    public static readonly IReadOnlyList<DisconnectReasons> DisconnectReasonsList =
    [
        DisconnectReasons.Error,
        DisconnectReasons.GameFull,
        DisconnectReasons.GameStarted,
        DisconnectReasons.GameNotFound,
        DisconnectReasons.IncorrectVersion,
        DisconnectReasons.Banned,
        DisconnectReasons.Kicked,
        DisconnectReasons.Hacking,
        DisconnectReasons.ServerFull,
        DisconnectReasons.Custom,
    ];

    /// <summary>Bytes of a message shown in the log line of a tag nobody knows.</summary>
    internal const int MaxDumpBytes = 128;

    /// <summary>The host may ban only before the match starts.</summary>
    public bool CanBan() => AmHost && !IsGameStarted;

    public bool CanKick() => IsGameStarted || AmHost;

    /// <summary>An IPv4 address as dotted text, lowest byte first.</summary>
    public static string AddressToString(uint address) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}", address & 0xFF, (address >> 8) & 0xFF, (address >> 16) & 0xFF, address >> 24);

    /// <summary>Sends a finished writer; a failure (or no connection) disconnects with Error. The caller keeps the writer.</summary>
    public void SendOrDisconnect(MessageWriter msg)
    {
        try
        {
            var connection = Connection ?? throw new InvalidOperationException("There is no connection to send on.");
            if (connection.State == ConnectionState.NotConnected)
            {
                // A closed connection has already queued its disconnect, with the peer's reason (a kick, a ban, the
                // host leaving); a send in the frames before it runs is expected and must not turn that into Error.
                return;
            }

            connection.Send(msg);
        }
        catch (Exception ex)
        {
            Log.Error("Failed to send message: " + ex.Message + Environment.NewLine + ex);
            EnqueueDisconnect(DisconnectReasons.Error, "Failed to send message: " + ex.Message);
        }
    }

    public void HostGame(GameOptionsData settings)
    {
        IsGamePublic = false;
        Log.Info("Client requesting new game.");
        Send(new HostGameMessage(settings.ToBytes(GameOptionsData.ServerVersion), ChatMode).Write);
    }

    public void JoinGame()
    {
        ClientId = NoClientId;
        if (!AmConnected)
        {
            LastCustomDisconnect = "Disconnected before joining game.";
            HandleDisconnect(DisconnectReasons.Custom, null);
            return;
        }

        var streams = _streams ??= [MessageWriter.Get(SendOption.None), MessageWriter.Get(SendOption.Reliable)];
        for (var i = 0; i < streams.Length; i++)
        {
            streams[i].Clear((SendOption)i);
            streams[i].StartMessage(Tags.GameData);
            streams[i].Write(GameId);
        }

        Log.Info($"Client joining game: {GameId}/{GameCode.IntToGameName(GameId)}");
        Send(new JoinGameMessage(GameId).Write);
    }

    public void SendStartGame() => Send(new StartGameMessage(GameId).Write);

    /// <summary>The host refuses a participant after the fact (a straggler at the match start).</summary>
    public void SendLateRejection(int targetId, DisconnectReasons reason) =>
        Send(new LateRejectionMessage(GameId, targetId, reason).Write);

    /// <summary>A reliable writer with EndGame opened and the game id written; the caller adds the reason and the ad flag.</summary>
    public MessageWriter StartEndGame()
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        EndGameMessage.WriteStart(writer, GameId);
        return writer;
    }

    public void FinishEndGame(MessageWriter msg)
    {
        msg.EndMessage();
        SendAndRecycle(msg);
    }

    public void ChangeGamePublic(bool isPublic)
    {
        if (!AmHost)
        {
            return;
        }

        SendGameMessage(Tags.AlterGame, w =>
        {
            w.Write((byte)AlterGameTags.ChangePrivacy);
            w.Write(isPublic);
        });
        IsGamePublic = isPublic;
    }

    public void KickPlayer(int clientId, bool ban)
    {
        if (!AmHost)
        {
            return;
        }

        Send(new KickPlayerMessage(GameId, clientId, ban).Write);
    }

    /// <summary>Asks for the public games matching <paramref name="settings"/>; the flag does not change the request.</summary>
    public void RequestGameList(bool includePrivate, GameOptionsData settings)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.GetGameListV2);
        writer.WritePacked(2);
        writer.WriteBytesAndSize(settings.ToBytes(GameOptionsData.ServerVersion));
        writer.Write((byte)ChatMode);
        writer.EndMessage();
        SendAndRecycle(writer);
    }

    public void ReportPlayer(int clientId, ReportReasons reason)
    {
        var recent = GetRecentClient(clientId);
        if (recent != null)
        {
            recent.HasBeenReported = true;
        }

        SendGameMessage(Tags.ReportPlayer, w =>
        {
            w.WritePacked(clientId);
            w.Write((byte)reason);
        });
    }

    private void Send(Action<MessageWriter> writeMessage)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writeMessage(writer);
        SendAndRecycle(writer);
    }

    private void SendGameMessage(byte tag, Action<MessageWriter> writeRest)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(tag);
        writer.Write(GameId);
        writeRest(writer);
        writer.EndMessage();
        SendAndRecycle(writer);
    }

    private void SendAndRecycle(MessageWriter writer)
    {
        try
        {
            SendOrDisconnect(writer);
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>The receive handler fed a datagram directly, as a connection would from its receive threads.</summary>
    internal void HandleDatagramForTest(MessageReader datagram, SendOption sendOption, object gate) =>
        OnDataReceived(new DataReceivedEventArgs(Connection!, datagram, sendOption), gate);

    // Runs on a transport thread. The gate is the connection's own: its datagrams are handled one at a time, since
    // the handlers read and write the client's fields and the participant list in message order.
    private void OnDataReceived(DataReceivedEventArgs e, object gate)
    {
        lock (gate)
        {
            var reader = e.Message;
            try
            {
                while (reader.BytesRemaining > 0)
                {
                    var message = reader.ReadMessage();
                    HandleMessage(message, e.SendOption);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"VornNetClient: a received message failed; the rest of its datagram is dropped: {ex}");
            }
            finally
            {
                reader.Recycle();
            }
        }
    }

    /// <summary>Handles one top-level message from the server; on a transport thread.</summary>
    private void HandleMessage(MessageReader reader, SendOption sendOption)
    {
        switch (reader.Tag)
        {
            case Tags.HostGame:
                GameId = HostGameReply.Read(reader).GameId;
                var created = GameCode.IntToGameName(GameId);
                Log.Info("Client hosting game: " + created);
                Enqueue(() => OnGameCreated(created));
                break;
            case Tags.JoinGame:
                HandleJoinGameReply(reader);
                break;
            case Tags.StartGame:
                GameState = GameStates.Started;
                Enqueue(() => StartCoroutine(CoStartGame()));
                break;
            case Tags.RemoveGame:
                var removeReason = reader.BytesRemaining > 0 ? (DisconnectReasons)reader.ReadByte() : DisconnectReasons.ServerRequest;
                EnqueueDisconnect(removeReason, null);
                break;
            case Tags.RemovePlayer:
                HandleRemovePlayer(reader);
                break;
            case Tags.GameData:
                if (reader.ReadInt32() == GameId)
                {
                    QueueGameData(reader, sendOption);
                }

                break;
            case Tags.GameDataTo:
                if (reader.ReadInt32() != GameId)
                {
                    break;
                }

                var target = reader.ReadPackedInt32();
                if (target != ClientId)
                {
                    // Data already in flight when this client left arrives addressed to the id it had then; only
                    // a mismatch while in the game is a fault.
                    if (ClientId != NoClientId)
                    {
                        Log.Error($"Got data meant for {target}");
                    }

                    break;
                }

                QueueGameData(reader, sendOption);
                break;
            case Tags.JoinedGame:
                HandleJoinedGame(reader);
                break;
            case Tags.EndGame:
                HandleEndGame(reader);
                break;
            case Tags.AlterGame:
                HandleAlterGame(reader);
                break;
            case Tags.KickPlayer:
                HandleKickPlayer(reader);
                break;
            case Tags.WaitForHost:
                if (WaitForHostMessage.TryRead(reader, GameId, out var wait))
                {
                    ClientId = wait.ClientId;
                    var waiting = GameCode.IntToGameName(GameId);
                    Enqueue(() => OnWaitForHost(waiting));
                }

                break;
            case Tags.Redirect:
                HandleRedirect(reader, sendOption);
                break;
            case Tags.ReselectServer:
                break;
            case Tags.GetGameListV2:
                HandleGameList(reader);
                break;
            case Tags.ReportPlayer:
                var reported = reader.ReadPackedInt32();
                var reportReason = (ReportReasons)reader.ReadInt32();
                var outcome = (ReportOutcome)reader.ReadByte();
                var name = reader.ReadString();
                Enqueue(() => OnReportedPlayer(outcome, reported, name, reportReason));
                break;
            default:
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Bad tag {0} at {1}+{2}={3}:  ", reader.Tag, reader.Offset, reader.Position, reader.Length)
                    + DumpBytes(reader.Buffer, reader.Offset, reader.Length));
                break;
        }
    }

    /// <summary>At most <see cref="MaxDumpBytes"/> bytes from <paramref name="offset"/>, as decimal numbers.</summary>
    internal static string DumpBytes(byte[] buffer, int offset, int length)
    {
        var start = Math.Clamp(offset, 0, buffer.Length);
        var count = Math.Min(Math.Min(length, MaxDumpBytes), buffer.Length - start);
        var text = new StringBuilder(count * 4);
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                text.Append(' ');
            }

            text.Append(buffer[start + i].ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    private void HandleJoinGameReply(MessageReader reader)
    {
        var reply = JoinGameReply.Read(reader, GameId);
        if (reply.Refusal is { } refusal)
        {
            if (reply.CustomText != null)
            {
                LastCustomDisconnect = reply.CustomText;
            }

            GameId = -1;
            EnqueueDisconnect(refusal, null);
            return;
        }

        if (reply.GameId != GameId)
        {
            EnqueueDisconnect(DisconnectReasons.IncorrectGame, null);
            return;
        }

        var (joiner, newHost) = (reply.ClientId, reply.HostId);
        var wasHost = AmHost;
        HostId = newHost;
        var participant = GetOrCreateClient(joiner);
        Log.Info($"Player {joiner} joined");
        Enqueue(() => OnPlayerJoined(participant));
        if (!wasHost && AmHost)
        {
            Enqueue(OnBecomeHost);
        }
    }

    private void HandleRemovePlayer(MessageReader reader)
    {
        if (!RemovePlayerMessage.TryRead(reader, GameId, out var removal))
        {
            return;
        }

        var (_, left, newHost, reason) = removal;
        if (!AmHost)
        {
            HostId = newHost;
            if (AmHost)
            {
                Enqueue(OnBecomeHost);
            }
        }

        RemovePlayer(left, reason);
    }

    private void HandleJoinedGame(MessageReader reader)
    {
        if (GameState == GameStates.Joined || !JoinedGameMessage.TryRead(reader, GameId, out var joined))
        {
            return;
        }

        // Read whole before anything changes, so a message cut short leaves the client as it was.
        var (_, localId, hostId, others) = joined;
        GameState = GameStates.Joined;
        ClientId = localId;
        var local = GetOrCreateClient(localId);
        HostId = hostId;
        foreach (var id in others)
        {
            GetOrCreateClient(id);
        }

        var code = GameCode.IntToGameName(GameId);
        Enqueue(() => OnGameJoined(code, local));
    }

    private void HandleEndGame(MessageReader reader)
    {
        if (GameState == GameStates.Ended || !EndGameMessage.TryRead(reader, GameId, out var end))
        {
            return;
        }

        // The end takes effect in its turn on the main thread: set here, it would refuse the calls that came before
        // it and still wait in the queue, such as the kill that ended the match.
        var (_, reason, showAd) = end;
        Enqueue(() =>
        {
            if (GameState == GameStates.Ended)
            {
                return;
            }

            GameState = GameStates.Ended;
            lock (_allClients)
            {
                _allClients.Clear();
            }

            OnGameEnd(reason, showAd);
        });
    }

    private void HandleAlterGame(MessageReader reader)
    {
        if (reader.ReadInt32() != GameId)
        {
            return;
        }

        if ((AlterGameTags)reader.ReadByte() == AlterGameTags.ChangePrivacy)
        {
            IsGamePublic = reader.ReadBoolean();
            Log.Info("Alter Public = " + (IsGamePublic ? "True" : "False"));
        }
        else
        {
            Log.Info("Alter unknown");
        }
    }

    private void HandleKickPlayer(MessageReader reader)
    {
        if (KickPlayerMessage.TryRead(reader, GameId, out var kick) && kick.ClientId == ClientId)
        {
            EnqueueDisconnect(kick.DisconnectReason, null);
        }
    }

    // A redirect moves the whole client to another server, so it is taken only where a server answers a connect:
    // reliably, and while the connect routine is still waiting for its reply.
    private void HandleRedirect(MessageReader reader, SendOption sendOption)
    {
        if (sendOption != SendOption.Reliable || !_connectRoutineRunning)
        {
            Log.Warning("VornNetClient: ignored a redirect " + (sendOption != SendOption.Reliable ? "sent unreliably" : "outside a connect"));
            return;
        }

        var address = AddressToString(reader.ReadUInt32());
        var port = reader.ReadUInt16();
        Enqueue(() =>
        {
            SetEndpoint(address, port);
            Log.Info($"Redirected to: {address}:{port}");
            StopAllCoroutines();
            Connect(Mode);
        });
    }

    private void HandleGameList(MessageReader reader)
    {
        var totals = new TotalGameData();
        var listings = new List<GameListing>();
        while (reader.BytesRemaining > 0)
        {
            var part = reader.ReadMessage();
            switch (part.Tag)
            {
                case 1:
                    totals.PerMapTotals = [part.ReadInt32(), part.ReadInt32(), part.ReadInt32()];
                    break;
                case 0:
                    while (part.BytesRemaining > 0)
                    {
                        listings.Add(GameListing.DeserializeV2(part.ReadMessage()));
                    }

                    break;
            }
        }

        Enqueue(() => OnGetGameList(totals, listings));
    }

    private void QueueGameData(MessageReader reader, SendOption sendOption)
    {
        if (InOnlineScene)
        {
            var copy = MessageReader.Get(reader);
            Enqueue(() => HandleGameData(copy));
            return;
        }

        // Before the online scene, state is lost; spawns and other reliable data wait until it is active.
        if (sendOption != SendOption.Reliable)
        {
            return;
        }

        var held = MessageReader.Get(reader);
        lock (_preSpawnDispatcher)
        {
            _preSpawnDispatcher.Add(() => HandleGameData(held));
        }
    }
}
