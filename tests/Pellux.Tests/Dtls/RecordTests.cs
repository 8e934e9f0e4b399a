/*
 * Fixes the layout of the DTLS record header in both directions and lists the inputs Parse must
 * refuse. The header takes 13 bytes: type 1, version 2, epoch 2, sequence 6 and length 2.
 */
using Pellux.Dtls;
using Record = Pellux.Dtls.Record;

namespace Pellux.Tests.Dtls;

public sealed class RecordTests
{
    [Fact]
    public void EncodesTheHeaderBigEndianWithTheLow48BitsOfTheSequence()
    {
        var record = new Record
        {
            ContentType = ContentType.Handshake,
            Epoch = 0x0102,
            SequenceNumber = 0xAABB_0000_0000_0007,
            Length = 0x0304,
        };
        // One byte more than the header, to show that Encode leaves the byte after it at zero and
        // that Parse accepts longer input.
        var bytes = new byte[14];

        record.Encode(bytes);

        // The sequence field has 48 bits, so the top 0xAABB is dropped and parsing gives back 7.
        Assert.Equal(Hex.Bytes("16 FEFD 0102 000000000007 0304 00"), bytes);
        Assert.True(Record.Parse(out var parsed, bytes));
        Assert.Equal(ContentType.Handshake, parsed.ContentType);
        Assert.Equal(0x0102, parsed.Epoch);
        Assert.Equal(7UL, parsed.SequenceNumber);
        Assert.Equal(0x0304, parsed.Length);
    }

    [Theory]
    [InlineData("17 FEFD 0001 000000000001")]
    [InlineData("17 FEFF 0001 000000000001 0000")]
    [InlineData("17 FDFD 0001 000000000001 0000")]
    [InlineData("")]
    public void ParseRefusesShortHeadersAndOtherVersions(string hex) =>
        Assert.False(Record.Parse(out _, Hex.Bytes(hex)));
}
