using Pellux;
using Quorvane.Core.Vocabulary;

namespace VornNet;

/// <summary>EndGame: the host ends the match with its reason and whether an advert may show; the server relays it.</summary>
public readonly record struct EndGameMessage(int GameId, GameOverReason Reason, bool ShowAd)
{
    /// <summary>Opens the message and writes the game id, for a caller that writes the reason and the flag itself.</summary>
    public static void WriteStart(MessageWriter writer, int gameId)
    {
        writer.StartMessage(Tags.EndGame);
        writer.Write(gameId);
    }

    /// <summary>Reads the message unless it is for another game than <paramref name="gameId"/>, which stops after the id.</summary>
    public static bool TryRead(MessageReader reader, int gameId, out EndGameMessage message)
    {
        message = default;
        if (reader.ReadInt32() != gameId)
        {
            return false;
        }

        var reason = (GameOverReason)reader.ReadByte();
        message = new EndGameMessage(gameId, reason, reader.ReadBoolean());
        return true;
    }

    public void Write(MessageWriter writer)
    {
        WriteStart(writer, GameId);
        writer.Write((byte)Reason);
        writer.Write(ShowAd);
        writer.EndMessage();
    }
}
