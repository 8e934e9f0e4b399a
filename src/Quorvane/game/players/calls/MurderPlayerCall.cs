using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>MurderPlayer: the net id of the killed player's object.</summary>
public readonly record struct MurderPlayerCall(uint TargetNetId)
{
    public static MurderPlayerCall Read(MessageReader reader) => new(reader.ReadPackedUInt32());

    public void Write(MessageWriter writer) => writer.WritePacked(TargetNetId);
}
