using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>CompleteTask: the id of the player's task that is done.</summary>
public readonly record struct CompleteTaskCall(uint TaskId)
{
    public static CompleteTaskCall Read(MessageReader reader) => new(reader.ReadPackedUInt32());

    public void Write(MessageWriter writer) => writer.WritePacked(TaskId);
}
