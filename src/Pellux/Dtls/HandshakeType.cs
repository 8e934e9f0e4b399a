/*
 * Names the one-byte message types that Handshake casts to and from without a check, so unnamed
 * values can occur.
 */
namespace Pellux.Dtls;

/// <summary>The type of a handshake message.</summary>
public enum HandshakeType : byte
{
    HelloRequest = 0,
    ClientHello = 1,
    ServerHello = 2,
    HelloVerifyRequest = 3,
    Certificate = 11,
    ServerKeyExchange = 12,
    CertificateRequest = 13,
    ServerHelloDone = 14,
    CertificateVerify = 15,
    ClientKeyExchange = 16,
    Finished = 20,
}
