/*
 * Checks that one face can be taken out of a font collection as a font file that parses by itself.
 * Collection wraps a small generated font in a collection header, so the result can be compared
 * with the font that went in.
 */
using System.Buffers.Binary;
using Engine.Drawing.Text;

namespace Engine.Tests.Drawing.Text;

public sealed class FontCollectionTests
{
    [Fact]
    public void AFaceOfACollectionBecomesAFontFileOfItsOwn()
    {
        var face = TinyFont.Build();
        var collection = Collection(face, faces: 2);

        var extracted = FontCollection.Extract(collection, 1);

        var font = TrueTypeFont.Parse(extracted);
        Assert.Equal([1, 2, 3, 4, 5], "ABCab".Select(c => font.GlyphIndex(c)));
        Assert.Equal(TrueTypeFont.Parse(face).LineSpan, font.LineSpan);
        // A plain font file counts as its own face 0 and comes back as the same array.
        Assert.Same(face, FontCollection.Extract(face, 0));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AFaceTheFileDoesNotHaveIsInvalidData(int index)
    {
        var collection = Collection(TinyFont.Build(), faces: 2);

        Assert.Throws<InvalidDataException>(() => FontCollection.Extract(collection, index));
        Assert.Throws<InvalidDataException>(() => FontCollection.Extract(TinyFont.Build(), 1));
        // Forty bytes hold the 20-byte header, the 12 bytes that open the font and half of its
        // first table record, so the cut falls inside the table list.
        Assert.Throws<InvalidDataException>(() => FontCollection.Extract(collection[..40], 1));
    }

    /// <summary>A collection whose faces all share one font's tables, placed after the collection's header.</summary>
    private static byte[] Collection(byte[] face, int faces)
    {
        var header = 12 + (4 * faces);
        var file = new byte[header + face.Length];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), (uint)faces);
        for (var i = 0; i < faces; i++)
        {
            // Every face points at the same font, directly after the header.
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + (4 * i)), (uint)header);
        }

        face.CopyTo(file, header);

        // A collection's table offsets count from the start of the file.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            // Table records follow the font's first 12 bytes, take 16 bytes each and keep their
            // offset at byte 8. With two faces the first offset is at 20 + 12 + 8 = 40.
            var at = header + 12 + (16 * t) + 8;
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at)) + (uint)header);
        }

        return file;
    }
}
