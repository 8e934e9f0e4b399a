using System.Security.Cryptography.X509Certificates;

namespace Pellux.Testing;

public sealed record DtlsTestServerOptions
{
    /// <summary>Answer a ClientHello without the cookie with a HelloVerifyRequest first.</summary>
    public bool UseCookie { get; init; } = true;

    /// <summary>
    /// How many HelloVerifyRequests answer one ClientHello without the cookie, each in a record of its own, as when
    /// that ClientHello reached the server more than once.
    /// </summary>
    public int HelloVerifyRequestCopies { get; init; } = 1;

    /// <summary>The certificate offered, with its private key; the one tests pin unless set.</summary>
    public X509Certificate2? Certificate { get; init; }

    /// <summary>Pieces the Certificate body is cut into, each sent in a datagram of its own; 1 sends it whole.</summary>
    public int CertificateFragments { get; init; } = 1;

    /// <summary>The order in which the pieces leave (indices into the pieces); in order when null.</summary>
    public IReadOnlyList<int>? CertificateFragmentOrder { get; init; }

    public DtlsServerFault Fault { get; init; }

    /// <summary>When set, a lossy relay stands between the client and the server.</summary>
    public LossyRelayOptions? Loss { get; init; }

    /// <summary>The nonce sent in answer to a join request.</summary>
    public uint Nonce { get; init; } = 0xC0FFEE01;

    /// <summary>The tag of the answer's message; the join token travels under tag 1.</summary>
    public byte ReplyTag { get; init; } = 1;

    /// <summary>Leave join requests unanswered.</summary>
    public bool SilentAfterHandshake { get; init; }
}
