/*
 * Carries one chat line over the network; Read must take exactly the string that Write puts.
 */
using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>SendChat: one free-text chat line.</summary>
public readonly record struct SendChatCall(string Text)
{
    public static SendChatCall Read(MessageReader reader) => new(reader.ReadString());

    public void Write(MessageWriter writer) => writer.Write(Text);
}
