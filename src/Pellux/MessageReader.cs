using System.Buffers.Binary;
using System.Text;

namespace Pellux;

/// <summary>
/// A view of one message, or of a whole datagram, inside a byte buffer. Every read stops at the end of the
/// covered message with an <see cref="InvalidDataException"/>. Used by one thread at a time.
/// </summary>
public sealed class MessageReader : IRecyclable
{
    /// <summary>The tag of a reader over a whole datagram or buffer rather than a nested message.</summary>
    public const byte TopLevelTag = byte.MaxValue;

    public static readonly ObjectPool<MessageReader> ReaderPool = new(() => new MessageReader());

    // Children made by ReadMessage are only valid while the buffer's owner is out of the pool, so the owner keeps
    // them and hands them out again for its next message instead of allocating new ones.
    private const int MaxKeptChildren = 256;

    private readonly MessageReader _owner;
    private List<MessageReader>? _children;
    private int _childrenInUse;
    private int _position;
    private int _offset;
    private int _length;

    // The furthest buffer index covered since the buffer was last zeroed; everything past it is already zero.
    private int _usedExtent;

    public MessageReader()
    {
        _owner = this;
    }

    private MessageReader(MessageReader owner)
    {
        _owner = owner;
    }

    public byte[] Buffer { get; internal set; } = [];

    /// <summary>Tag of the covered message; <see cref="TopLevelTag"/> for a top-level reader.</summary>
    public byte Tag { get; set; }

    /// <summary>Payload bytes of the covered message, its header excluded.</summary>
    public int Length
    {
        get => _length;
        set
        {
            _length = value;
            NoteUsed();
        }
    }

