using Pellux;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Calls;

/// <summary>
/// UpdateSystem: an operation on a system with a payload of its own, asked of the host, naming the acting player's
/// object (0 for none). The payload runs to the end of the call.
/// </summary>
public readonly record struct UpdateSystemCall(SystemTypes System, uint PlayerNetId, byte[] Payload)
{
    public static UpdateSystemCall Read(MessageReader reader)
    {
        var system = (SystemTypes)reader.ReadByte();
        var player = reader.ReadPackedUInt32();
        return new UpdateSystemCall(system, player, reader.ReadBytes(reader.BytesRemaining));
    }

    public void Write(MessageWriter writer)
    {
        writer.Write((byte)System);
        writer.WritePacked(PlayerNetId);
        writer.Write(Payload);
    }
}
