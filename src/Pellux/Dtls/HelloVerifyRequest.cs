namespace Pellux.Dtls;

/// <summary>The server's request to repeat the ClientHello with a cookie.</summary>
public struct HelloVerifyRequest
{
    /// <summary>A window into the received message.</summary>
    public ByteSpan Cookie;

    /// <summary>Reads version 0xFEFD, the cookie length and the cookie; false when short or of another version.</summary>
    public static bool Parse(out HelloVerifyRequest result, ByteSpan span)
    {
        result = default;
        if (span.Length < 3 || span.ReadBigEndian16(0) != (ushort)ProtocolVersion.DTLS1_2)
        {
            return false;
        }

        var length = span[2];
        if (span.Length - 3 < length)
        {
            return false;
        }

        result.Cookie = span.Slice(3, length);
        return true;
    }
}
