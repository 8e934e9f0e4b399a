/*
 * Exercises MessageReader on hand-written frames, where a message is a two-byte little-endian
 * payload length, a tag byte and the payload. ReadMessage returns a child limited to its own
 * payload and moves the parent past it, so the tests check positions on both. Others cover pooled
 * buffers, copies and the exact exception types and texts for malformed input. Assert.Throws
 * accepts only the exact type, so a subclass such as ArgumentOutOfRangeException does not pass for
 * ArgumentException.
 */
namespace Pellux.Tests;

public sealed class MessageReaderTests
{
    [Fact]
    public void ReadMessageWalksNestedMessagesAndAdvancesParent()
    {
        // The outer payload is five bytes, AA plus the four-byte inner message, and starts at
        // offset 3 after its header. The last three bytes are a second top-level message with no
        // payload.
        var reader = MessageReader.Get(Hex.Bytes("0500 05 AA 0100 02 BB 0000 06"));
        var outer = reader.ReadMessage();
        Assert.Equal(5, outer.Tag);
        Assert.Equal(5, outer.Length);
        Assert.Equal(3, outer.Offset);
        Assert.Same(reader, outer.Parent);
        Assert.Equal(0xAA, outer.ReadByte());
        var inner = outer.ReadMessage();
        Assert.Equal(2, inner.Tag);
        Assert.Equal(0xBB, inner.ReadByte());
        // Taking the inner message already used up the rest of the outer one, whether or not the
        // inner payload is read.
        Assert.Equal(0, outer.BytesRemaining);

        var empty = reader.ReadMessage();
        Assert.Equal(6, empty.Tag);
        Assert.Equal(0, empty.Length);
        Assert.Equal(0, reader.BytesRemaining);
    }

    [Fact]
    public void SiblingChildrenStayDistinctWhileTheirOwnerIsInUse()
    {
        var reader = MessageReader.GetSized(16);
        Hex.Bytes("0100 01 0A 0100 02 0B").CopyTo(reader.Buffer, 0);
        // The buffer was filled by hand, so the reader must be told how much of it counts as
        // message.
        reader.Length = 10;
        // Both children are taken before either is read. If the same pooled object were handed out
        // twice, the first would show the second's data.
        var first = reader.ReadMessage();
        var second = reader.ReadMessage();
        Assert.NotSame(first, second);
        Assert.Equal(0x0A, first.ReadByte());
        Assert.Equal(0x0B, second.ReadByte());
        reader.Recycle();
    }

    [Fact]
    public void ReadMessageAsNewBufferOwnsACopy()
    {
        var bytes = Hex.Bytes("0200 07 01 02 FF");
        var reader = MessageReader.Get(bytes);
        var child = reader.ReadMessageAsNewBuffer();
        // The source array is changed after the read; the child must still return 01 from its own
        // buffer. That buffer holds only the payload, hence offset 0 instead of 3.
        bytes[3] = 0x55;
        Assert.Equal(7, child.Tag);
        Assert.Equal(2, child.Length);
        Assert.Equal(0, child.Offset);
        Assert.Same(reader, child.Parent);
        Assert.Equal(0x01, child.ReadByte());
        Assert.Equal(1, reader.BytesRemaining);
        child.Recycle();
    }

    [Fact]
    public void DeepCopyKeepsPositionAndContent()
    {
        var source = MessageReader.Get(Hex.Bytes("0300 04 01 02 03"));
        var child = source.ReadMessage();
        child.ReadByte();
        var copy = MessageReader.Get(child);
        Assert.NotSame(child.Buffer, copy.Buffer);
        // The copy keeps the offset inside its own buffer as well as the read position relative to
        // that offset, so it continues at 02. It has no parent.
        Assert.Equal(child.Offset, copy.Offset);
        Assert.Equal(1, copy.Position);
        Assert.Equal(4, copy.Tag);
        Assert.Null(copy.Parent);
        Assert.Equal(0x02, copy.ReadByte());
        Assert.Equal(0x03, copy.ReadByte());
        copy.Recycle();
    }

    [Fact]
    public void GetSizedReusesItsBufferZeroed()
    {
        var reader = MessageReader.GetSized(64);
        // Dirties the buffer so that leftovers would show up after reuse.
        reader.Buffer.AsSpan(0, 40).Fill(0xEE);
        reader.Length = 40;
        var buffer = reader.Buffer;
        reader.Recycle();

        // A 64-byte buffer may serve a request for 32. Readers taken in the loop are not returned,
        // so the same wrong one does not keep coming back, and the loop ends only when this test's
        // buffer is handed out.
        MessageReader again = MessageReader.GetSized(32);
        while (!ReferenceEquals(again.Buffer, buffer))
        {
            // Other tests share the pool; take until this test's reader comes back.
            again = MessageReader.GetSized(32);
        }

        // All 64 bytes must be zero, not just the 32 requested.
        Assert.All(again.Buffer.AsSpan(0, 64).ToArray(), b => Assert.Equal(0, b));
        Assert.Equal(0, again.Position);
        Assert.Equal(MessageReader.TopLevelTag, again.Tag);
    }

