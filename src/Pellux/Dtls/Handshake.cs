namespace Pellux.Dtls;

/// <summary>
/// The 12-byte header of a handshake message or fragment, big-endian: type, body length (24 bits), message
/// sequence, fragment offset (24 bits) and fragment length (24 bits). The fragment's body bytes follow it.
/// </summary>
public struct Handshake
{
    public const int Size = 12;

    public HandshakeType MessageType;

    /// <summary>Length of the whole message body.</summary>
    public uint Length;

    public ushort MessageSequence;

    /// <summary>Where this fragment's bytes start in the body.</summary>
    public uint FragmentOffset;

    /// <summary>How many body bytes this fragment carries.</summary>
    public uint FragmentLength;

    /// <summary>Reads the header at the start of <paramref name="span"/>; false when fewer than 12 bytes are there.</summary>
    public static bool Parse(out Handshake header, ByteSpan span)
    {
        header = default;
        if (span.Length < Size)
        {
            return false;
        }

        header.MessageType = (HandshakeType)span[0];
        header.Length = span.ReadBigEndian24(1);
        header.MessageSequence = span.ReadBigEndian16(4);
        header.FragmentOffset = span.ReadBigEndian24(6);
        header.FragmentLength = span.ReadBigEndian24(9);
        return true;
    }

    /// <summary>Writes the 12 header bytes at the start of <paramref name="span"/>.</summary>
    public readonly void Encode(ByteSpan span)
    {
        span[0] = (byte)MessageType;
        span.WriteBigEndian24(Length, 1);
        span.WriteBigEndian16(MessageSequence, 4);
        span.WriteBigEndian24(FragmentOffset, 6);
        span.WriteBigEndian24(FragmentLength, 9);
    }

    /// <summary>True when this header carries the whole body in one piece.</summary>
    public readonly bool IsWhole => FragmentOffset == 0 && FragmentLength == Length;
}
