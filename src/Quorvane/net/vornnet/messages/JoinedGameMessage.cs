using Pellux;

namespace VornNet;

/// <summary>JoinedGame: the server tells a joiner its own id, the host's and the ids of everyone else in the game.</summary>
public readonly record struct JoinedGameMessage(int GameId, int ClientId, int HostId, IReadOnlyList<int> OtherClients)
{
    /// <summary>
    /// Reads the whole message unless it is for another game than <paramref name="gameId"/>, which stops after the
    /// id; a message cut short throws before the caller has changed anything.
    /// </summary>
    public static bool TryRead(MessageReader reader, int gameId, out JoinedGameMessage message)
    {
        message = default;
        if (reader.ReadInt32() != gameId)
        {
            return false;
        }

        var clientId = reader.ReadInt32();
        var hostId = reader.ReadInt32();
        var count = reader.ReadPackedInt32();
        var others = new List<int>();
        for (var i = 0; i < count; i++)
        {
            others.Add(reader.ReadPackedInt32());
        }

        message = new JoinedGameMessage(gameId, clientId, hostId, others);
        return true;
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.JoinedGame);
        writer.Write(GameId);
        writer.Write(ClientId);
        writer.Write(HostId);
        writer.WritePacked(OtherClients.Count);
        foreach (var other in OtherClients)
        {
            writer.WritePacked(other);
        }

        writer.EndMessage();
    }
}
