using Pellux;

namespace Quorvane.Game.Records.Calls;

/// <summary>SetTasks: the host deals a player its tasks, one task type byte each in dealing order.</summary>
public readonly record struct SetTasksCall(byte PlayerId, byte[] TaskTypeIds)
{
    public static SetTasksCall Read(MessageReader reader)
    {
        var playerId = reader.ReadByte();
        return new SetTasksCall(playerId, reader.ReadBytesAndSize());
    }

    public void Write(MessageWriter writer)
    {
        writer.Write(PlayerId);
        writer.WriteBytesAndSize(TaskTypeIds);
    }
}
