using Pellux;

namespace VornNet;

/// <summary>JoinGame from a client: the game it asks to join.</summary>
public readonly record struct JoinGameMessage(int GameId)
{
    public static JoinGameMessage Read(MessageReader reader) => new(reader.ReadInt32());

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.JoinGame);
        writer.Write(GameId);
        writer.EndMessage();
    }
}
