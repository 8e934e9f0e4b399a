using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>SetScanner: the medical scanner on or off, under the player's scanner count.</summary>
public readonly record struct SetScannerCall(bool On, byte Count)
{
    public static SetScannerCall Read(MessageReader reader)
    {
        var on = reader.ReadBoolean();
        return new SetScannerCall(on, reader.ReadByte());
    }

    public void Write(MessageWriter writer)
    {
        writer.Write(On);
        writer.Write(Count);
    }
}
