using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>SyncSettings: the host's game options as a record in the newest version.</summary>
public readonly record struct SyncSettingsCall(byte[] Options)
{
    public static SyncSettingsCall Read(MessageReader reader) => new(reader.ReadBytesAndSize());

    public void Write(MessageWriter writer) => writer.WriteBytesAndSize(Options);
}
