/*
 * Builds a small font in memory so that parser tests know each value in it. Build fills the
 * required tables, appends them and any extra ones behind a directory, and pads each to four
 * bytes. Cmap supplies the character map, and HeadOffset reads the finished directory so a test
 * can alter the head table. Directory checksums stay zero, so a parser that verified them would
 * reject these fonts.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Drawing.Text;

/// <summary>A hand-made TrueType file with six glyphs, four horizontal metrics and a format 4 character map.</summary>
internal static class TinyFont
{
    /// <param name="extra">More tables (tag and contents) to place in the file, such as kerning.</param>
    public static byte[] Build(params (string Tag, byte[] Data)[] extra)
    {
        var head = new byte[54];
        // Offset 18 holds the units per em; tests that need a broken value overwrite this same
        // field.
        Be16(head, 18, 1000);
        Be16(head, 50, 0);

        var hhea = new byte[36];
        Be16(hhea, 4, 800);
        Be16(hhea, 6, unchecked((ushort)-200));
        Be16(hhea, 34, 4);

        var maxp = new byte[6];
        // Version 0.5 of maxp is the six-byte form that carries only the glyph count.
        Be32(maxp, 0, 0x00005000);
        Be16(maxp, 4, 6);

        // Four full metrics, then bearings alone for glyphs 4 and 5.
        var hmtx = new byte[(4 * 4) + (2 * 2)];
        for (var g = 0; g < 4; g++)
        {
            // Advances are 500, 510, 520 and 530. Glyphs 4 and 5 have no advance of their own and
            // take the last one, 530.
            Be16(hmtx, 4 * g, (ushort)(500 + (10 * g)));
            Be16(hmtx, (4 * g) + 2, (ushort)g);
        }

        Be16(hmtx, 16, 7);
        Be16(hmtx, 18, 9);

        var cmap = Cmap();
        (string Tag, byte[] Data)[] tables = [("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp), .. extra];
        var offset = 12 + (16 * tables.Length);
        // The list starts with zero bytes as long as the header and directory (92 for five
        // tables), so file.Count is already each table's offset from the start of the file.
        var file = new List<byte>(new byte[offset]);
        var header = new byte[offset];
        Be32(header, 0, 0x00010000);
        Be16(header, 4, (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var record = 12 + (16 * i);
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(header, record);
            Be32(header, record + 8, (uint)file.Count);
            Be32(header, record + 12, (uint)tables[i].Data.Length);
            file.AddRange(tables[i].Data);
            // The directory keeps the unpadded length: maxp is recorded as 6 bytes but takes up 8.
            while (file.Count % 4 != 0)
            {
                file.Add(0);
            }
        }

        var bytes = file.ToArray();
        // Offsets are known only once the tables are appended, so the finished header replaces the
        // zero bytes last.
        header.CopyTo(bytes, 0);
        return bytes;
    }

    public static int HeadOffset(byte[] font)
    {
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + (16 * i), 4) == "head")
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + (16 * i) + 8));
            }
        }

        throw new InvalidOperationException("no head table");
    }

    private static byte[] Cmap()
    {
        // Segments: 'A'..'C' with delta (glyph = c - 64), 'a'..'b' through the glyph array, then the 0xFFFF end.
        const int Segments = 3;
        // 14 header bytes, four arrays of three 2-byte entries, 2 bytes of padding after the end
        // codes and two glyph numbers make 44 bytes.
        var sub = new byte[14 + (8 * Segments) + 2 + 4];
        Be16(sub, 0, 4);
        Be16(sub, 2, (ushort)sub.Length);
        Be16(sub, 6, Segments * 2);
        var ends = 14;
        var starts = ends + (2 * Segments) + 2;
        var deltas = starts + (2 * Segments);
        var ranges = deltas + (2 * Segments);
        var glyphArray = ranges + (2 * Segments);
        ushort[] end = ['C', 'b', 0xFFFF];
        ushort[] start = ['A', 'a', 0xFFFF];
        // 'A' is 65, and 65 - 64 gives glyph 1. For the end segment, 0xFFFF + 1 wraps to 0, the
        // missing glyph.
        short[] delta = [-64, 0, 1];
        for (var s = 0; s < Segments; s++)
        {
            Be16(sub, ends + (2 * s), end[s]);
            Be16(sub, starts + (2 * s), start[s]);
            Be16(sub, deltas + (2 * s), unchecked((ushort)delta[s]));
        }

        // The second segment's range offset points from its own slot to the glyph array.
        Be16(sub, ranges + 2, (ushort)(glyphArray - (ranges + 2)));
        // The array starts at byte 40 and the second range slot is at 36, so the stored offset is
        // 4: 'a' reads glyph 4 and 'b', two bytes on, glyph 5.
        Be16(sub, glyphArray, 4);
        Be16(sub, glyphArray + 2, 5);

        var cmap = new byte[4 + 8 + sub.Length];
        // One subtable, for platform 3 and encoding 1 (Windows, Unicode), starting at byte 12
        // right after this record.
        Be16(cmap, 2, 1);
        Be16(cmap, 4, 3);
        Be16(cmap, 6, 1);
        Be32(cmap, 8, 12);
        sub.CopyTo(cmap, 12);
        return cmap;
    }

    private static void Be16(byte[] data, int at, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), value);

    private static void Be32(byte[] data, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
}
