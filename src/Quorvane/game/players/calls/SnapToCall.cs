using System.Numerics;
using Pellux;
using Quorvane.Game.Players.Movement;

namespace Quorvane.Game.Players.Calls;

/// <summary>SnapTo: where the player jumps to, in its transform's quantised ranges, and the state sequence it jumps at.</summary>
public readonly record struct SnapToCall(Vector2 Position, ushort Sequence)
{
    public static SnapToCall Read(MessageReader reader, CustomNetworkTransform transform)
    {
        var position = transform.ReadVector2(reader);
        return new SnapToCall(position, reader.ReadUInt16());
    }

    public void Write(MessageWriter writer, CustomNetworkTransform transform)
    {
        transform.WriteVector2(writer, Position);
        writer.Write(Sequence);
    }
}
