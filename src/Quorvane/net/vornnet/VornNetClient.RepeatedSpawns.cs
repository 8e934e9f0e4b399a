using Pellux;

namespace VornNet;

// A newcomer hears of some objects twice: the host's initial data holds every object it has, and the newcomer also
// gets the stream spawns that the host sent after the server let the newcomer in, or wrote before the initial data
// and sends with its next batch. Neither side can tell the other which ones overlap, so the receiver lets the second
// copy go: applying it would make a second character for the owner or a second set of game records, and its state
// is no newer than what the first copy and the data that followed it gave.
public abstract partial class VornNetClient
{
    private readonly Dictionary<uint, SpawnHeader> _spawnsUnderway = [];

    /// <summary>
    /// The template, owner, flags and component ids of the spawn whose spawn id and owner were just read, with the
    /// reader's position kept; null for a spawn without components or one cut short, which the spawn routine reports.
    /// </summary>
    private static SpawnHeader? PeekSpawnHeader(uint spawnId, int ownerId, MessageReader reader)
    {
        var start = reader.Position;
        try
        {
            var flags = (SpawnFlags)reader.ReadByte();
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

            return new SpawnHeader(spawnId, ownerId, flags, ids);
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

    /// <summary>The spawn repeats one this client has applied, or is still applying (loading its template or waiting for its owner).</summary>
    private bool IsRepeatedSpawn(SpawnHeader spawn)
    {
        var ids = spawn.NetIds;
        if (_spawnsUnderway.TryGetValue(ids[0], out var underway))
        {
            return underway.Matches(spawn);
        }

        if (!_allObjectsFast.TryGetValue(ids[0], out var root) || root == null
            || root.SpawnId != spawn.SpawnId || root.OwnerId != spawn.OwnerId || root.SpawnFlags != spawn.Flags)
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

    /// <summary>Marks the spawn as being applied until <see cref="EndSpawnUnderway"/>; false when another holds its first id.</summary>
    private bool BeginSpawnUnderway(SpawnHeader spawn) => _spawnsUnderway.TryAdd(spawn.NetIds[0], spawn);

    private void EndSpawnUnderway(SpawnHeader spawn)
    {
        // A disconnect empties the map; a later game's spawn of the same id may hold the entry by then, and keeps it.
        if (_spawnsUnderway.TryGetValue(spawn.NetIds[0], out var held) && ReferenceEquals(held, spawn))
        {
            _spawnsUnderway.Remove(spawn.NetIds[0]);
        }
    }

    private sealed class SpawnHeader(uint spawnId, int ownerId, SpawnFlags flags, uint[] netIds)
    {
        public uint SpawnId { get; } = spawnId;

        public int OwnerId { get; } = ownerId;

        public SpawnFlags Flags { get; } = flags;

        public uint[] NetIds { get; } = netIds;

        public bool Matches(SpawnHeader other) =>
            SpawnId == other.SpawnId && OwnerId == other.OwnerId && Flags == other.Flags && NetIds.AsSpan().SequenceEqual(other.NetIds);
    }
}
