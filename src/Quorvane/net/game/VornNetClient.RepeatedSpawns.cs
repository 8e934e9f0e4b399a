using Pellux;

namespace VornNet;

// A newcomer hears of some objects twice: the host's initial data holds every object it has, and the newcomer also
// gets the stream spawns that the host sent after the server let the newcomer in, or wrote before the initial data
// and sends with its next batch. Neither side can tell the other which ones overlap, so the receiver lets the second
// copy go: applying it would make a second character for the owner or a second set of game records, and its state
// is no newer than what the first copy and the data that followed it gave.
public abstract partial class VornNetClient
{
    private readonly Dictionary<uint, SpawnUnderway> _spawnsUnderway = [];

    /// <summary>
    /// The spawn whose spawn id and owner were just read repeats one this client has applied, or is still applying
    /// (loading its template or waiting for its owner): same template, owner, flags and component ids. The reader's
    /// position is kept.
    /// </summary>
    private bool IsRepeatedSpawn(uint spawnId, int ownerId, MessageReader reader)
    {
        var ids = PeekSpawnIds(reader, out var flags);
        if (ids == null)
        {
            return false;
        }

        if (_spawnsUnderway.TryGetValue(ids[0], out var underway))
        {
            return underway.SpawnId == spawnId && underway.OwnerId == ownerId && underway.Flags == flags && underway.NetIds.AsSpan().SequenceEqual(ids);
        }

        if (!_allObjectsFast.TryGetValue(ids[0], out var root) || root == null
            || root.SpawnId != spawnId || root.OwnerId != ownerId || root.SpawnFlags != (SpawnFlags)flags)
        {
            return false;
        }

        var components = NetComponentsOf(root.GameObject);
        if (components.Count != ids.Length || !ReferenceEquals(components[0], root))
        {
            return false;
        }

        for (var i = 1; i < ids.Length; i++)
        {
            if (components[i].NetId != ids[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Marks a spawn as being applied until <see cref="EndSpawnUnderway"/>; null when it has no components to mark.</summary>
    private SpawnUnderway? BeginSpawnUnderway(uint spawnId, int ownerId, MessageReader reader)
    {
        var ids = PeekSpawnIds(reader, out var flags);
        if (ids == null || !_spawnsUnderway.TryAdd(ids[0], new SpawnUnderway(spawnId, ownerId, flags, ids)))
        {
            return null;
        }

        return _spawnsUnderway[ids[0]];
    }

    private void EndSpawnUnderway(SpawnUnderway? underway)
    {
        // A disconnect empties the map; a later game's spawn of the same id then holds the entry and keeps it.
        if (underway != null && _spawnsUnderway.TryGetValue(underway.NetIds[0], out var held) && ReferenceEquals(held, underway))
        {
            _spawnsUnderway.Remove(underway.NetIds[0]);
        }
    }

    // The flags and component ids that follow the owner, skipping the states; null for a spawn without components or
    // one cut short, which the spawn routine reports itself.
    private static uint[]? PeekSpawnIds(MessageReader reader, out byte flags)
    {
        flags = 0;
        var start = reader.Position;
        try
        {
            flags = reader.ReadByte();
            var count = reader.ReadPackedInt32();
            if (count <= 0 || count > reader.BytesRemaining)
            {
                return null;
            }

            var ids = new uint[count];
            for (var i = 0; i < count; i++)
            {
                ids[i] = reader.ReadPackedUInt32();
                reader.ReadMessage();
            }

            return ids;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        finally
        {
            reader.Position = start;
        }
    }

    private sealed class SpawnUnderway(uint spawnId, int ownerId, byte flags, uint[] netIds)
    {
        public uint SpawnId { get; } = spawnId;

        public int OwnerId { get; } = ownerId;

        public byte Flags { get; } = flags;

        public uint[] NetIds { get; } = netIds;
    }
}
