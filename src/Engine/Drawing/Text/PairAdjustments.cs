using System.Buffers.Binary;

namespace Engine.Drawing.Text;

/// <summary>
/// A font's kerning: the horizontal advance adjustments between two glyphs, read once from the pair-positioning
/// lookups of the glyph-positioning table's "kern" feature (both pair lists and class pairs, also behind extension
/// lookups), or from the older kerning table's first horizontal pair list when the font has no such feature. Only
/// the first glyph's advance change counts; a pair's vertical or placement values, device tables and lookup flags
/// are not applied (the fonts used here kern Latin, Greek and Cyrillic pairs with advances alone). Every structure
/// keeps the table's own sorted order and is searched by halving, so memory follows the table's size rather than
/// the font's glyph count. Immutable and safe to share between threads.
/// </summary>
public sealed class PairAdjustments
{
    private const ushort XAdvanceBit = 0x0004;

    private readonly Subtable[][] _lookups;
    private readonly Dictionary<uint, short>? _legacy;

    private PairAdjustments(Subtable[][] lookups, Dictionary<uint, short>? legacy)
    {
        _lookups = lookups;
        _legacy = legacy;
    }

    public static PairAdjustments None { get; } = new([], null);

    /// <summary>True when the font kerns no pair at all.</summary>
    public bool IsEmpty => _lookups.Length == 0 && (_legacy == null || _legacy.Count == 0);

    /// <summary>
    /// Reads the "kern" feature of <paramref name="gpos"/> (may be empty), else the pairs of <paramref name="kern"/>
    /// (may be empty). Throws <see cref="ArgumentOutOfRangeException"/> when an offset points outside its table.
    /// </summary>
    internal static PairAdjustments Read(ReadOnlySpan<byte> gpos, ReadOnlySpan<byte> kern)
    {
        if (gpos.Length >= 10 && U16(gpos, 0) == 1)
        {
            var lookups = ReadKernLookups(gpos);
            if (lookups.Length > 0)
            {
                return new PairAdjustments(lookups, null);
            }
        }

        return kern.Length >= 4 ? new PairAdjustments([], ReadLegacy(kern)) : None;
    }

    /// <summary>How much the pen moves besides the left glyph's advance when <paramref name="right"/> follows
    /// <paramref name="left"/>, in font units; negative pulls the pair together, 0 for a pair the font does not kern.</summary>
    public int Adjustment(int left, int right)
    {
        if (_legacy != null)
        {
            return _legacy.TryGetValue(((uint)left << 16) | (uint)(right & 0xFFFF), out var value) ? value : 0;
        }

        var total = 0;
        foreach (var lookup in _lookups)
        {
            // Within one lookup the first subtable that takes the pair decides; separate lookups add up.
            foreach (var subtable in lookup)
            {
                if (subtable.TryAdjust(left, right, out var value))
                {
                    total += value;
                    break;
                }
            }
        }

        return total;
    }

    private static Subtable[][] ReadKernLookups(ReadOnlySpan<byte> gpos)
    {
        var features = U16(gpos, 6);
        var lookupList = U16(gpos, 8);
        var indices = new SortedSet<int>();
        var featureCount = U16(gpos, features);
        for (var i = 0; i < featureCount; i++)
        {
            var record = features + 2 + (6 * i);
            if (gpos[record] == 'k' && gpos[record + 1] == 'e' && gpos[record + 2] == 'r' && gpos[record + 3] == 'n')
            {
                var feature = features + U16(gpos, record + 4);
                var count = U16(gpos, feature + 2);
                for (var k = 0; k < count; k++)
                {
                    indices.Add(U16(gpos, feature + 4 + (2 * k)));
                }
            }
        }

        var lookupCount = U16(gpos, lookupList);
        var lookups = new List<Subtable[]>();
        foreach (var index in indices)
        {
            if (index >= lookupCount)
            {
                continue;
            }

            var lookup = lookupList + U16(gpos, lookupList + 2 + (2 * index));
            var type = U16(gpos, lookup);
            var subtableCount = U16(gpos, lookup + 4);
            var subtables = new List<Subtable>();
            for (var s = 0; s < subtableCount; s++)
            {
                var at = lookup + U16(gpos, lookup + 6 + (2 * s));
                var subtableType = type;
                if (type == 9)
                {
                    // An extension lookup holds its real subtable at a 32-bit offset.
                    subtableType = U16(gpos, at + 2);
                    at += checked((int)U32(gpos, at + 4));
                }

                if (subtableType == 2 && ReadPairSubtable(gpos, at) is { } subtable)
                {
                    subtables.Add(subtable);
                }
            }

            if (subtables.Count > 0)
            {
                lookups.Add([.. subtables]);
            }
        }

        return [.. lookups];
    }

