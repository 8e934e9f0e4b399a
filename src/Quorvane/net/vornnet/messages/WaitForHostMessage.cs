using Pellux;

namespace VornNet;

/// <summary>WaitForHost: the server tells a rejoining client its id and that the host has not come back yet.</summary>
public readonly record struct WaitForHostMessage(int GameId, int ClientId)
{
    /// <summary>Reads the message unless it is for another game than <paramref name="gameId"/>, which stops after the id.</summary>
    public static bool TryRead(MessageReader reader, int gameId, out WaitForHostMessage message)
    {
        message = default;
        if (reader.ReadInt32() != gameId)
        {
            return false;
        }

        message = new WaitForHostMessage(gameId, reader.ReadInt32());
        return true;
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.WaitForHost);
        writer.Write(GameId);
        writer.Write(ClientId);
        writer.EndMessage();
    }
}
