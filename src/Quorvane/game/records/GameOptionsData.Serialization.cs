using VornNet;

namespace Quorvane.Game.Records;

public sealed partial class GameOptionsData
{
    /// <summary>
    /// The record in format <paramref name="version"/>: 0 and 1 give the 41-byte form, 2 adds the emergency cooldown
    /// (42 bytes), 3 the two display switches (44), 4 and above the last two fields (46). The version byte written
    /// is the argument itself.
    /// </summary>
    public byte[] ToBytes(byte version)
    {
        using var stream = new MemoryStream(46);
        using (var writer = new BinaryWriter(stream))
        {
            Serialize(writer, version);
        }

        return stream.ToArray();
    }

    /// <summary>Writes the record little-endian; fields written as one byte keep their low 8 bits.</summary>
    public void Serialize(BinaryWriter writer, byte version)
    {
        writer.Write(version);
        writer.Write((byte)MaxPlayers);
        writer.Write((uint)Keywords);
        writer.Write(MapId);
        writer.Write(PlayerSpeedMod);
        writer.Write(CrewLightMod);
        writer.Write(ImpostorLightMod);
        writer.Write(KillCooldown);
        writer.Write((byte)NumCommonTasks);
        writer.Write((byte)NumLongTasks);
        writer.Write((byte)NumShortTasks);
        writer.Write(NumEmergencyMeetings);
        writer.Write((byte)NumImpostors);
        writer.Write((byte)KillDistance);
        writer.Write(DiscussionTime);
        writer.Write(VotingTime);
        writer.Write(IsDefaults);
        if (version > 1)
        {
            writer.Write((byte)EmergencyCooldown);
        }

        if (version > 2)
        {
            writer.Write(ConfirmImpostor);
            writer.Write(VisualTasks);
        }

        if (version > 3)
        {
            writer.Write(AnonymousVotes);
            writer.Write((byte)TaskBarMode);
        }
    }

    /// <summary>A record from its bytes; never null: bytes too short for the first version give the defaults.</summary>
    public static GameOptionsData FromBytes(ReadOnlySpan<byte> bytes)
    {
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        using var reader = new BinaryReader(stream);
        return Deserialize(reader) ?? new GameOptionsData();
    }

    /// <summary>
    /// Reads a record of any version from a byte stream. Null when the stream ends inside the first version's
    /// fields; when it ends later, the fields read so far are kept and the rest keep their defaults.
    /// </summary>
    public static GameOptionsData? Deserialize(BinaryReader reader) =>
        Deserialize(new StreamFields(reader), static e => e is EndOfStreamException);

    /// <summary>As the byte-stream form, reading in place from a received message (old-style game-list entries).</summary>
    public static GameOptionsData? Deserialize(Pellux.MessageReader reader) => Deserialize(new MessageFieldReader(reader));

    internal static GameOptionsData? Deserialize(IMessageFieldReader reader) =>
        Deserialize(reader, static e => e is InvalidDataException);

    private static GameOptionsData? Deserialize(IMessageFieldReader reader, Func<Exception, bool> isEndOfData)
    {
        GameOptionsData options;
        byte version;
        try
        {
            version = reader.ReadByte();
            options = new GameOptionsData
            {
                MaxPlayers = reader.ReadByte(),
                Keywords = (GameKeywords)reader.ReadUInt32(),
                MapId = reader.ReadByte(),
                PlayerSpeedMod = reader.ReadSingle(),
                CrewLightMod = reader.ReadSingle(),
                ImpostorLightMod = reader.ReadSingle(),
                KillCooldown = reader.ReadSingle(),
                NumCommonTasks = reader.ReadByte(),
                NumLongTasks = reader.ReadByte(),
                NumShortTasks = reader.ReadByte(),
                NumEmergencyMeetings = reader.ReadInt32(),
                NumImpostors = reader.ReadByte(),
                KillDistance = reader.ReadByte(),
                DiscussionTime = reader.ReadInt32(),
                VotingTime = reader.ReadInt32(),
                IsDefaults = reader.ReadBoolean(),
            };
        }
        catch (Exception e) when (isEndOfData(e))
        {
            return null;
        }

        try
        {
            if (version > 1)
            {
                options.EmergencyCooldown = reader.ReadByte();
            }

            if (version > 2)
            {
                options.ConfirmImpostor = reader.ReadBoolean();
                options.VisualTasks = reader.ReadBoolean();
            }

            if (version > 3)
            {
                options.AnonymousVotes = reader.ReadBoolean();
                options.TaskBarMode = (TaskBarMode)reader.ReadByte();
            }
        }
        catch (Exception e) when (isEndOfData(e))
        {
            // A record cut inside the later versions' fields keeps what it has; the rest stay at their defaults.
        }

        return options;
    }

    private sealed class StreamFields(BinaryReader reader) : IMessageFieldReader
    {
        public byte ReadByte() => reader.ReadByte();

        // Any non-zero byte is true, as BinaryReader.ReadBoolean also reads it.
        public bool ReadBoolean() => reader.ReadByte() != 0;

        public ushort ReadUInt16() => reader.ReadUInt16();

        public int ReadInt32() => reader.ReadInt32();

        public uint ReadUInt32() => reader.ReadUInt32();

        public float ReadSingle() => reader.ReadSingle();

        public int ReadPackedInt32() => reader.Read7BitEncodedInt();

        public string ReadString() => reader.ReadString();
    }
}
