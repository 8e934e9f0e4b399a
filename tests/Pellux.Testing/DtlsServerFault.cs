namespace Pellux.Testing;

/// <summary>A deliberate fault of the test DTLS server, each one a server the client must refuse.</summary>
public enum DtlsServerFault
{
    None,

    /// <summary>The ServerKeyExchange signature covers client random ‖ server random ‖ parameters, as RFC 5246 has it.</summary>
    SignatureOverRandoms,

    /// <summary>The server's X25519 public key is 32 zero bytes (correctly signed).</summary>
    ZeroKey,

    /// <summary>The server's Finished carries verify data with one bit flipped.</summary>
    WrongFinished,

    /// <summary>The server's Finished datagram leaves before its ChangeCipherSpec.</summary>
    FinishedBeforeChangeCipherSpec,

    /// <summary>Once the handshake is done the server sends a ServerHello and a ChangeCipherSpec in epoch 1.</summary>
    HandshakeAfterEnd,
}
