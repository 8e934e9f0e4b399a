using Engine.Diagnostics;
using Pellux;

namespace Quorvane.Game.Ship.Systems;

/// <summary>Reading helpers the system states share.</summary>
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
}
