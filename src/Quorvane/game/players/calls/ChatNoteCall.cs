using Pellux;
using Quorvane.Game.Records;

namespace Quorvane.Game.Players.Calls;

/// <summary>SendChatNote: a note about a player (the player's id, then the note's kind), which the host posts.</summary>
public readonly record struct ChatNoteCall(byte PlayerId, ChatNoteTypes Note)
{
    public static ChatNoteCall Read(MessageReader reader) => new(reader.ReadByte(), (ChatNoteTypes)reader.ReadByte());

    public void Write(MessageWriter writer)
    {
        writer.Write(PlayerId);
        writer.Write((byte)Note);
    }
}
