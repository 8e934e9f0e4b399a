namespace Pellux.Dtls;

/// <summary>The server's choice of random and suite.</summary>
public struct ServerHello
{
    private const int MinimumSize = 38;

    /// <summary>32 bytes, a window into the received message.</summary>
    public ByteSpan Random;

    /// <summary>As read; the connection decides whether it is acceptable.</summary>
    public CipherSuite CipherSuite;

    /// <summary>
    /// Reads version (ignored), random, session id (skipped), suite and compression method; extensions after it are
    /// ignored. False when short or when the compression is not the null method.
    /// </summary>
    public static bool Parse(out ServerHello result, ByteSpan span)
    {
        result = default;
        if (span.Length < MinimumSize)
        {
            return false;
        }

        var sessionIdLength = span[34];
        var suiteOffset = 35 + sessionIdLength;
        if (span.Length < suiteOffset + 3)
        {
            return false;
        }

        if (span[suiteOffset + 2] != (byte)CompressionMethod.Null)
        {
            return false;
        }

        result.Random = span.Slice(2, 32);
        result.CipherSuite = (CipherSuite)span.ReadBigEndian16(suiteOffset);
        return true;
    }
}
