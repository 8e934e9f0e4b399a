using Engine.Diagnostics;
using Pellux;

namespace Quorvane.Game.Ship.Systems;

/// <summary>Reading and writing helpers the system states share.</summary>
public static class SystemState
{
    /// <summary>
    /// A packed count of entries of <paramref name="entrySize"/> bytes; a count the message cannot hold comes from a
    /// broken or forged state and reads as 0, with a warning, instead of reading past the end.
    /// </summary>
    public static int ReadCount(MessageReader reader, int entrySize, string system)
    {
        var count = reader.ReadPackedInt32();
        if (count < 0 || (long)count * entrySize > reader.BytesRemaining)
        {
            Log.Warning($"{system}: dropped a state naming {count} entries in {reader.BytesRemaining} bytes");
            return 0;
        }

        return count;
    }

    /// <summary>A packed count, then one byte for each id in the order the collection gives them.</summary>
    public static void WriteIds(MessageWriter writer, IReadOnlyCollection<byte> ids)
    {
        writer.WritePacked(ids.Count);
        foreach (var id in ids)
        {
            writer.Write(id);
        }
    }

    /// <summary>
    /// Empties <paramref name="ids"/> and fills it from a packed count and one byte for each id. A count the message
    /// cannot hold is dropped with the warning <paramref name="dropped"/> makes of the count and the bytes left, and
    /// leaves the ids empty.
    /// </summary>
    public static void ReadIds(MessageReader reader, ICollection<byte> ids, Func<int, int, string> dropped)
    {
        ids.Clear();
        var count = reader.ReadPackedInt32();
        if (count < 0 || count > reader.BytesRemaining)
        {
            Log.Warning(dropped(count, reader.BytesRemaining));
            return;
        }

        for (var i = 0; i < count; i++)
        {
            ids.Add(reader.ReadByte());
        }
    }
}
