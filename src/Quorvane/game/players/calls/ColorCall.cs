using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>CheckColor (the colour a player asks the host for) and SetColor (the colour the host gives it).</summary>
public readonly record struct ColorCall(byte ColorId)
{
    public static ColorCall Read(MessageReader reader) => new(reader.ReadByte());

    public void Write(MessageWriter writer) => writer.Write(ColorId);
}
