using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>SetStartCounter: the lobby countdown's seconds (-1 clears it) under a sequence number that only grows.</summary>
public readonly record struct StartCounterCall(int Sequence, sbyte SecondsLeft)
{
    public static StartCounterCall Read(MessageReader reader)
    {
        var sequence = reader.ReadPackedInt32();
        return new StartCounterCall(sequence, reader.ReadSByte());
    }

    public void Write(MessageWriter writer)
    {
        writer.WritePacked(Sequence);
        writer.Write(SecondsLeft);
    }
}