    /// <summary>
    /// Each row holds a case name, the frame, the failing read and the exact message text. The two
    /// child readers count differently: ReadMessage reports header plus payload from the header's
    /// start (3 + 5 = 8 of 5 at position 0), while ReadMessageAsNewBuffer reports the payload
    /// against what is left after the header (4 of 1 at position 3).
    /// </summary>
    public static TheoryData<string, string, Func<MessageReader, object>, string> MalformedFrames => new()
    {
        { "message header cut short", "0100", r => r.ReadMessage(), "ReadMessage header is longer than message length: 3 of 2" },
        { "empty message header", "", r => r.ReadMessage(), "ReadMessage header is longer than message length: 3 of 0" },
        { "child longer than parent", "0500 01 AA BB", r => r.ReadMessage(), "Message Length at Position 0 is longer than message length: 8 of 5" },
        { "new-buffer header cut short", "02", r => r.ReadMessageAsNewBuffer(), "ReadMessage header is longer than message length: 3 of 1" },
        { "new-buffer child too long", "0400 01 AA", r => r.ReadMessageAsNewBuffer(), "Message Length at Position 3 is longer than message length: 4 of 1" },
        { "packed integer unterminated", "80 80", r => r.ReadPackedUInt32(), "Read length is longer than message length." },
        { "packed integer on empty", "", r => r.ReadPackedInt32(), "Read length is longer than message length." },
        { "string longer than message", "05 61 62", r => r.ReadString(), "Read length is longer than message length: 5 of 2" },
        { "sized bytes longer than message", "03 01", r => r.ReadBytesAndSize(), "Read length is longer than message length: 3 of 1" },
        { "raw bytes longer than message", "01 02", r => r.ReadBytes(3), "Read length is longer than message length: 3 of 2" },
        { "byte past end", "", r => r.ReadByte(), "Read length is longer than message length: 1 of 0" },
        { "bool past end", "", r => r.ReadBoolean(), "Read length is longer than message length: 1 of 0" },
        { "ushort cut short", "01", r => r.ReadUInt16(), "Read length is longer than message length: 2 of 1" },
        { "uint cut short", "010203", r => r.ReadUInt32(), "Read length is longer than message length: 4 of 3" },
        { "int cut short", "01", r => r.ReadInt32(), "Read length is longer than message length: 4 of 1" },
        { "float cut short", "0000", r => r.ReadSingle(), "Read length is longer than message length: 4 of 2" },
    };

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void MalformedFrameRaisesInvalidDataWithExactText(string name, string hex, Func<MessageReader, object> read, string text)
    {
        var reader = MessageReader.Get(Hex.Bytes(hex));
        var error = Assert.Throws<InvalidDataException>(() => read(reader));
        // Compared through Assert.True so that a failure names the row and shows the actual text.
        Assert.True(text == error.Message, $"{name}: {error.Message}");
    }

    [Fact]
    public void FailedReadMessageLeavesParentWhereItWas()
    {
        var reader = MessageReader.Get(Hex.Bytes("AA 0900 01 BB"));
        reader.ReadByte();
        Assert.Throws<InvalidDataException>(() => reader.ReadMessage());
        // ReadMessage rejects the length of 9 without moving, so the next call meets the same
        // header.
        Assert.Equal(1, reader.Position);

        Assert.Throws<InvalidDataException>(() => reader.ReadMessageAsNewBuffer());
        // ReadMessageAsNewBuffer has consumed the three header bytes before it fails, so the
        // position is 1 + 3 = 4. A caller cannot retry from the old place without resetting
        // Position.
        Assert.Equal(4, reader.Position);
    }

    [Fact]
    public void FixedWidthReadStopsAtChildEndInsteadOfReadingTheNextMessage()
    {
        var reader = MessageReader.Get(Hex.Bytes("0100 01 0A 0400 02 01020304"));
        var child = reader.ReadMessage();
        Assert.Equal(0x0A, child.ReadByte());
        // The shared buffer still holds bytes here, those of the next message; the limit is the
        // child's length, not the end of the array. Failed reads leave the child's position at 1
        // and the parent's next message intact.
        Assert.Throws<InvalidDataException>(() => child.ReadByte());
        Assert.Throws<InvalidDataException>(() => child.ReadInt32());
        Assert.Equal(1, child.Position);

        var next = reader.ReadMessage();
        Assert.Equal(0x04030201, next.ReadInt32());
    }

