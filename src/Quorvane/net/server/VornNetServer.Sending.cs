/*
 * Builds the server's replies and delivers them to clients. Each Write method takes a writer from
 * the pool, fills it and returns it unsent, so its caller has to send it and then recycle it.
 * SendAndRecycle and BroadcastAndRecycle do both, while Broadcast and SendTo only send and leave
 * the writer with their caller. Deliveries end in TrySend, which logs or skips a failed send so
 * that one client's failure does not stop a broadcast to the rest.
 */
using Engine.Diagnostics;
using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    private static MessageWriter WriteJoinRefusal(DisconnectReasons reason)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        JoinGameReply.Refused(reason).Write(writer);
        return writer;
    }

    private static MessageWriter WriteHostGameReply()
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        new HostGameReply(LocalGameId).Write(writer);
        return writer;
    }

    private static MessageWriter WriteWaitForHost(Player receiver)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        new WaitForHostMessage(LocalGameId, receiver.Id).Write(writer);
        return writer;
    }

    /// <summary>
    /// The host id is read while the message is written, so a host elected afterwards is not in it.
    /// </summary>
    private MessageWriter WriteSomeoneJoined(Player joined)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        JoinGameReply.Joined(LocalGameId, joined.Id, HostId).Write(writer);
        return writer;
    }

    // Called under the client-list lock.
    private MessageWriter WriteJoinedGame(Player receiver)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        // Works whether or not the receiver is already in the list: with ids 2, 3 and 4 and
        // receiver 4, the result is 2 and 3.
        int[] others = [.. _clients.Where(c => !ReferenceEquals(c, receiver)).Select(c => c.Id)];
        new JoinedGameMessage(LocalGameId, receiver.Id, HostId, others).Write(writer);
        return writer;
    }

    // A connection that has ended is about to be removed by its own departure; a send to it is not a fault.
    private static bool IsLeaving(Player client) => client.Connection.State != ConnectionState.Connected;

    private static void SendAndRecycle(Player receiver, MessageWriter writer) =>
        SendLogged(receiver, writer, "VornNetServer::SendTo Exception: ");

    private static void SendLogged(Player receiver, MessageWriter writer, string failure)
    {
        try
        {
            TrySend(receiver, writer, failure, withMessage: true);
        }
        finally
        {
            writer.Recycle();
        }
    }

    // Sends without letting a failure escape: a client already leaving is skipped quietly, anything else is logged.
    private static void TrySend(Player receiver, MessageWriter writer, string failure, bool withMessage)
    {
        try
        {
            // The connection's state is examined only once the send has thrown, so a client that
            // drops during the send is covered too.
            receiver.Connection.Send(writer);
        }
        catch (Exception) when (IsLeaving(receiver))
        {
            // Its own departure, already under way on another thread, removes it next.
        }
        catch (Exception ex)
        {
            Log.Error(failure + (withMessage ? ex.Message : string.Empty) + Environment.NewLine + ex);
        }
    }

    private void BroadcastAndRecycle(MessageWriter writer, Player? excluded)
    {
        try
        {
            Broadcast(writer, excluded);
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>Sends an unchanged copy of a received message, its header included, to every participant but one.</summary>
    private void BroadcastCopy(MessageReader message, SendOption sendOption, Player? excluded)
    {
        // The caller picks the delivery mode; it is not taken from the received message.
        var writer = MessageWriter.Get(sendOption);
        writer.CopyFrom(message);
        BroadcastAndRecycle(writer, excluded);
    }

    private void Broadcast(MessageWriter writer, Player? excluded)
    {
        // Held across the sends, because a participant added or removed during the loop would make
        // the enumeration throw.
        lock (_clientsLock)
        {
            foreach (var client in _clients)
            {
                // A null exclusion matches nobody, so every participant gets the message.
                if (ReferenceEquals(client, excluded))
                {
                    continue;
                }

                TrySend(client, writer, "VornNetServer::Broadcast Exception", withMessage: false);
            }
        }
    }

    private void SendTo(MessageWriter writer, int clientId)
    {
        lock (_clientsLock)
        {
            // Searches participants only: a client that is connected but not joined, or has left,
            // is not found and the message is dropped silently.
            var client = _clients.Find(c => c.Id == clientId);
            if (client == null)
            {
                return;
            }

            TrySend(client, writer, "VornNetServer::SendTo Exception", withMessage: false);
        }
    }
}
