/*
 * Builds the server's outgoing messages and sends them to one client or to all participants. Each
 * Write method gets a writer, fills one tagged message and hands it over, so whoever receives it
 * must see that it is recycled. SendAndRecycle and BroadcastAndRecycle do so themselves, while
 * SendTo and Broadcast leave the writer to their caller. Sends go through TrySend, which swallows
 * or logs a failure, so one broken connection does not keep the remaining clients from getting a
 * broadcast.
 */
using Engine.Diagnostics;
using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    /// <summary>
    /// Uses the same JoinGame tag as WriteSomeoneJoined, but the body holds only the reason, where
    /// that one starts with the game id.
    /// </summary>
    private static MessageWriter WriteJoinRefusal(DisconnectReasons reason)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.JoinGame);
        writer.Write((int)reason);
        writer.EndMessage();
        return writer;
    }

    private static MessageWriter WriteGameIdMessage(byte tag)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(tag);
        writer.Write(LocalGameId);
        writer.EndMessage();
        return writer;
    }

    private static MessageWriter WriteWaitForHost(Player receiver)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.WaitForHost);
        writer.Write(LocalGameId);
        writer.Write(receiver.Id);
        writer.EndMessage();
        return writer;
    }

    private MessageWriter WriteSomeoneJoined(Player joined)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.JoinGame);
        writer.Write(LocalGameId);
        writer.Write(joined.Id);
        writer.Write(HostId);
        writer.EndMessage();
        return writer;
    }

    // Called under the client-list lock.
    private MessageWriter WriteJoinedGame(Player receiver)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.JoinedGame);
        writer.Write(LocalGameId);
        writer.Write(receiver.Id);
        writer.Write(HostId);
        // The count must match the ids that follow, so it leaves out the receiver by the same test
        // as the loop: with three clients, the receiver among them, it writes 2 and then two ids.
        writer.WritePacked(_clients.Count(c => !ReferenceEquals(c, receiver)));
        foreach (var client in _clients)
        {
            if (!ReferenceEquals(client, receiver))
            {
                writer.WritePacked(client.Id);
            }
        }

        writer.EndMessage();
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
            // Runs whatever the send did, so the caller must not use the writer again.
            writer.Recycle();
        }
    }

    // Sends without letting a failure escape: a client already leaving is skipped quietly, anything else is logged.
    private static void TrySend(Player receiver, MessageWriter writer, string failure, bool withMessage)
    {
        try
        {
            receiver.Connection.Send(writer);
        }
        catch (Exception) when (IsLeaving(receiver))
        {
            // Its own departure, already under way on another thread, removes it next.
        }
        catch (Exception ex)
        {
            // The full exception is logged either way; withMessage only adds its message to the
            // first line.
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
            // One writer serves every receiver, so it goes back only after the whole loop.
            writer.Recycle();
        }
    }

    /// <summary>Sends an unchanged copy of a received message, its header included, to every participant but one.</summary>
    private void BroadcastCopy(MessageReader message, SendOption sendOption, Player? excluded)
    {
        var writer = MessageWriter.Get(sendOption);
        writer.CopyFrom(message);
        BroadcastAndRecycle(writer, excluded);
    }

    private void Broadcast(MessageWriter writer, Player? excluded)
    {
        // Held through the sends, because a list changed by another thread mid-loop would make the
        // foreach throw.
        lock (_clientsLock)
        {
            foreach (var client in _clients)
            {
                // A null exclusion matches no client, so everyone gets the message.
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
            var client = _clients.Find(c => c.Id == clientId);
            if (client == null)
            {
                // An id no longer in the list drops the message silently.
                return;
            }

            TrySend(client, writer, "VornNetServer::SendTo Exception", withMessage: false);
        }
    }
}
