/*
 * Gives the one-byte compression code that ClientHello.Encode writes as its single offer.
 */
namespace Pellux.Dtls;

public enum CompressionMethod : byte
{
    Null = 0,
}
