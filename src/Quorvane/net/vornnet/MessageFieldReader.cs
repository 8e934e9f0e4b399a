using Pellux;

namespace VornNet;

/// <summary>The game-list forms' field reads over a received message, in place.</summary>
internal sealed class MessageFieldReader(MessageReader reader) : IMessageFieldReader
{
    public byte ReadByte() => reader.ReadByte();

    public bool ReadBoolean() => reader.ReadBoolean();

    public ushort ReadUInt16() => reader.ReadUInt16();

    public int ReadInt32() => reader.ReadInt32();

    public uint ReadUInt32() => reader.ReadUInt32();

    public float ReadSingle() => reader.ReadSingle();

    public int ReadPackedInt32() => reader.ReadPackedInt32();

    // A length too large to be real is as much a message cut short as one that runs past the end.
    public string ReadString()
    {
        try
        {
            return reader.ReadString();
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }
}
