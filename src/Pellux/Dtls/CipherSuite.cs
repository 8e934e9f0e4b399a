namespace Pellux.Dtls;

/// <summary>The cipher suites this client knows; 16 bits on the wire.</summary>
public enum CipherSuite
{
    /// <summary>No suite chosen yet.</summary>
    TLS_NULL_WITH_NULL_NULL = 0,
    TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256 = 0xC02F,
}
