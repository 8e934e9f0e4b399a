using Pellux;

namespace VornNet;

/// <summary>
/// JoinGame from the server: either a refusal (its first int is a disconnect reason, with a text after a custom
/// one) or the news that a participant joined the game, with the host's id. A reply for another game carries only
/// its game id as far as the reader is concerned.
/// </summary>
public readonly record struct JoinGameReply(DisconnectReasons? Refusal, string? CustomText, int GameId, int ClientId, int HostId)
{
    public static JoinGameReply Refused(DisconnectReasons reason, string? customText = null) => new(reason, customText, 0, 0, 0);

    public static JoinGameReply Joined(int gameId, int clientId, int hostId) => new(null, null, gameId, clientId, hostId);

    /// <summary>Reads the reply; for a game other than <paramref name="gameId"/> it stops after the id.</summary>
    public static JoinGameReply Read(MessageReader reader, int gameId)
    {
        var first = reader.ReadInt32();
        if (VornNetClient.DisconnectReasonsList.Contains((DisconnectReasons)first))
        {
            var reason = (DisconnectReasons)first;
            var text = reason == DisconnectReasons.Custom ? (reader.BytesRemaining > 0 ? reader.ReadString() : string.Empty) : null;
            return Refused(reason, text);
        }

        return first != gameId ? Joined(first, 0, 0) : Joined(first, reader.ReadInt32(), reader.ReadInt32());
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.JoinGame);
        if (Refusal is { } reason)
        {
            writer.Write((int)reason);
            if (CustomText != null)
            {
                writer.Write(CustomText);
            }
        }
        else
        {
            writer.Write(GameId);
            writer.Write(ClientId);
            writer.Write(HostId);
        }

        writer.EndMessage();
    }
}
