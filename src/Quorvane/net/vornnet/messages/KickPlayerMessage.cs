using Pellux;

namespace VornNet;

/// <summary>
/// KickPlayer: the host asks the server to remove a participant, and the server tells everyone. A reason byte
/// may follow; without one the receiver takes kicked or banned from the flag.
/// </summary>
public readonly record struct KickPlayerMessage(int GameId, int ClientId, bool Ban, DisconnectReasons? Reason = null)
{
    /// <summary>The reason the kicked client disconnects with.</summary>
    public DisconnectReasons DisconnectReason => Reason ?? (Ban ? DisconnectReasons.Banned : DisconnectReasons.Kicked);

    /// <summary>Reads the message unless it is for another game than <paramref name="gameId"/>, which stops after the id.</summary>
    public static bool TryRead(MessageReader reader, int gameId, out KickPlayerMessage message)
    {
        message = default;
        if (reader.ReadInt32() != gameId)
        {
            return false;
        }

        var clientId = reader.ReadPackedInt32();
        var ban = reader.ReadBoolean();
        DisconnectReasons? reason = reader.BytesRemaining > 0 ? (DisconnectReasons)reader.ReadByte() : null;
        message = new KickPlayerMessage(gameId, clientId, ban, reason);
        return true;
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.KickPlayer);
        writer.Write(GameId);
        writer.WritePacked(ClientId);
        writer.Write(Ban);
        if (Reason is { } reason)
        {
            writer.Write((byte)reason);
        }

        writer.EndMessage();
    }
}
