using Pellux;
using Quorvane.Core.Vocabulary;

namespace VornNet;

/// <summary>
/// HostGame from a client: the options of the game to create, in the servers' version of the record, and the chat
/// mode. The server's reply carries the new game's id (<see cref="HostGameReply"/>).
/// </summary>
public readonly record struct HostGameMessage(byte[] Options, QuickChatModes ChatMode)
{
    public static HostGameMessage Read(MessageReader reader)
    {
        var options = reader.ReadBytesAndSize();
        return new HostGameMessage(options, (QuickChatModes)reader.ReadByte());
    }

    public void Write(MessageWriter writer)
    {
        writer.StartMessage(Tags.HostGame);
        writer.WriteBytesAndSize(Options);
        writer.Write((byte)ChatMode);
        writer.EndMessage();
    }
}
