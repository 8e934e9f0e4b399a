using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>EnterVent, ExitVent and BootFromVent: the id of the vent on the ship.</summary>
public readonly record struct VentCall(int VentId)
{
    public static VentCall Read(MessageReader reader) => new(reader.ReadPackedInt32());

    public void Write(MessageWriter writer) => writer.WritePacked(VentId);
}
