using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>CheckName (the name a player asks the host for) and SetName (the name the host gives it).</summary>
public readonly record struct NameCall(string Name)
{
    public static NameCall Read(MessageReader reader) => new(reader.ReadString());

    public void Write(MessageWriter writer) => writer.Write(Name);
}
