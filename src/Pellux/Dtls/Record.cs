namespace Pellux.Dtls;

/// <summary>
/// A DTLS record header: content type, version 0xFEFD, epoch, the low 48 bits of the sequence number and the
/// payload length as it travels (after protection), all big-endian, 13 bytes in all.
/// </summary>
public struct Record
{
    /// <summary>Size in bytes of the header on the wire.</summary>
    public const int Size = 13;

    public ContentType ContentType;
    public ushort Epoch;
    public ulong SequenceNumber;
    public ushort Length;

    /// <summary>
    /// Reads a header from the start of <paramref name="span"/>. False when fewer than 13 bytes are there or the
    /// version is not DTLS 1.2; the payload length is not checked against what follows.
    /// </summary>
    public static bool Parse(out Record record, ByteSpan span)
    {
        record = default;
        if (span.Length < Size)
        {
            return false;
        }

        if (span.ReadBigEndian16(1) != (ushort)ProtocolVersion.DTLS1_2)
        {
            return false;
        }

        record.ContentType = (ContentType)span[0];
        record.Epoch = span.ReadBigEndian16(3);
        record.SequenceNumber = span.ReadBigEndian48(5);
        record.Length = span.ReadBigEndian16(11);
        return true;
    }

    /// <summary>Writes the 13 header bytes at the start of <paramref name="span"/>.</summary>
    public readonly void Encode(ByteSpan span)
    {
        span[0] = (byte)ContentType;
        span.WriteBigEndian16((ushort)ProtocolVersion.DTLS1_2, 1);
        span.WriteBigEndian16(Epoch, 3);
        span.WriteBigEndian48(SequenceNumber, 5);
        span.WriteBigEndian16(Length, 11);
    }

    public override readonly string ToString() =>
        $"{ContentType} epoch {Epoch} sequence {SequenceNumber} length {Length}";
}
