using Pellux;

namespace VornNet;

/// <summary>RemovePlayer from the server: a participant left, who is host now, and why it left.</summary>
public readonly record struct RemovePlayerMessage(int GameId, int ClientId, int HostId, DisconnectReasons Reason)
{
    /// <summary>Reads the message unless it is for another game than <paramref name="gameId"/>, which stops after the id.</summary>
    public static bool TryRead(MessageReader reader, int gameId, out RemovePlayerMessage message)
    {
        message = default;
        if (reader.ReadInt32() != gameId)
        {
            return false;
        }

        var clientId = reader.ReadInt32();
        var hostId = reader.ReadInt32();
        message = new RemovePlayerMessage(gameId, clientId, hostId, (DisconnectReasons)reader.ReadByte());
        return true;
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.RemovePlayer);
        writer.Write(GameId);
        writer.Write(ClientId);
        writer.Write(HostId);
        writer.Write((byte)Reason);
        writer.EndMessage();
    }
}
