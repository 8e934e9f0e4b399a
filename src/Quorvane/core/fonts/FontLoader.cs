using System.Buffers.Binary;
using System.Numerics;

namespace Quorvane.Core.Fonts;

/// <summary>Reads BMFont binary descriptions (version 3) into <see cref="FontData"/>.</summary>
public static class FontLoader
{
    private const int CharacterRecordSize = 20;
    private const int KerningRecordSize = 10;

    /// <summary>Reads a font description and applies <paramref name="eData"/>'s corrections when given.</summary>
    /// <exception cref="InvalidDataException">"Wrong format font." for a wrong header, "Bad font." for a block
    /// sequence that does not move forward, a negative glyph count or a repeated kerning pair.</exception>
    /// <exception cref="EndOfStreamException">The data ends inside a block's fields.</exception>
    public static FontData FromBinary(ReadOnlySpan<byte> data, FontExtensionData? eData = null)
    {
        if (data.Length < 4 || data[0] != 66 || data[1] != 77 || data[2] != 70 || data[3] != 3)
        {
            throw new InvalidDataException("Wrong format font.");
        }

        var font = new FontData();
        var reader = new Reader(data) { Position = 4 };
        long previousBlockStart = -1;
        while (reader.Position < data.Length)
        {
            // A block that does not end after the one before it (a negative or overflowing size) would make the
            // walk revisit data forever; each block has to start strictly later than the previous one.
            if (reader.Position <= previousBlockStart)
            {
                throw new InvalidDataException("Bad font.");
            }

            previousBlockStart = reader.Position;
            var type = reader.ReadByte();
            var size = reader.ReadInt32();
            var blockEnd = reader.Position + (long)size;
            switch (type)
            {
                case 2:
                    font.LineHeight = reader.ReadUInt16();
                    reader.Skip(2);
                    var width = reader.ReadUInt16();
                    var height = reader.ReadUInt16();
                    font.TextureSize = new Vector2(width, height);
                    reader.MoveTo(blockEnd);
                    break;
                case 4:
                    ReadCharacters(ref reader, font, size);
                    break;
                case 5:
                    ReadKernings(ref reader, font, blockEnd);
                    break;
                default:
                    reader.MoveTo(blockEnd);
                    break;
            }
        }

        if (eData != null)
        {
            eData.AdjustKernings(font);
            eData.AdjustOffsets(font);
        }

        return font;
    }

    /// <summary>The channel vector of a channel byte: component i is 1 when bit i is set (x bit 0 … w bit 3).</summary>
    public static Vector4 IntToChannels(int input) =>
        new(input & 1, (input >> 1) & 1, (input >> 2) & 1, (input >> 3) & 1);

    private static void ReadCharacters(ref Reader reader, FontData font, int size)
    {
        if (size < 0)
        {
            throw new InvalidDataException("Bad font.");
        }

        var count = size / CharacterRecordSize;

        // The declared size is not trusted for the room made: a few bytes may claim gigabytes of records. Records
        // past the data's end fail as they are read.
        var room = Math.Min(count, reader.Remaining / CharacterRecordSize);
        font.CharMap = new Dictionary<int, int>(room);
        font.Bounds.EnsureCapacity(font.Bounds.Count + room);
        font.Offsets.EnsureCapacity(font.Offsets.Count + room);
        font.Channels.EnsureCapacity(font.Channels.Count + room);
        for (var i = 0; i < count; i++)
        {
            var id = reader.ReadInt32();
            var x = reader.ReadUInt16();
            var y = reader.ReadUInt16();
            var width = reader.ReadUInt16();
            var height = reader.ReadUInt16();
            var offsetX = reader.ReadInt16();
            var offsetY = reader.ReadInt16();
            var advance = reader.ReadInt16();
            reader.Skip(1);
            var channel = reader.ReadByte();

            font.CharMap[id] = font.Bounds.Count;
            font.Bounds.Add(new Vector4(x, y, width, height));
            font.Offsets.Add(new Vector3(offsetX, offsetY, advance));
            font.Channels.Add(IntToChannels(channel));
        }
    }

    private static void ReadKernings(ref Reader reader, FontData font, long blockEnd)
    {
        while (reader.Position < blockEnd)
        {
            var first = reader.ReadInt32();
            var second = reader.ReadInt32();
            var amount = reader.ReadInt16();
            if (!font.Kernings.TryGetValue(first, out var seconds))
            {
                seconds = new Dictionary<int, float>(256);
                font.Kernings[first] = seconds;
            }

            if (!seconds.TryAdd(second, amount))
            {
                throw new InvalidDataException("Bad font.");
            }
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;

        public int Position { get; set; }

        public readonly int Remaining => Math.Max(0, _data.Length - Position);

        public byte ReadByte() => Take(1)[0];

        public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

        public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public void Skip(int count) => Take(count);

        /// <summary>Moves to a block's end; an end past the data ends the walk.</summary>
        public void MoveTo(long position) => Position = (int)Math.Clamp(position, int.MinValue, _data.Length);

        private ReadOnlySpan<byte> Take(int count)
        {
            if (Position < 0 || count > _data.Length - Position)
            {
                throw new EndOfStreamException("Font data ends inside a block.");
            }

            var slice = _data.Slice(Position, count);
            Position += count;
            return slice;
        }
    }
}
