using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Records.Calls;

namespace Quorvane.Game.Records;

public sealed partial class GameData
{
    /// <summary>Written whole into the spawn, or as one nested message per dirty player tagged with its id.</summary>
    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WritePacked(_allPlayers.Count);
            foreach (var record in _allPlayers)
            {
                writer.Write(record.PlayerId);
                WriteBody(writer, record);
            }

            return true;
        }

        foreach (var record in _allPlayers)
        {
            if (IsDirtyBitSet(record.PlayerId))
            {
                writer.StartMessage(record.PlayerId);
                WriteBody(writer, record);
                writer.EndMessage();
            }
        }

        ClearDirtyBits();
        return true;
    }

    /// <summary>
    /// Applies a whole or partial state. Every body is read in full before it changes a record, so a state cut
    /// short raises the reader's error and leaves the records as the last complete body left them.
    /// </summary>
    public override void Deserialize(MessageReader reader, bool initialState)
    {
        if (initialState)
        {
            var count = reader.ReadPackedInt32();
            var read = new List<(byte Id, PlayerBody Body)>();
            for (var i = 0; i < count; i++)
            {
                var id = reader.ReadByte();
                read.Add((id, PlayerBody.Read(reader)));
            }

            foreach (var (id, body) in read)
            {
                var record = new PlayerInfo(id);
                body.ApplyTo(record);
                Append(record);
            }
        }
        else
        {
            while (reader.BytesRemaining > 0)
            {
                var message = reader.ReadMessage();
                var body = PlayerBody.Read(message);
                var record = Find(message.Tag);
                if (record == null)
                {
                    record = new PlayerInfo(message.Tag);
                    body.ApplyTo(record);
                    Append(record);
                }
                else
                {
                    body.ApplyTo(record);
                }
            }
        }

        RecomputeTaskCounts();
    }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if ((RpcCalls)callId == RpcCalls.SetTasks)
        {
            var call = SetTasksCall.Read(reader);
            SetTasks(call.PlayerId, call.TaskTypeIds);
        }
    }

    /// <summary>
    /// The player body. The count byte holds at most 255 tasks and exactly that many follow it: a longer list
    /// would otherwise wrap the count and leave the reader misaligned for the rest of the state.
    /// </summary>
    internal static void WriteBody(MessageWriter writer, PlayerInfo record)
    {
        writer.Write(record.PlayerName ?? string.Empty);
        writer.WritePacked(record.ColorId);
        writer.WritePacked(record.HatId);
        writer.WritePacked(record.PetId);
        writer.WritePacked(record.SkinId);
        var flags = 0;
        if (record.Disconnected)
        {
            flags |= 1;
        }

        if (record.IsImpostor)
        {
            flags |= 2;
        }

        if (record.IsDead)
        {
            flags |= 4;
        }

        writer.Write((byte)flags);
        var tasks = record.Tasks;
        var count = Math.Min(tasks?.Count ?? 0, byte.MaxValue);
        writer.Write((byte)count);
        for (var i = 0; i < count; i++)
        {
            writer.WritePacked(tasks![i].Id);
            writer.Write(tasks[i].Complete);
        }
    }

    private readonly record struct PlayerBody(string Name, int ColorId, uint HatId, uint PetId, uint SkinId, byte Flags, (uint Id, bool Complete)[] Tasks)
    {
        public static PlayerBody Read(MessageReader reader)
        {
            var name = reader.ReadString();
            var color = reader.ReadPackedInt32();
            var hat = reader.ReadPackedUInt32();
            var pet = reader.ReadPackedUInt32();
            var skin = reader.ReadPackedUInt32();
            var flags = reader.ReadByte();
            var tasks = new (uint, bool)[reader.ReadByte()];
            for (var i = 0; i < tasks.Length; i++)
            {
                var id = reader.ReadPackedUInt32();
                tasks[i] = (id, reader.ReadBoolean());
            }

            return new PlayerBody(name, color, hat, pet, skin, flags, tasks);
        }

        public void ApplyTo(PlayerInfo record)
        {
            record.PlayerName = Name;
            record.ColorId = ColorId;
            record.HatId = HatId;
            record.PetId = PetId;
            record.SkinId = SkinId;
            record.Disconnected = (Flags & 1) != 0;
            record.IsImpostor = (Flags & 2) != 0;
            record.IsDead = (Flags & 4) != 0;
            // The state carries no task kinds; the kinds the host's deal named stay, so every app knows what each
            // player was given.
            var tasks = new List<TaskInfo>(Tasks.Length);
            foreach (var (id, complete) in Tasks)
            {
                tasks.Add(new TaskInfo { Id = id, Complete = complete, TypeId = record.FindTaskById(id)?.TypeId ?? 0 });
            }

            record.Tasks = tasks;
        }
    }
}
