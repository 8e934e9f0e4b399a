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
        foreach (var field in GameOptionFields.All)
        {
            if (version >= field.Version)
            {
                field.Write(writer, this);
            }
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
        var options = new GameOptionsData();
        var fields = GameOptionFields.All;
        var i = 0;
        byte version;
        try
        {
            version = reader.ReadByte();
            for (; i < fields.Length && fields[i].Version < 2; i++)
            {
                fields[i].Read(reader, options);
            }
        }
        catch (Exception e) when (isEndOfData(e))
        {
            return null;
        }

        try
        {
            for (; i < fields.Length; i++)
            {
                if (version >= fields[i].Version)
                {
                    fields[i].Read(reader, options);
                }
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
