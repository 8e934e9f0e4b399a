using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>SetInfected: the player ids of the match's impostors.</summary>
public readonly record struct SetInfectedCall(byte[] Impostors)
{
    public static SetInfectedCall Read(MessageReader reader) => new(reader.ReadBytesAndSize());

    public void Write(MessageWriter writer) => writer.WriteBytesAndSize(Impostors);
}