    /// <summary>Index in <see cref="Buffer"/> where the covered payload starts.</summary>
    public int Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            NoteUsed();
        }
    }

    public MessageReader? Parent { get; private set; }

    /// <summary>Read position relative to <see cref="Offset"/>.</summary>
    public int Position
    {
        get => _position;
        set => _position = value;
    }

    public int BytesRemaining => _length - _position;

    private int ReadHead => _offset + _position;

    /// <summary>A pooled reader over <paramref name="buffer"/> itself; the array belongs to the reader afterwards.</summary>
    public static MessageReader Get(byte[] buffer)
    {
        var output = ReaderPool.GetObject();
        output.Buffer = buffer;
        output._usedExtent = buffer.Length;
        output._offset = 0;
        output._position = 0;
        output._length = buffer.Length;
        output.Tag = TopLevelTag;
        output.Parent = null;
        return output;
    }

    /// <summary>A pooled deep copy of <paramref name="source"/> with its own buffer.</summary>
    public static MessageReader Get(MessageReader source)
    {
        var output = GetSized(source.Buffer.Length);
        int used = Math.Clamp(Math.Max(source._offset + source._length, source.ReadHead), 0, source.Buffer.Length);
        source.Buffer.AsSpan(0, used).CopyTo(output.Buffer);
        output._usedExtent = Math.Max(output._usedExtent, used);
        output._offset = source._offset;
        output._position = source._position;
        output._length = source._length;
        output.Tag = source.Tag;
        return output;
    }

    /// <summary>A pooled reader whose zero-filled buffer holds at least <paramref name="minSize"/> bytes.</summary>
    /// <remarks><see cref="Length"/> is left for the caller to set.</remarks>
    public static MessageReader GetSized(int minSize)
    {
        var output = ReaderPool.GetObject();
        if (output.Buffer.Length >= minSize)
        {
            Array.Clear(output.Buffer, 0, Math.Min(output._usedExtent, output.Buffer.Length));
        }
        else
        {
            output.Buffer = new byte[minSize];
        }

        output._usedExtent = 0;
        output._offset = 0;
        output._position = 0;
        output.Tag = TopLevelTag;
        output.Parent = null;
        return output;
    }

    public void Recycle()
    {
        Parent = null;
        if (_owner == this)
        {
            _childrenInUse = 0;
        }

        ReaderPool.PutObject(this);
    }

    /// <summary>
    /// A reader over the next nested message, sharing this reader's buffer; valid until the reader that owns the
    /// buffer is recycled. Recycling it is harmless and not needed.
    /// </summary>
    public MessageReader ReadMessage()
    {
        int remaining = BytesRemaining;
        if (remaining < 3)
        {
            throw new InvalidDataException($"ReadMessage header is longer than message length: 3 of {remaining}");
        }

        int head = ReadHead;
        CheckInBuffer(head, 3);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(Buffer.AsSpan(head));
        byte tag = Buffer[head + 2];
        if (remaining < length + 3)
        {
            throw new InvalidDataException(
                $"Message Length at Position {head} is longer than message length: {length + 3} of {remaining}");
        }

        var child = _owner.TakeChild();
        child.Parent = this;
        child.Buffer = Buffer;
        child.Tag = tag;
        child._offset = head + 3;
        child._length = length;
        child._position = 0;
        _position += length + 3;
        return child;
    }

    /// <summary>A pooled reader holding its own copy of the next nested message's payload.</summary>
    public MessageReader ReadMessageAsNewBuffer()
    {
        int remaining = BytesRemaining;
        if (remaining < 3)
        {
            throw new InvalidDataException($"ReadMessage header is longer than message length: 3 of {remaining}");
        }

        int length = ReadUInt16();
        byte tag = ReadByte();
        if (BytesRemaining < length)
        {
            throw new InvalidDataException(
                $"Message Length at Position {ReadHead} is longer than message length: {length} of {BytesRemaining}");
        }

        var output = GetSized(length);
        output.Parent = this;
        CheckInBuffer(ReadHead, length);
        Buffer.AsSpan(ReadHead, length).CopyTo(output.Buffer);
        output.Tag = tag;
        output.Length = length;
        _position += length;
        return output;
    }

    public bool ReadBoolean() => ReadByte() != 0;

    public sbyte ReadSByte() => (sbyte)ReadByte();

    public byte ReadByte() => Buffer[Take(1)];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Buffer.AsSpan(Take(2)));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Buffer.AsSpan(Take(4)));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Buffer.AsSpan(Take(4)));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Buffer.AsSpan(Take(4)));

    public uint ReadPackedUInt32()
    {
        uint output = 0;
        int shift = 0;
        while (BytesRemaining > 0)
        {
            byte b = ReadByte();
            output |= (uint)(b & 0x7F) << (shift & 31);
            shift += 7;
            if ((b & 0x80) == 0)
            {
                return output;
            }
        }

        throw new InvalidDataException("Read length is longer than message length.");
    }

    public int ReadPackedInt32() => (int)ReadPackedUInt32();

    /// <summary>Reads a packed UTF-8 byte count and the bytes; malformed UTF-8 decodes to U+FFFD.</summary>
    public string ReadString()
    {
        int start = _position;
        int count = ReadCount();
        try
        {
            int at = Take(count);
            return Encoding.UTF8.GetString(Buffer, at, count);
        }
        catch
        {
            _position = start;
            throw;
        }
    }

    public byte[] ReadBytesAndSize()
    {
        int start = _position;
        int count = ReadCount();
        try
        {
            return ReadBytes(count);
        }
        catch
        {
            _position = start;
            throw;
        }
    }

    public byte[] ReadBytes(int length)
    {
        if (length < 0)
        {
            throw new ArgumentException($"Cannot read a negative number of bytes: {length}", nameof(length));
        }

        int at = Take(length);
        return Buffer.AsSpan(at, length).ToArray();
    }

    private int ReadCount()
    {
        int start = _position;
        uint count = ReadPackedUInt32();
        if (count > int.MaxValue)
        {
            _position = start;
            throw new ArgumentException($"A length of {count} bytes is not possible.");
        }

        return (int)count;
    }

    // Checks that the next count bytes lie inside the covered message (and the buffer), then consumes them.
    private int Take(int count)
    {
        int remaining = BytesRemaining;
        if (count > remaining)
        {
            throw new InvalidDataException($"Read length is longer than message length: {count} of {remaining}");
        }

        int at = ReadHead;
        CheckInBuffer(at, count);
        _position += count;
        return at;
    }

    private void CheckInBuffer(int at, int count)
    {
        if (at < 0 || count > Buffer.Length - at)
        {
            throw new ArgumentOutOfRangeException(
                nameof(count),
                $"Reading {count} bytes at index {at} passes the end of the {Buffer.Length}-byte buffer.");
        }
    }

    private void NoteUsed()
    {
        int end = _offset + _length;
        if (end > _usedExtent)
        {
            _usedExtent = end;
        }
    }

    private MessageReader TakeChild()
    {
        _children ??= [];
        if (_childrenInUse < _children.Count)
        {
            return _children[_childrenInUse++];
        }

        var child = new MessageReader(this);
        if (_children.Count < MaxKeptChildren)
        {
            _children.Add(child);
            _childrenInUse++;
        }

        return child;
    }
}