    [Fact]
    public void TruncatedChildInsideValidParentNeverReadsThePayloadOfItsSibling()
    {
        // A child announcing one byte holds a uint's first byte; the sibling's bytes must not complete it.
        var reader = MessageReader.Get(Hex.Bytes("0100 01 11 0300 02 222222"));
        var child = reader.ReadMessage();
        Assert.Throws<InvalidDataException>(() => child.ReadUInt32());
    }

    /// <summary>
    /// The packed counts are 0xFFFFFFFF and exactly 0x80000000 (8 shifted left by 28), both
    /// negative as an int. The position is back at 0 after the failure, so the count's own bytes
    /// are not consumed either.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF0F")]
    [InlineData("8080808008")]
    public void CountOfTwoToTheThirtyOneOrMoreIsArgumentErrorAndReadsNothing(string hex)
    {
        var reader = MessageReader.Get(Hex.Bytes(hex));
        Assert.Throws<ArgumentException>(() => reader.ReadString());
        Assert.Equal(0, reader.Position);
        Assert.Throws<ArgumentException>(() => reader.ReadBytesAndSize());
        Assert.Equal(0, reader.Position);
    }

    [Fact]
    public void NegativeReadBytesIsArgumentError()
    {
        var reader = MessageReader.Get(Hex.Bytes("01"));
        Assert.Throws<ArgumentException>(() => reader.ReadBytes(-1));
        Assert.Equal(0, reader.Position);
    }

    [Fact]
    public void LengthPastTheBufferIsOutOfRangeNotIndexError()
    {
        var reader = MessageReader.Get(Hex.Bytes("01"));
        // Length claims 8 bytes over a one-byte array. After the first byte the message check
        // still sees 7 remaining, so the later reads are stopped by the bounds of the array
        // instead.
        reader.Length = 8;
        reader.ReadByte();
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadUInt16());
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadMessage());
    }

    [Fact]
    public void MalformedUtf8DecodesToReplacementCharacter()
    {
        // The count of 2 is in bytes: 61 is the letter a, and FF can never occur in UTF-8.
        Assert.Equal("a\uFFFD", MessageReader.Get(Hex.Bytes("02 61 FF")).ReadString());
    }

    [Fact]
    public void ContinuationBytesBeyondFiveStillEndAtMessageEnd()
    {
        // Seven bytes with the high bit, then a stop byte: the reader takes them all rather than stopping at five.
        var reader = MessageReader.Get(Hex.Bytes("81 80 80 80 80 80 80 00 AA"));
        reader.ReadPackedUInt32();
        Assert.Equal(1, reader.BytesRemaining);
    }

    [Fact]
    public void SettingPositionMovesTheReadHead()
    {
        var reader = MessageReader.Get(Hex.Bytes("0200 01 0A 0B"));
        var child = reader.ReadMessage();
        // Position counts from the start of the child's payload, not of the buffer, so 1 selects
        // 0B.
        child.Position = 1;
        Assert.Equal(0x0B, child.ReadByte());
        Assert.Equal(0, child.BytesRemaining);
    }

    [Fact]
    public void RandomTruncationsNeverEscapeAsAnythingButDataErrors()
    {
        // Builds one valid nested message. The two EndMessage calls close the inner message first,
        // then the outer, and the bytes are copied out before the writer is recycled.
        var writer = MessageWriter.Get(SendOption.None);
        writer.StartMessage(1);
        writer.WritePacked(300);
        writer.Write("hello");
        writer.StartMessage(2);
        writer.Write(1.5f);
        writer.WriteBytesAndSize([1, 2, 3]);
        writer.EndMessage();
        writer.EndMessage();
        byte[] whole = writer.ToByteArray(false);
        writer.Recycle();

        // The fixed seed gives the same rounds on every run with the same generator, so a failure
        // can be repeated.
        var random = new Random(4);
        for (int round = 0; round < 500; round++)
        {
            // The upper bound is exclusive, so at least the last byte is always cut and the result
            // may be empty. About half of the non-empty rounds also get one byte overwritten,
            // which can damage lengths and counts.
            byte[] bytes = whole[..random.Next(whole.Length)];
            if (bytes.Length > 0 && random.Next(2) == 0)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            var reader = MessageReader.Get(bytes);
            // Reads in the order the fields were written. InvalidDataException and
            // ArgumentException are expected, and a round without an error is fine too. In the
            // filter, "and" binds tighter than "or", so ArgumentOutOfRangeException escapes and
            // fails the test, as does an IndexOutOfRangeException.
            try
            {
                var outer = reader.ReadMessage();
                outer.ReadPackedUInt32();
                outer.ReadString();
                var inner = outer.ReadMessage();
                inner.ReadSingle();
                inner.ReadBytesAndSize();
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException and not ArgumentOutOfRangeException)
            {
            }
        }
    }
}
