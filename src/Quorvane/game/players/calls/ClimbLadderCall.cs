using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>ClimbLadder: the ladder's id on the ship and the climb's 8-bit sequence id.</summary>
public readonly record struct ClimbLadderCall(byte LadderId, byte ClimbId)
{
    public static ClimbLadderCall Read(MessageReader reader)
    {
        var ladderId = reader.ReadByte();
        return new ClimbLadderCall(ladderId, reader.ReadByte());
    }

    public void Write(MessageWriter writer)
    {
        writer.Write(LadderId);
        writer.Write(ClimbId);
    }
}