    private static Subtable? ReadPairSubtable(ReadOnlySpan<byte> gpos, int at)
    {
        var format = U16(gpos, at);
        var coverage = Ranges.ReadCoverage(gpos, at + U16(gpos, at + 2));
        var format1 = U16(gpos, at + 4);
        var format2 = U16(gpos, at + 6);
        var size1 = 2 * System.Numerics.BitOperations.PopCount((uint)format1);
        var size2 = 2 * System.Numerics.BitOperations.PopCount((uint)format2);
        var advanceAt = (format1 & XAdvanceBit) == 0 ? -1 : 2 * System.Numerics.BitOperations.PopCount((uint)(format1 & (XAdvanceBit - 1)));
        if (format == 1)
        {
            var setCount = U16(gpos, at + 8);
            var sets = new (ushort[] Seconds, short[] Values)[setCount];
            for (var i = 0; i < setCount; i++)
            {
                var set = at + U16(gpos, at + 10 + (2 * i));
                var count = U16(gpos, set);
                var seconds = new ushort[count];
                var values = new short[count];
                var record = 2 + size1 + size2;
                for (var k = 0; k < count; k++)
                {
                    var r = set + 2 + (record * k);
                    seconds[k] = U16(gpos, r);
                    values[k] = advanceAt < 0 ? (short)0 : I16(gpos, r + 2 + advanceAt);
                }

                sets[i] = (seconds, values);
            }

            return new PairList(coverage, sets);
        }

        if (format == 2)
        {
            var classes1 = Ranges.ReadClasses(gpos, at + U16(gpos, at + 8));
            var classes2 = Ranges.ReadClasses(gpos, at + U16(gpos, at + 10));
            var count1 = U16(gpos, at + 12);
            var count2 = U16(gpos, at + 14);
            var values = new short[count1 * count2];
            var record = size1 + size2;
            for (var c1 = 0; c1 < count1; c1++)
            {
                for (var c2 = 0; c2 < count2; c2++)
                {
                    var r = at + 16 + (record * ((c1 * count2) + c2));
                    values[(c1 * count2) + c2] = advanceAt < 0 ? (short)0 : I16(gpos, r + advanceAt);
                }
            }

            return new ClassPairs(coverage, classes1, classes2, count1, count2, values);
        }

        return null;
    }

    private static Dictionary<uint, short> ReadLegacy(ReadOnlySpan<byte> kern)
    {
        var pairs = new Dictionary<uint, short>();
        var tables = U16(kern, 2);
        var at = 4;
        for (var t = 0; t < tables; t++)
        {
            var length = U16(kern, at + 2);
            var coverage = U16(kern, at + 4);

            // Format 0, horizontal, kerning values (not minimums), not cross-stream.
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 0x1)
            {
                var count = U16(kern, at + 6);
                for (var k = 0; k < count; k++)
                {
                    var r = at + 14 + (6 * k);
                    pairs.TryAdd(((uint)U16(kern, r) << 16) | U16(kern, r + 2), I16(kern, r + 4));
                }

                break;
            }

            if (length == 0)
            {
                break;
            }

            at += length;
        }

