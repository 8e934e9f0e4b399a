using Pellux;

namespace VornNet;

/// <summary>
/// RemovePlayer from the host: it refuses a participant after the fact (a straggler at the match start). Without
/// a reason byte the server takes an error.
/// </summary>
public readonly record struct LateRejectionMessage(int GameId, int ClientId, DisconnectReasons Reason)
{
    /// <summary>Reads the message unless it is for another game than <paramref name="gameId"/>, which stops after the id.</summary>
    public static bool TryRead(MessageReader reader, int gameId, out LateRejectionMessage message)
    {
        message = default;
        if (reader.ReadInt32() != gameId)
        {
            return false;
        }

        var clientId = reader.ReadPackedInt32();
        var reason = reader.BytesRemaining > 0 ? (DisconnectReasons)reader.ReadByte() : DisconnectReasons.Error;
        message = new LateRejectionMessage(gameId, clientId, reason);
        return true;
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.RemovePlayer);
        writer.Write(GameId);
        writer.WritePacked(ClientId);
        writer.Write((byte)Reason);
        writer.EndMessage();
    }
}
