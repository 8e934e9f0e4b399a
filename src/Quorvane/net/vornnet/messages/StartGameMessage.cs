using Pellux;

namespace VornNet;

/// <summary>StartGame: the host starts the match of its game; the server relays it to everyone unchanged.</summary>
public readonly record struct StartGameMessage(int GameId)
{
    public static StartGameMessage Read(MessageReader reader) => new(reader.ReadInt32());

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.StartGame);
        writer.Write(GameId);
        writer.EndMessage();
    }
}
