/*
 * Walks a byte array through IMessageFieldReader, so parsers can be tested without a transport
 * message. Fixed-size numbers are little-endian, and every read goes through Take, which checks
 * the bounds and advances Position.
 */
using System.Buffers.Binary;
using System.Text;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

/// <summary>Reads message fields from a byte array, raising InvalidDataException past its end.</summary>
internal sealed class SpanFieldReader(byte[] data) : IMessageFieldReader
{
    public int Position { get; private set; }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBoolean() => ReadByte() != 0;

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>
    /// Seven bits per byte, lowest group first, until a byte has its top bit clear or five bytes
    /// are read. FF FF FF FF 0F fills all 32 bits and gives -1.
    /// </summary>
    public int ReadPackedInt32()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        return (int)value;
    }

    public string ReadString()
    {
        var length = ReadPackedInt32();
        return Encoding.UTF8.GetString(Take(length));
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // A negative count can come from a packed string length. Position has not moved yet when
        // this throws.
        if (count < 0 || Position + count > data.Length)
        {
            throw new InvalidDataException("read past the end");
        }

        var span = data.AsSpan(Position, count);
        Position += count;
        return span;
    }
}
