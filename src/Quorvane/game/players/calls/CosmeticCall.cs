using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>SetHat, SetSkin and SetPet: the catalogue id of the item the player now wears.</summary>
public readonly record struct CosmeticCall(uint ItemId)
{
    public static CosmeticCall Read(MessageReader reader) => new(reader.ReadPackedUInt32());

    public void Write(MessageWriter writer) => writer.WritePacked(ItemId);
}
