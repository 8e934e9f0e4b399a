using System.Buffers.Binary;

namespace Engine.Drawing.Text;

/// <summary>
/// Splits one face out of a font collection file ("ttcf") into a font file of its own, since the rasteriser reads a
/// file's first font only. A plain font file is returned as it is.
/// </summary>
public static class FontCollection
{
    /// <exception cref="InvalidDataException">The collection has no face <paramref name="index"/>, or a table lies outside the file.</exception>
    public static byte[] Extract(byte[] data, int index)
    {
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366)
        {
            return index == 0 ? data : throw new InvalidDataException($"A single font has no face {index}.");
        }

        try
        {
            var faces = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            if (index < 0 || index >= faces)
            {
                throw new InvalidDataException($"The collection has {faces} faces, not face {index}.");
            }

            var header = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + (4 * index))));
            var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(header + 4));
            var directory = 12 + (16 * count);
            var size = directory;
            for (var i = 0; i < count; i++)
            {
                var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(header + 12 + (16 * i) + 12)));
                size = checked(size + ((length + 3) & ~3));
            }

            var face = new byte[size];
            data.AsSpan(header, directory).CopyTo(face);
            var at = directory;
            for (var i = 0; i < count; i++)
            {
                var record = 12 + (16 * i);
                var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 8)));
                var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 12)));
                data.AsSpan(offset, length).CopyTo(face.AsSpan(at));
                BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(record + 8), (uint)at);
                at += (length + 3) & ~3;
            }

            return face;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException("The font collection is truncated or a table points outside it.", e);
        }
    }
}
