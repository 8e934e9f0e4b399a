using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>PlayAnimation: a task's ship effect, named by the task kind's value.</summary>
public readonly record struct PlayAnimationCall(byte AnimType)
{
    public static PlayAnimationCall Read(MessageReader reader) => new(reader.ReadByte());

    public void Write(MessageWriter writer) => writer.Write(AnimType);
}
