using Pellux;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Calls;

/// <summary>RepairSystem: a one-byte code for a system, asked of the host, naming the acting player's object (0 for none).</summary>
public readonly record struct RepairSystemCall(SystemTypes System, uint PlayerNetId, byte Code)
{
    public static RepairSystemCall Read(MessageReader reader)
    {
        var system = (SystemTypes)reader.ReadByte();
        var player = reader.ReadPackedUInt32();
        return new RepairSystemCall(system, player, reader.ReadByte());
    }

    public void Write(MessageWriter writer)
    {
        writer.Write((byte)System);
        writer.WritePacked(PlayerNetId);
        writer.Write(Code);
    }
}
