using Pellux;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Calls;

/// <summary>CloseDoorsOfType: the room whose doors a sabotage shuts, asked of the host.</summary>
public readonly record struct CloseDoorsCall(SystemTypes Room)
{
    public static CloseDoorsCall Read(MessageReader reader) => new((SystemTypes)reader.ReadByte());

    public void Write(MessageWriter writer) => writer.Write((byte)Room);
}
