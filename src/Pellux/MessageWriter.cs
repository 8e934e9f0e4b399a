using System.Buffers.Binary;
using System.Text;

namespace Pellux;

/// <summary>
/// Builds one datagram: the send option in byte 0 (and, for <see cref="SendOption.Reliable"/>, two bytes reserved
/// for the reliable id), then nested tagged messages and little-endian values. Used by one thread at a time.
/// </summary>
public sealed class MessageWriter : IRecyclable
{
    /// <summary>Bytes in the buffer of every pooled writer; the buffer never grows.</summary>
    public const int BufferSize = 64000;

    public static readonly ObjectPool<MessageWriter> WriterPool = new(() => new MessageWriter(BufferSize));

    private readonly Stack<int> _messageStarts = new();

    // The furthest byte written since the last clear, so Clear zeroes only what was used.
    private int _dirtyLength;

    public MessageWriter(byte[] buffer)
    {
        Buffer = buffer;
    }

    public MessageWriter(int bufferSize)
        : this(new byte[bufferSize])
    {
    }

    /// <summary>The datagram being built; bytes past <see cref="Length"/> are not part of it.</summary>
    public byte[] Buffer { get; }

    /// <summary>Bytes of <see cref="Buffer"/> in use: the furthest position written.</summary>
    public int Length { get; private set; }

    /// <summary>Where the next value is written.</summary>
    public int Position { get; set; }

    public SendOption SendOption { get; private set; }

    /// <summary>Takes a writer from <see cref="WriterPool"/>, cleared for <paramref name="sendOption"/>.</summary>
    public static MessageWriter Get(SendOption sendOption = SendOption.None)
    {
        var output = WriterPool.GetObject();
        output.Clear(sendOption);
        return output;
    }

    public void Clear(SendOption sendOption)
    {
        int used = Math.Min(Math.Max(_dirtyLength, Length), Buffer.Length);
        Array.Clear(Buffer, 0, used);
        _dirtyLength = 0;
        _messageStarts.Clear();
        SendOption = sendOption;
        Buffer[0] = (byte)sendOption;
        Length = Position = sendOption == SendOption.Reliable ? 3 : 1;
    }

    public void Recycle()
    {
        _dirtyLength = Math.Max(_dirtyLength, Length);
        Position = Length = 0;
        WriterPool.PutObject(this);
    }

    public void StartMessage(byte typeFlag)
    {
        Reserve(3);
        int start = Position;
        _messageStarts.Push(start);
        Buffer[start] = 0;
        Buffer[start + 1] = 0;
        Buffer[start + 2] = typeFlag;
        Advance(3);
    }

    public void EndMessage()
    {
        if (!_messageStarts.TryPop(out int start))
        {
            throw new InvalidOperationException("There is no open message to end.");
        }

        BinaryPrimitives.WriteUInt16LittleEndian(Buffer.AsSpan(start), (ushort)(Position - start - 3));
    }

    public void CancelMessage()
    {
        if (!_messageStarts.TryPop(out int start))
        {
            throw new InvalidOperationException("There is no open message to cancel.");
        }

        _dirtyLength = Math.Max(_dirtyLength, Length);
        Position = Length = start;
    }

    /// <summary>True when more than <paramref name="expected"/> bytes follow the datagram header.</summary>
    public bool HasBytes(int expected)
    {
        int header = SendOption == SendOption.None ? 1 : 3;
        return Length > expected + header;
    }

    public void Write(bool value) => Write(value ? (byte)1 : (byte)0);

    public void Write(sbyte value) => Write((byte)value);

    public void Write(byte value)
    {
        Reserve(1);
        Buffer[Position] = value;
        Advance(1);
    }

    public void Write(ushort value)
    {
        Reserve(2);
        BinaryPrimitives.WriteUInt16LittleEndian(Buffer.AsSpan(Position), value);
        Advance(2);
    }

    public void Write(uint value)
    {
        Reserve(4);
        BinaryPrimitives.WriteUInt32LittleEndian(Buffer.AsSpan(Position), value);
        Advance(4);
    }

    public void Write(int value) => Write((uint)value);

    public void Write(float value)
    {
        Reserve(4);
        BinaryPrimitives.WriteSingleLittleEndian(Buffer.AsSpan(Position), value);
        Advance(4);
    }

    /// <summary>Writes the packed UTF-8 byte count, then the bytes; no terminator.</summary>
    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int count = Encoding.UTF8.GetByteCount(value);
        Reserve(PackedSize((uint)count) + count);
        WritePacked((uint)count);
        Encoding.UTF8.GetBytes(value, Buffer.AsSpan(Position, count));
        Advance(count);
    }

    public void WriteBytesAndSize(byte[] bytes) => WriteBytesAndSize(bytes, 0, bytes.Length);

    public void WriteBytesAndSize(byte[] bytes, int offset, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Reserve(PackedSize((uint)length) + length);
        WritePacked((uint)length);
        Write(bytes, offset, length);
    }

    public void Write(byte[] bytes) => Write(bytes, 0, bytes.Length);

    public void Write(byte[] bytes, int offset, int length) => Write(bytes.AsSpan(offset, length));

    public void Write(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(Buffer.AsSpan(Position));
        Advance(bytes.Length);
    }

    /// <summary>Writes an int as its unsigned 32-bit pattern, so a negative value takes five bytes.</summary>
    public void WritePacked(int value) => WritePacked((uint)value);

    public void WritePacked(uint value)
    {
        Reserve(PackedSize(value));
        while (value >= 0x80)
        {
            Buffer[Position] = (byte)((value & 0x7F) | 0x80);
            Advance(1);
            value >>= 7;
        }

        Buffer[Position] = (byte)value;
        Advance(1);
    }

    /// <summary>Appends another writer's bytes, with or without its datagram header.</summary>
    public void Write(MessageWriter msg, bool includeHeader)
    {
        int offset = 0;
        if (!includeHeader)
        {
            offset = msg.SendOption switch
            {
                SendOption.None => 1,
                SendOption.Reliable => 3,
                _ => 0,
            };
        }

        Write(msg.Buffer.AsSpan(offset, msg.Length - offset));
    }

    /// <summary>Appends the message a reader covers; a child reader's 3-byte header comes with it.</summary>
    public void CopyFrom(MessageReader target)
    {
        int offset = target.Tag == MessageReader.TopLevelTag ? target.Offset : target.Offset - 3;
        int length = target.Tag == MessageReader.TopLevelTag ? target.Length : target.Length + 3;
        if (offset < 0 || length < 0 || offset + length > target.Buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(target), "The reader's message is not wholly inside its buffer.");
        }

        Write(target.Buffer.AsSpan(offset, length));
    }

    public byte[] ToByteArray(bool includeHeader)
    {
        if (includeHeader)
        {
            return Buffer.AsSpan(0, Length).ToArray();
        }

        return SendOption switch
        {
            SendOption.None => Buffer.AsSpan(1, Length - 1).ToArray(),
            SendOption.Reliable => Buffer.AsSpan(3, Length - 3).ToArray(),
            _ => throw new NotImplementedException(),
        };
    }

    internal static int PackedSize(uint value)
    {
        int size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }

        return size;
    }

    private void Reserve(int count)
    {
        if (Position < 0 || count > Buffer.Length - Position)
        {
            throw new ArgumentOutOfRangeException(
                nameof(count),
                $"Writing {count} bytes at position {Position} passes the end of the {Buffer.Length}-byte buffer.");
        }
    }

    private void Advance(int count)
    {
        Position += count;
        if (Position > Length)
        {
            Length = Position;
        }
    }
}
