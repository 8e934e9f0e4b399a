using System.Buffers.Binary;

namespace Engine.Drawing.Text;

/// <summary>
/// The metrics of a TrueType font read straight from its file: units per em, the vertical metrics, the character
/// map, every glyph's advance, side bearing and outline bounds, and the font's kerning pairs. Enough to lay text
/// out without a GPU, exactly as a rasteriser scaling by the same font would place it. Outlines in the compact
/// format (an "OTTO" file) are measured too, without outline bounds. Immutable and safe to share between threads.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] _advances;
    private readonly short[] _leftBearings;
    private readonly GlyphBounds[] _bounds;
    private readonly Dictionary<int, int> _cmap;

    private TrueTypeFont(
        int unitsPerEm,
        int ascender,
        int descender,
        int lineGap,
        ushort[] advances,
        short[] leftBearings,
        GlyphBounds[] bounds,
        Dictionary<int, int> cmap,
        PairAdjustments pairs,
        bool hasOutlines)
    {
        Pairs = pairs;
        HasOutlines = hasOutlines;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _leftBearings = leftBearings;
        _bounds = bounds;
        _cmap = cmap;
    }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>
    /// True when the glyphs have outlines a rasteriser can fill (TrueType's, or the compact format's first version);
    /// false for a font of bitmaps alone, such as a colour emoji font, which can be measured but not drawn here.
    /// </summary>
    public bool HasOutlines { get; }

    /// <summary>Ascender minus descender: the height that a font size in pixels (or world units) stands for.</summary>
    public int LineSpan => Ascender - Descender;

    /// <summary>The font's own kerning pairs, by glyph.</summary>
    public PairAdjustments Pairs { get; }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a usable TrueType font.</summary>
    public static TrueTypeFont Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeFont Parse(ReadOnlySpan<byte> data)
    {
        try
        {
            return ParseTables(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("The font file is truncated or a table points outside it.");
        }
    }

    /// <summary>The glyph of a Unicode code point, or 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var glyph) ? glyph : 0;

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>How far the pen moves after the glyph, in font units.</summary>
    public int AdvanceWidth(int glyph) => _advances[Math.Clamp(glyph, 0, _advances.Length - 1)];

    public int LeftSideBearing(int glyph) => _leftBearings[Math.Clamp(glyph, 0, _leftBearings.Length - 1)];

    /// <summary>The outline's box in font units (y up from the baseline); empty for a glyph without an outline.</summary>
    public GlyphBounds Bounds(int glyph) => _bounds[Math.Clamp(glyph, 0, _bounds.Length - 1)];

    /// <summary>The kerning between two glyphs in font units (negative draws them together), 0 for an unkerned pair.</summary>
    public int Kerning(int left, int right) => Pairs.Adjustment(left, right);

    private static TrueTypeFont ParseTables(ReadOnlySpan<byte> data)
    {
        var version = U32(data, 0);
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
        {
            throw new InvalidDataException("Not a TrueType or OpenType font file (a collection is split first).");
        }

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        var count = U16(data, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(data.Slice(record, 4));
            var offset = checked((int)U32(data, record + 8));
            var length = checked((int)U32(data, record + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            {
                throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
            }

            tables[tag] = (offset, length);
        }

        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var maxp = Table(data, tables, "maxp");
        var hmtx = Table(data, tables, "hmtx");
        var cmap = Table(data, tables, "cmap");

        var unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException($"The font has {unitsPerEm} units per em.");
        }

        var longLoca = I16(head, 50) == 1;
        var ascender = I16(hhea, 4);
        var descender = I16(hhea, 6);
        var lineGap = I16(hhea, 8);
        var metricsCount = U16(hhea, 34);
        var glyphCount = U16(maxp, 4);
        if (glyphCount == 0 || metricsCount == 0 || metricsCount > glyphCount || ascender - descender <= 0)
        {
            throw new InvalidDataException("The font's glyph or metric counts are inconsistent.");
        }

        var advances = new ushort[glyphCount];
        var bearings = new short[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            if (g < metricsCount)
            {
                advances[g] = U16(hmtx, 4 * g);
                bearings[g] = I16(hmtx, (4 * g) + 2);
            }
            else
            {
                // Trailing glyphs share the last advance and list only their bearings.
                advances[g] = advances[metricsCount - 1];
                bearings[g] = I16(hmtx, (4 * metricsCount) + (2 * (g - metricsCount)));
            }
        }

        var bounds = new GlyphBounds[glyphCount];
        if (tables.ContainsKey("loca") && tables.ContainsKey("glyf"))
        {
            var loca = Table(data, tables, "loca");
            var glyf = Table(data, tables, "glyf");
            for (var g = 0; g < glyphCount; g++)
            {
                var start = longLoca ? (long)U32(loca, 4 * g) : U16(loca, 2 * g) * 2L;
                var end = longLoca ? (long)U32(loca, 4 * (g + 1)) : U16(loca, 2 * (g + 1)) * 2L;
                if (end > start && start + 10 <= glyf.Length)
                {
                    var at = (int)start;
                    bounds[g] = new GlyphBounds(I16(glyf, at + 2), I16(glyf, at + 4), I16(glyf, at + 6), I16(glyf, at + 8));
                }
            }
        }

        var pairs = PairAdjustments.Read(Optional(data, tables, "GPOS"), Optional(data, tables, "kern"));
        var outlines = (tables.ContainsKey("glyf") && tables.ContainsKey("loca")) || tables.ContainsKey("CFF ");
        return new TrueTypeFont(unitsPerEm, ascender, descender, lineGap, advances, bearings, bounds, ReadCmap(cmap, glyphCount), pairs, outlines);
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        // Prefer the full-repertoire subtable (format 12), else the BMP one (format 4), from the Unicode encodings.
        var best = -1;
        var bestFormat = 0;
        var subtables = U16(cmap, 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(cmap, 4 + (8 * i));
            var encoding = U16(cmap, 6 + (8 * i));
            var offset = checked((int)U32(cmap, 8 + (8 * i)));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset < 0 || offset + 2 > cmap.Length)
            {
                continue;
            }

            var format = U16(cmap, offset);
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map.");
        }

        var map = new Dictionary<int, int>();
        if (bestFormat == 12)
        {
            var groups = U32(cmap, best + 12);
            for (long k = 0; k < groups; k++)
            {
                var at = checked(best + 16 + (int)(12 * k));
                var first = U32(cmap, at);
                var last = U32(cmap, at + 4);
                var glyph = U32(cmap, at + 8);
                if (last < first || last > 0x10FFFF)
                {
                    continue;
                }

                for (var c = first; c <= last; c++)
                {
                    var g = glyph + (c - first);
                    if (g < glyphCount)
                    {
                        map[(int)c] = (int)g;
                    }
                }
            }

            return map;
        }

        var segments = U16(cmap, best + 6) / 2;
        var ends = best + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(cmap, ends + (2 * s));
            int start = U16(cmap, starts + (2 * s));
            var delta = I16(cmap, deltas + (2 * s));
            int rangeOffset = U16(cmap, rangeOffsets + (2 * s));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - start));
                    glyph = U16(cmap, at);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0 && glyph < glyphCount)
                {
                    map[c] = glyph;
                }
            }
        }

        return map;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? data.Slice(t.Offset, t.Length) : throw new InvalidDataException($"The font has no '{tag}' table.");

    private static ReadOnlySpan<byte> Optional(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? data.Slice(t.Offset, t.Length) : [];

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static short I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
