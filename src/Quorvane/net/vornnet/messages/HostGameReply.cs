using Pellux;

namespace VornNet;

/// <summary>HostGame from the server: the id of the game it created for the asking client.</summary>
public readonly record struct HostGameReply(int GameId)
{
    public static HostGameReply Read(MessageReader reader) => new(reader.ReadInt32());

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.HostGame);
        writer.Write(GameId);
        writer.EndMessage();
    }
}
