using System.Security.Cryptography;
using Pellux.Crypto;

namespace Pellux.Dtls;

/// <summary>
/// ECDHE over X25519 with the server's parameters signed by its RSA key (PKCS#1 v1.5, SHA-256). One object per
/// handshake, holding a fresh ephemeral scalar; used under its connection's lock.
/// </summary>
/// <remarks>
/// The server signs only the 36 parameter bytes (curve type, group, key length, key), not the two randoms as RFC 5246
/// and RFC 8422 have it. The matchmaking servers sign exactly this, so the check must be made over the same bytes;
/// it means a recorded ServerKeyExchange of the pinned key can be replayed into another handshake.
/// </remarks>
public sealed class X25519EcdheRsaSha256 : IHandshakeCipherSuite
{
    public const int ClientMessageSize = 33;

    private const int SignedSize = 36;
    private const int HeaderSize = 40;
    private const byte NamedCurve = 3;
    private const ushort X25519Group = 0x001D;
    private const byte Sha256Hash = 4;
    private const byte RsaSignature = 1;

    private readonly ByteSpan _privateAgreementKey;
    private readonly SHA256 _sha256;

    public X25519EcdheRsaSha256(RandomNumberGenerator random)
    {
        _privateAgreementKey = new byte[X25519.Size];
        _privateAgreementKey.FillWithRandom(random);
        _sha256 = SHA256.Create();
    }

    /// <summary>Size of a ServerKeyExchange body for a server RSA key of <paramref name="keySize"/> bits.</summary>
    public static int CalculateServerMessageSize(int keySize) => (keySize / 8) + HeaderSize;

    public int SharedKeySize() => X25519.Size;

    public int CalculateClientMessageSize() => ClientMessageSize;

    public bool VerifyServerMessageAndGenerateSharedKey(ByteSpan output, ByteSpan serverKeyExchangeMessage, AsymmetricAlgorithm? publicKey)
    {
        if (publicKey is not RSA rsa || output.Length != X25519.Size)
        {
            return false;
        }

        var message = serverKeyExchangeMessage;
        int keySize;
        try
        {
            keySize = rsa.KeySize;
        }
        catch (CryptographicException)
        {
            return false;
        }

        if (message.Length != CalculateServerMessageSize(keySize))
        {
            return false;
        }

        if (message[0] != NamedCurve
            || message.ReadBigEndian16(1) != X25519Group
            || message[3] != X25519.Size
            || message[36] != Sha256Hash
            || message[37] != RsaSignature)
        {
            return false;
        }

        if (message.ReadBigEndian16(38) != message.Length - HeaderSize)
        {
            return false;
        }

        var hash = _sha256.ComputeHash(message.GetUnderlyingArray(), message.Offset, SignedSize);
        try
        {
            var signature = message.Slice(HeaderSize).AsReadOnlySpan();
            if (!rsa.VerifyHash(hash, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                return false;
            }
        }
        catch (CryptographicException)
        {
            return false;
        }

        return X25519.Func(output, _privateAgreementKey, message.Slice(4, X25519.Size));
    }

    /// <summary>The byte 32, then this object's public key; the same bytes every time.</summary>
    public void EncodeClientKeyExchangeMessage(ByteSpan output)
    {
        output[0] = X25519.Size;
        X25519.Func(output.Slice(1, X25519.Size), _privateAgreementKey);
    }

    public void Dispose()
    {
        _privateAgreementKey.SecureClear();
        _sha256.Dispose();
    }
}
