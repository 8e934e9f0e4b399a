namespace Pellux.Dtls;

/// <summary>The body of a ClientHello: random, cookie, the offered suites and the supported groups as they travel.</summary>
public struct ClientHello
{
    /// <summary>32 bytes.</summary>
    public ByteSpan Random;

    /// <summary>0 to 255 bytes.</summary>
    public ByteSpan Cookie;

    /// <summary>Two bytes per suite.</summary>
    public ByteSpan CipherSuites;

    /// <summary>Two bytes per named group.</summary>
    public ByteSpan SupportedCurves;

    public readonly int CalculateSize() => 48 + Cookie.Length + CipherSuites.Length + SupportedCurves.Length;

    /// <summary>
    /// Writes the body: version, random, an empty session id, the cookie, the suites, the null compression and one
    /// supported-groups extension.
    /// </summary>
    public readonly void Encode(ByteSpan span)
    {
        var c = Cookie.Length;
        var s = CipherSuites.Length;
        var g = SupportedCurves.Length;
        span.WriteBigEndian16((ushort)ProtocolVersion.DTLS1_2, 0);
        Random.CopyTo(span.Slice(2, 32));
        span[34] = 0;
        span[35] = (byte)c;
        Cookie.CopyTo(span.Slice(36, c));
        span.WriteBigEndian16((ushort)s, 36 + c);
        CipherSuites.CopyTo(span.Slice(38 + c, s));
        span[38 + c + s] = 1;
        span[39 + c + s] = (byte)CompressionMethod.Null;
        span.WriteBigEndian16((ushort)(g + 6), 40 + c + s);
        span.WriteBigEndian16(10, 42 + c + s);
        span.WriteBigEndian16((ushort)(g + 2), 44 + c + s);
        span.WriteBigEndian16((ushort)g, 46 + c + s);
        SupportedCurves.CopyTo(span.Slice(48 + c + s, g));
    }
}
