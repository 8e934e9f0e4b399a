/*
 * Receives each client's datagrams, splits them into messages and acts on them by tag. Joins,
 * kicks and departures go to the membership handlers, while starting or ending the game, kicking
 * and late rejection take effect only when the sender is the host. Game data goes through
 * HandleGameData, which checks membership, game id and size, and then FilterGameData, which asks
 * the sender check about each sub-message and builds the relay. Relays carry copied bytes, because
 * the received reader is recycled once its datagram is handled.
 */
using Engine.Diagnostics;
using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    private void OnDataReceived(Player sender, DataReceivedEventArgs e)
    {
        var reader = e.Message;
        try
        {
            // One datagram may hold several messages. A malformed one ends the loop, so those
            // after it are lost while those before it have already taken effect.
            while (reader.BytesRemaining > 0)
            {
                HandleMessage(sender, reader.ReadMessage(), e.SendOption);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            // Junk from the network is expected and may come in floods: one line per connection per interval.
            if (sender.TakeMalformedReport(Environment.TickCount64, out var suppressed))
            {
                var more = suppressed > 0 ? $" ({suppressed} more since the last report)" : string.Empty;
                Log.Warning($"VornNetServer: dropped a malformed datagram from client {sender}: {ex.Message}{more}");
            }
        }
        catch (Exception ex)
        {
            Log.Error("VornNetServer::OnDataReceived Exception" + Environment.NewLine + ex);
        }
        finally
        {
            // Runs on failure too, so no handler may keep the reader after it returns.
            reader.Recycle();
        }
    }

    private void HandleMessage(Player sender, MessageReader message, SendOption sendOption)
    {
        // A tag without a case is ignored, without a log line.
        switch (message.Tag)
        {
            case Tags.HostGame:
                Log.Info("Server got host game");
                SendAndRecycle(sender, WriteHostGameReply());
                break;

            case Tags.JoinGame:
                Log.Info("Server got join game");
                if (JoinGameMessage.Read(message).GameId == LocalGameId)
                {
                    HandleJoin(sender);
                }
                else
                {
                    SendAndRecycle(sender, WriteJoinRefusal(DisconnectReasons.GameNotFound));
                }

                break;

            case Tags.StartGame:
                if (StartGameMessage.Read(message).GameId == LocalGameId && sender.Id == HostId)
                {
                    // From here on HandleJoin refuses newcomers with GameStarted, until
                    // HandleEndGame sets Ended.
                    GameState = GameStates.Started;
                    BroadcastCopy(message, SendOption.Reliable, excluded: null);
                }

                break;

            case Tags.RemoveGame:
                if (message.ReadInt32() == LocalGameId)
                {
                    ClientDisconnect(sender);
                }

                break;

            case Tags.GameData:
            case Tags.GameDataTo:
                HandleGameData(sender, message, sendOption);
                break;

            case Tags.EndGame:
                if (message.ReadInt32() == LocalGameId)
                {
                    HandleEndGame(sender, message);
                }

                break;

            case Tags.RemovePlayer:
                // The host test comes first, so another client's message is not even parsed.
                if (sender.Id == HostId && LateRejectionMessage.TryRead(message, LocalGameId, out var rejection))
                {
                    HandleLateRejection(rejection.ClientId, rejection.Reason);
                }

                break;

            case Tags.KickPlayer:
                if (sender.Id == HostId && KickPlayerMessage.TryRead(message, LocalGameId, out var kick))
                {
                    HandleKick(kick.ClientId, kick.Ban);
                }

                break;
        }
    }

    private void HandleGameData(Player sender, MessageReader message, SendOption sendOption)
    {
        bool member;
        lock (_clientsLock)
        {
            member = _clients.Contains(sender);
        }

        if (!member)
        {
            // HandleEndGame clears the list, so data still under way from a finished match also
            // lands here; it is ignored, and only during a running match does it cost the
            // connection.
            if (GameState == GameStates.Started)
            {
                Log.Info("GameDataTo: Server didn't have client");
                sender.Connection.Disconnect("Sent game data without having joined");
            }

            return;
        }

        if (message.ReadInt32() != LocalGameId)
        {
            return;
        }

        // The -1 only fills the variable for GameData; the filter is given null in that case and
        // the broadcast does not use it.
        var targetId = message.Tag == Tags.GameDataTo ? message.ReadPackedInt32() : -1;

        // Checked before the sender check, which would otherwise learn owners from spawns that never go out.
        var relaySize = (sendOption == SendOption.Reliable ? 3 : 1) + 3 + message.Length;
        // A reliable message of 100 bytes counts as 3 + 3 + 100 = 106, an unreliable one as 104; a
        // sum equal to BufferSize still passes. A filtered relay holds a subset of the same bytes,
        // so this bounds it as well.
        if (relaySize > MessageWriter.BufferSize)
        {
            Log.Warning($"VornNetServer: dropped game data of {message.Length} bytes from client {sender.Id}: a relay holds at most {MessageWriter.BufferSize} bytes");
            return;
        }

        var relay = FilterGameData(sender, message, sendOption, message.Tag == Tags.GameDataTo ? targetId : null);
        if (relay == null)
        {
            return;
        }

        // The relay is still this method's after sending, so it is recycled here even when a send
        // throws.
        try
        {
            if (message.Tag == Tags.GameDataTo)
            {
                SendTo(relay, targetId);
            }
            else
            {
                Broadcast(relay, sender);
            }
        }
        finally
        {
            relay.Recycle();
        }
    }

    // The message as it may be relayed: copied unchanged when every sub-message passes, rebuilt from the ones
    // that pass (header bytes kept as received) when some do not, none when nothing is left. Drops are logged, one
    // line per kind per interval for each client.
    private MessageWriter? FilterGameData(Player sender, MessageReader message, SendOption sendOption, int? targetId)
    {
        // Marks the end of the header already read by the caller: the game id, 4 bytes, and for
        // GameDataTo the packed target id after it.
        var bodyStart = message.Position;
        // Read once, so that one message is judged against one host even if the role passes on
        // meanwhile.
        var hostId = HostId;
        List<MessageReader>? allowed = null;
        var dropped = 0;
        while (message.BytesRemaining > 0)
        {
            var sub = message.ReadMessage();
            // Sub-messages must be checked in the order sent: a host's spawn that passes records
            // owners, which a later despawn in the same message removes again.
            var refused = _senderCheck.CheckRefusal(sub, sender.Id, hostId, targetId);
            if (refused != null)
            {
                dropped++;
                // Quiet is tested first, so a quiet refusal neither uses up the interval's one
                // line nor adds to the suppressed count.
                if (!refused.Quiet && sender.TakeRefusalReport(refused.Kind, Environment.TickCount64, out var suppressed))
                {
                    var more = suppressed > 0 ? $" ({suppressed} more since the last report)" : string.Empty;
                    Log.Warning($"VornNetServer: dropped {refused.What} from client {sender.Id}, which may not send it{more}");
                }

                continue;
            }

            (allowed ??= []).Add(sub);
        }

        var writer = MessageWriter.Get(sendOption);
        // A message with no sub-messages at all also has nothing dropped, and is relayed as it
        // came.
        if (dropped == 0)
        {
            writer.CopyFrom(message);
            return writer;
        }

        if (allowed == null)
        {
            // The caller recycles only a relay it receives, so the unused writer has to go back
            // here.
            writer.Recycle();
            return null;
        }

        writer.StartMessage(message.Tag);
        // Position counts from the message's Offset, so bodyStart serves as the length of the
        // header to copy.
        writer.Write(message.Buffer.AsSpan(message.Offset, bodyStart));
        foreach (var sub in allowed)
        {
            // The check has moved the sub-message's read position, yet its whole content with its
            // own tag has to go out.
            writer.CopyFrom(sub);
        }

        writer.EndMessage();
        return writer;
    }
}
