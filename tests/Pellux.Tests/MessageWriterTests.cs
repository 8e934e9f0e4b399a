/*
 * Pins the exact bytes MessageWriter produces, and for the basic value types checks that
 * MessageReader turns them back into the same values. Each test takes a writer, writes to it and
 * compares ToByteArray with a hex string, where true keeps the send-option header and false drops
 * it. The header is one byte for SendOption.None and three for Reliable, and Length and Position
 * count it from the start. Pooled writers go back through Recycle at the end of a test, so what
 * one leaves behind must not show in the next.
 */
namespace Pellux.Tests;

/// <summary>
/// Messages are framed as a two-byte little-endian length, a tag byte and the payload, and the
/// length leaves out its own three framing bytes.
/// </summary>
public sealed class MessageWriterTests
{
    /// <summary>
    /// Seven bits go out per byte, lowest group first, with the top bit set while more follow. For
    /// 300 the low group 0x2C becomes AC and 300 &gt;&gt; 7 leaves 02. The rows sit on both sides
    /// of each length step: 127 fits one byte, 128 needs two, 16384 needs three.
    /// </summary>
    [Theory]
    [InlineData(0u, "00")]
    [InlineData(127u, "7F")]
    [InlineData(128u, "80 01")]
    [InlineData(300u, "AC 02")]
    [InlineData(16383u, "FF 7F")]
    [InlineData(16384u, "80 80 01")]
    [InlineData(uint.MaxValue, "FF FF FF FF 0F")]
    public void PackedUIntHasExactBytesAndRoundTrips(uint value, string hex)
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.WritePacked(value);
        Assert.Equal(Hex.Bytes(hex), writer.ToByteArray(false));
        var reader = MessageReader.Get(writer.ToByteArray(false));
        Assert.Equal(value, reader.ReadPackedUInt32());
        // Nothing may be left over, or a following value would be read from the wrong offset.
        Assert.Equal(0, reader.BytesRemaining);
        writer.Recycle();
    }

    /// <summary>
    /// The int is packed as its raw 32-bit pattern with no sign folding, so a negative value takes
    /// five bytes. int.MinValue is 0x80000000: four empty groups give 80 four times, and the last
    /// four bits give 08.
    /// </summary>
    [Theory]
    [InlineData(-1, "FF FF FF FF 0F")]
    [InlineData(int.MinValue, "80 80 80 80 08")]
    [InlineData(1, "01")]
    public void PackedIntUsesItsUnsignedPattern(int value, string hex)
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.WritePacked(value);
        Assert.Equal(Hex.Bytes(hex), writer.ToByteArray(false));
        Assert.Equal(value, MessageReader.Get(writer.ToByteArray(false)).ReadPackedInt32());
        writer.Recycle();
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" is one character but has the count 02.
    /// The 200-character row pushes the prefix to two bytes, 200 being 0x48 with the continue bit
    /// (C8) and then 01.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "abc", "03 61 62 63" },
        { string.Empty, "00" },
        { "é", "02 C3 A9" },
        { new string('x', 200), "C8 01" + string.Concat(Enumerable.Repeat("78", 200)) },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringIsPackedUtf8CountThenBytes(string value, string hex)
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.Write(value);
        Assert.Equal(Hex.Bytes(hex), writer.ToByteArray(false));
        Assert.Equal(value, MessageReader.Get(writer.ToByteArray(false)).ReadString());
        writer.Recycle();
    }

    [Fact]
    public void FixedWidthValuesAreLittleEndian()
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.Write((byte)0xAB);
        writer.Write(true);
        writer.Write(false);
        writer.Write((sbyte)-2);
        writer.Write((ushort)0x1234);
        writer.Write(0x01020304u);
        writer.Write(-2);
        writer.Write(1.0f);
        // WriteBytesAndSize puts a packed count before the data, while Write of an array adds
        // none, so the reader below must already know to ask for one byte.
        writer.WriteBytesAndSize([7, 8]);
        writer.Write([9]);
        // Negative numbers are two's complement, so -2 is FE as an sbyte and FEFFFFFF as an int.
        // 1.0f is 0x3F800000, which comes out as 0000803F.
        Assert.Equal(Hex.Bytes("AB 01 00 FE 3412 04030201 FEFFFFFF 0000803F 02 0708 09"), writer.ToByteArray(false));

        var reader = MessageReader.Get(writer.ToByteArray(false));
        Assert.Equal(0xAB, reader.ReadByte());
        Assert.True(reader.ReadBoolean());
        Assert.False(reader.ReadBoolean());
        Assert.Equal(-2, reader.ReadSByte());
        Assert.Equal(0x1234, reader.ReadUInt16());
        Assert.Equal(0x01020304u, reader.ReadUInt32());
        Assert.Equal(-2, reader.ReadInt32());
        Assert.Equal(1.0f, reader.ReadSingle());
        Assert.Equal(new byte[] { 7, 8 }, reader.ReadBytesAndSize());
        Assert.Equal(new byte[] { 9 }, reader.ReadBytes(1));
        writer.Recycle();
    }

    [Fact]
    public void NestedMessagesEndDeepestFirstAndOuterLengthCountsInnerHeader()
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.StartMessage(5);
        writer.Write((byte)1);
        writer.Write((byte)2);
        writer.EndMessage();
        Assert.Equal(Hex.Bytes("00 0200 05 01 02"), writer.ToByteArray(true));

        // Clear also switches the send option, so the same writer now starts with the three-byte
        // Reliable header.
        writer.Clear(SendOption.Reliable);
        writer.StartMessage(5);
        writer.Write((byte)0xAA);
        writer.StartMessage(2);
        writer.EndMessage();
        writer.EndMessage();
        // The outer length is 4: the byte AA plus the three framing bytes of the empty inner
        // message. The inner message has to end first, since EndMessage closes the one opened
        // last.
        Assert.Equal(Hex.Bytes("01 0000 0400 05 AA 0000 02"), writer.ToByteArray(true));
        Assert.Equal(Hex.Bytes("0400 05 AA 0000 02"), writer.ToByteArray(false));
        writer.Recycle();
    }

    [Fact]
    public void CancelMessageDropsEverythingSinceItsStartAndOuterStillEnds()
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.StartMessage(1);
        writer.Write((byte)7);
        // Length is 5 here: one header byte, three framing bytes and the 7. The cancelled message
        // adds 3 + 4 bytes, and both Length and Position must come back to 5 so that the outer
        // message still ends with length 1.
        int before = writer.Length;
        writer.StartMessage(2);
        writer.Write(123456);
        writer.CancelMessage();
        Assert.Equal(before, writer.Length);
        Assert.Equal(before, writer.Position);
        writer.EndMessage();
        Assert.Equal(Hex.Bytes("00 0100 01 07"), writer.ToByteArray(true));
        writer.Recycle();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndOrCancelWithNoOpenMessageIsInvalidOperation(bool cancel)
    {
        var writer = MessageWriter.Get(SendOption.None);
        Assert.Throws<InvalidOperationException>(() =>
        {
            if (cancel)
            {
                writer.CancelMessage();
            }
            else
            {
                writer.EndMessage();
            }
        });
        writer.Recycle();
    }

    /// <summary>
    /// The result is true only when Length exceeds the header plus the expected count. A Reliable
    /// writer of length 4 passes for 0, as 4 &gt; 3, but fails for 1, as 4 &gt; 3 + 1 is false.
    /// </summary>
    [Theory]
    [InlineData(SendOption.None, 1, 0, false)]
    [InlineData(SendOption.None, 2, 0, true)]
    [InlineData(SendOption.Reliable, 3, 0, false)]
    [InlineData(SendOption.Reliable, 4, 0, true)]
    [InlineData(SendOption.Reliable, 4, 1, false)]
    public void HasBytesCountsPastTheHeader(SendOption option, int length, int expected, bool result)
    {
        var writer = MessageWriter.Get(option);
        // Length already includes the header, so the rows with length 1 for None and 3 for
        // Reliable write nothing.
        while (writer.Length < length)
        {
            writer.Write((byte)0);
        }

        Assert.Equal(result, writer.HasBytes(expected));
        writer.Recycle();
    }

    [Fact]
    public void ClearResetsHeaderAndZeroesWhatWasWritten()
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        Assert.Equal(3, writer.Length);
        Assert.Equal(3, writer.Position);
        writer.Write(0x7F7F7F7F);
        writer.StartMessage(9);
        writer.Write(0x11111111);
        // Cancelling moves Length back from 14 to 7, so the 0x11 bytes now lie beyond it. Clearing
        // only up to the current Length would leave them in the buffer.
        writer.CancelMessage();
        writer.Recycle();

        writer = MessageWriter.Get(SendOption.None);
        Assert.Equal(1, writer.Length);
        Assert.Equal(0, writer.Buffer[0]);
        // 64 bytes reach well past the 14 touched above, so leftovers from the cancelled message
        // would be seen too.
        Assert.All(writer.Buffer.AsSpan(0, 64).ToArray(), b => Assert.Equal(0, b));
        writer.Recycle();
    }

    [Fact]
    public void WritingPastTheBufferIsOutOfRangeAndWritesNothing()
    {
        var writer = new MessageWriter(4);
        writer.Clear(SendOption.None);
        // The header and this value fill three of the four bytes, leaving room for one.
        writer.Write((ushort)1);
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(5u));
        // The one-byte count of the string would still fit, so the whole size has to be checked
        // before the count is written; otherwise Length would move to 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write("toolong"));
        Assert.Equal(3, writer.Length);
        writer.Write((byte)2);
        Assert.Equal(Hex.Bytes("00 0100 02"), writer.ToByteArray(true));
    }

    [Fact]
    public void WriteOtherWriterSkipsItsHeaderOnlyWhenAsked()
    {
        var inner = MessageWriter.Get(SendOption.Reliable);
        inner.Write((byte)0x42);
        var outer = MessageWriter.Get(SendOption.None);
        outer.Write(inner, includeHeader: false);
        // With the header included, the inner writer's three bytes 01 00 00 are copied as plain
        // data and do not change the outer header.
        outer.Write(inner, includeHeader: true);
        Assert.Equal(Hex.Bytes("00 42 010000 42"), outer.ToByteArray(true));
        inner.Recycle();
        outer.Recycle();
    }

    [Fact]
    public void CopyFromCopiesChildWithHeaderAndTopLevelWithout()
    {
        var source = MessageReader.Get(Hex.Bytes("0200 05 01 02 0000 06"));
        var child = source.ReadMessage();
        var writer = MessageWriter.Get(SendOption.None);
        // Only the child's own framing and two payload bytes are copied; the sibling message after
        // it in the source stays out.
        writer.CopyFrom(child);
        Assert.Equal(Hex.Bytes("0200 05 01 02"), writer.ToByteArray(false));

        writer.Clear(SendOption.None);
        writer.CopyFrom(MessageReader.Get(Hex.Bytes("AA BB")));
        Assert.Equal(Hex.Bytes("AA BB"), writer.ToByteArray(false));

        // A message read into a buffer of its own is refused, unlike a child that still shares its
        // parent's buffer.
        var owned = MessageReader.Get(Hex.Bytes("0100 07 09")).ReadMessageAsNewBuffer();
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.CopyFrom(owned));
        writer.Recycle();
    }

    [Fact]
    public void ToByteArrayWithoutHeaderOfOtherOptionIsNotImplemented()
    {
        var writer = MessageWriter.Get((SendOption)8);
        // An option other than None and Reliable gets a one-byte header holding its value. Only
        // leaving the header out fails.
        Assert.Equal(new byte[] { 8 }, writer.ToByteArray(true));
        Assert.Throws<NotImplementedException>(() => writer.ToByteArray(false));
        writer.Recycle();
    }
}