        return pairs;
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static short I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));

    private abstract class Subtable
    {
        public abstract bool TryAdjust(int left, int right, out int value);
    }

    /// <summary>Pairs listed one by one: for each covered first glyph, its second glyphs in increasing order.</summary>
    private sealed class PairList(Ranges coverage, (ushort[] Seconds, short[] Values)[] sets) : Subtable
    {
        public override bool TryAdjust(int left, int right, out int value)
        {
            value = 0;
            var index = coverage.ValueOf(left);
            if (index < 0 || index >= sets.Length)
            {
                return false;
            }

            var (seconds, values) = sets[index];
            var found = Array.BinarySearch(seconds, (ushort)right);
            if (found < 0 || right is < 0 or > ushort.MaxValue)
            {
                // Not listed: a later subtable of the same lookup may still take the pair.
                return false;
            }

            value = values[found];
            return true;
        }
    }

    /// <summary>Pairs by glyph class: every covered first glyph takes the value of its class and the second's.</summary>
    private sealed class ClassPairs(Ranges coverage, Ranges classes1, Ranges classes2, int count1, int count2, short[] values) : Subtable
    {
        public override bool TryAdjust(int left, int right, out int value)
        {
            value = 0;
            if (coverage.ValueOf(left) < 0)
            {
                return false;
            }

            var c1 = Math.Max(0, classes1.ValueOf(left));
            var c2 = Math.Max(0, classes2.ValueOf(right));
            if (c1 >= count1 || c2 >= count2)
            {
                return false;
            }

            value = values[(c1 * count2) + c2];
            return true;
        }
    }

    /// <summary>
    /// Glyph ranges in increasing order, each with a value: a coverage table (the value is the coverage index) or a
    /// class definition (the value is the class; glyphs outside every range are class 0, reported as -1).
    /// </summary>
    private sealed class Ranges(ushort[] starts, ushort[] ends, int[] values, bool indexed)
    {
        public int ValueOf(int glyph)
        {
            if (glyph is < 0 or > ushort.MaxValue)
            {
                return -1;
            }

            var lo = 0;
            var hi = starts.Length - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                if (glyph < starts[mid])
                {
                    hi = mid - 1;
                }
                else if (glyph > ends[mid])
                {
                    lo = mid + 1;
                }
                else
                {
                    return indexed ? values[mid] + (glyph - starts[mid]) : values[mid];
                }
            }

            return -1;
        }

        public static Ranges ReadCoverage(ReadOnlySpan<byte> data, int at)
        {
            var format = U16(data, at);
            var count = U16(data, at + 2);
            var starts = new ushort[count];
            var ends = new ushort[count];
            var values = new int[count];
            for (var i = 0; i < count; i++)
            {
                if (format == 1)
                {
                    starts[i] = ends[i] = U16(data, at + 4 + (2 * i));
                    values[i] = i;
                }
                else if (format == 2)
                {
                    var r = at + 4 + (6 * i);
                    starts[i] = U16(data, r);
                    ends[i] = U16(data, r + 2);
                    values[i] = U16(data, r + 4);
                }
                else
                {
                    throw new InvalidDataException($"The font kerns with an unknown coverage format {format}.");
                }
            }

            return new Ranges(starts, ends, values, indexed: true);
        }

        public static Ranges ReadClasses(ReadOnlySpan<byte> data, int at)
        {
            var format = U16(data, at);
            if (format == 1)
            {
                // One class per glyph from a start glyph on: each glyph its own range.
                var first = U16(data, at + 2);
                var count = U16(data, at + 4);
                var starts = new ushort[count];
                var ends = new ushort[count];
                var values = new int[count];
                for (var i = 0; i < count; i++)
                {
                    starts[i] = ends[i] = (ushort)Math.Min(ushort.MaxValue, first + i);
                    values[i] = U16(data, at + 6 + (2 * i));
                }

                return new Ranges(starts, ends, values, indexed: false);
            }

            if (format == 2)
            {
                var count = U16(data, at + 2);
                var starts = new ushort[count];
                var ends = new ushort[count];
                var values = new int[count];
                for (var i = 0; i < count; i++)
                {
                    var r = at + 4 + (6 * i);
                    starts[i] = U16(data, r);
                    ends[i] = U16(data, r + 2);
                    values[i] = U16(data, r + 4);
                }

                return new Ranges(starts, ends, values, indexed: false);
            }

            throw new InvalidDataException($"The font kerns with an unknown class format {format}.");
        }
    }
}
