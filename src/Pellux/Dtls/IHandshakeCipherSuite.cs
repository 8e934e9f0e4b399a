using System.Security.Cryptography;

namespace Pellux.Dtls;

/// <summary>The key exchange of one handshake; used under its connection's lock.</summary>
public interface IHandshakeCipherSuite : IDisposable
{
    /// <summary>Size in bytes of the shared secret.</summary>
    int SharedKeySize();

    /// <summary>
    /// Checks the ServerKeyExchange body against the server's key and writes the shared secret into
    /// <paramref name="output"/>; false at the first failing check, never an error.
    /// </summary>
    bool VerifyServerMessageAndGenerateSharedKey(ByteSpan output, ByteSpan serverKeyExchangeMessage, AsymmetricAlgorithm? publicKey);

    /// <summary>Size in bytes of the ClientKeyExchange body.</summary>
    int CalculateClientMessageSize();

    void EncodeClientKeyExchangeMessage(ByteSpan output);
}
