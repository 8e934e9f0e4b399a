/*
 * Pins the behaviour of ByteSpan, a window of offset and length over a byte array: which windows
 * can be built, how slices, indexing and copies are bounded, and in what byte order integers are
 * read and written. Tests build spans that begin inside a larger array, so that a check made
 * against the array instead of the window shows up. Several then look at the array itself, since
 * spans write through to it.
 */
namespace Pellux.Tests;

public sealed class ByteSpanTests
{
    /// <summary>
    /// Array size, offset, length and the start of the expected message; size -1 stands for a null
    /// array. In the row with int.MaxValue, offset plus length would overflow to a negative int, so
    /// a plain comparison of the sum with the array size would let it through.
    /// </summary>
    public static TheoryData<int, int, int, string> BadWindows => new()
    {
        { 4, -1, 0, "Invalid offset" },
        { 4, 5, 0, "Invalid offset" },
        { 4, 0, -1, "Invalid length: -1" },
        { 4, 2, 3, "Invalid length. Length: 3 Offset: 2 Array size: 4" },
        { 4, 1, int.MaxValue, "Invalid length. Length: 2147483647 Offset: 1 Array size: 4" },
        { -1, 1, 0, "Invalid offset" },
        { -1, 0, 1, "Invalid length" },
    };

    [Theory]
    [MemberData(nameof(BadWindows))]
    public void ConstructorRefusesWindowsOutsideTheArray(int arraySize, int offset, int length, string message)
    {
        var array = arraySize < 0 ? null : new byte[arraySize];
        var error = Assert.Throws<ArgumentException>(() => new ByteSpan(array, offset, length));
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message when it has one.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void AbsentAndZeroLengthArraysGiveEmptySpans()
    {
        ByteSpan fromNull = (byte[]?)null;
        var fromEmpty = new ByteSpan([]);
        Assert.Equal(0, fromNull.Length);
        Assert.Equal(0, fromNull.Offset);
        Assert.Empty(fromNull.GetUnderlyingArray());
        Assert.Equal(ByteSpan.Empty.ToArray(), fromEmpty.ToArray());
        Assert.Equal(0, new ByteSpan(null, 0, 0).Length);
    }

    [Fact]
    public void SlicesShareTheArrayAndStayInsideIt()
    {
        var array = new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        var span = new ByteSpan(array, 2, 6);

        var inner = span.Slice(1, 3);
        // Offsets count from the start of the array: 2 of the outer span plus 1 of the slice gives
        // 3.
        Assert.Equal(3, inner.Offset);
        Assert.Equal(new byte[] { 3, 4, 5 }, inner.ToArray());
        inner[0] = 99;
        Assert.Equal(99, array[3]);

        // Slicing exactly at the end is allowed and gives an empty span at 2 + 6 = 8. One step
        // further would be array index 9, which exists, but it lies outside the span and is
        // refused.
        var end = span.Slice(span.Length);
        Assert.Equal(8, end.Offset);
        Assert.Equal(0, end.Length);
        Assert.Throws<ArgumentException>(() => span.Slice(span.Length + 1));
        Assert.Throws<ArgumentException>(() => span.Slice(2, 7));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void IndexerIsCheckedAgainstTheSpanNotTheArray(int index)
    {
        // Index -1 would be array element 1 and index 3 element 5; both exist in the array, so
        // only a check against the span's own length of 3 refuses them.
        var span = new ByteSpan(new byte[10], 2, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => span[index]);
        Assert.Throws<ArgumentOutOfRangeException>(() => span[index] = 1);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void CopyToBetweenOverlappingPartsOfOneArrayDoesNotSmear(int from, int to)
    {
        // The ranges share eight bytes. Moving up by 2, a simple front-to-back loop would
        // overwrite source bytes before reading them; moving down, a back-to-front loop would. The
        // expected bytes are therefore taken before the copy.
        var array = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };
        var expected = array.AsSpan(from, 10).ToArray();

        new ByteSpan(array, from, 10).CopyTo(new ByteSpan(array, to, 10));

        Assert.Equal(expected, array.AsSpan(to, 10).ToArray());
    }

    [Fact]
    public void CopyToRefusesAShorterDestinationAndWritesNothing()
    {
        var destination = new byte[3];
        var error = Assert.Throws<ArgumentException>(() => new ByteSpan([1, 2, 3, 4]).CopyTo(new ByteSpan(destination)));
        Assert.StartsWith("Destination span is shorter than source", error.Message);
        // The length check must come before the first write, so the destination is still all
        // zeros.
        Assert.Equal(new byte[3], destination);

        new ByteSpan([7, 8]).CopyTo(destination, 1);
        Assert.Equal(new byte[] { 0, 7, 8 }, destination);
        ByteSpan.Empty.CopyTo(ByteSpan.Empty);
    }

    [Fact]
    public void ReuseSpanIfPossibleKeepsALongEnoughSourceAndElseAllocatesZeros()
    {
        var array = Enumerable.Range(1, 14).Select(i => (byte)i).ToArray();
        var source = new ByteSpan(array, 2, 12);

        var reused = source.ReuseSpanIfPossible(8);
        Assert.Same(array, reused.GetUnderlyingArray());
        Assert.Equal(2, reused.Offset);
        Assert.Equal(8, reused.Length);

        // The source holds 12 bytes: 8 fit and keep its array and offset, while 16 do not and need
        // a new zeroed array.
        var fresh = source.ReuseSpanIfPossible(16);
        Assert.NotSame(array, fresh.GetUnderlyingArray());
        Assert.Equal(new byte[16], fresh.ToArray());
    }

    [Fact]
    public void BigEndianWritersPutTheMostSignificantByteFirstAndKeepOnlyTheirWidth()
    {
        var span = new ByteSpan(new byte[8]);

        // Six bytes hold only the low 48 bits, so the leading 01 02 of the value is dropped and
        // the last two bytes of the span stay zero.
        span.WriteBigEndian48(0x0102030405060708, 0);
        Assert.Equal(Hex.Bytes("03 04 05 06 07 08 00 00"), span.ToArray());
        Assert.Equal(0x030405060708UL, span.ReadBigEndian48(0));

        span.WriteBigEndian64(0x0102030405060708, 0);
        Assert.Equal(Hex.Bytes("01 02 03 04 05 06 07 08"), span.ToArray());

        // AA is beyond 24 bits and is dropped; BB CC DD land at indexes 1 to 3, and their
        // neighbours keep the earlier 64-bit value.
        span.WriteBigEndian24(0xAABBCCDD, 1);
        Assert.Equal(Hex.Bytes("01 BB CC DD 05 06 07 08"), span.ToArray());

        span.WriteBigEndian32(0xDEADBEEF, 4);
        span.WriteBigEndian16(0xFEFD, 0);
        Assert.Equal(Hex.Bytes("FE FD CC DD DE AD BE EF"), span.ToArray());
        Assert.Equal(0xFEFD, span.ReadBigEndian16(0));
    }

    [Fact]
    public void TwentyFourBitReadsDifferOnlyInByteOrder()
    {
        ByteSpan bytes = Hex.Bytes("01 02 03 04");
        Assert.Equal(0x030201u, bytes.ReadLittleEndian24(0));
        Assert.Equal(0x010203u, bytes.ReadBigEndian24(0));
        Assert.Equal(0x04030201u, bytes.ReadLittleEndian32(0));
    }

    [Fact]
    public void AnEndianWriteThatRunsOffTheEndKeepsTheBytesBeforeIt()
    {
        var array = new byte[4];
        // Bytes go out one by one, highest first: 11 and 22 reach indexes 2 and 3 before index 4
        // throws. The write is not undone.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ByteSpan(array).WriteBigEndian32(0x11223344, 2));
        Assert.Equal(Hex.Bytes("00 00 11 22"), array);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ByteSpan(array, 1, 3).ReadBigEndian48(0));
    }
}
