namespace Pellux.Dtls;

/// <summary>The protection of one epoch's records: how payloads are sealed on the way out and opened on the way in.</summary>
public interface IRecordProtection : IDisposable
{
    /// <summary>Payload length on the wire for <paramref name="dataSize"/> plaintext bytes.</summary>
    int GetEncryptedSize(int dataSize);

    /// <summary>Plaintext length for a payload of <paramref name="dataSize"/> bytes; negative when it cannot hold one.</summary>
    int GetDecryptedSize(int dataSize);

    /// <summary>
    /// Protects a record the client sends: <paramref name="input"/> is the plaintext, <paramref name="output"/>
    /// receives the payload; the two may be the same region. <paramref name="record"/> is that record's header.
    /// </summary>
    void EncryptClientPlaintext(ByteSpan output, ByteSpan input, Record record);

    /// <summary>Checks and unprotects a received payload; false when it is not authentic, output then untouched.</summary>
    bool DecryptCiphertextFromServer(ByteSpan output, ByteSpan input, Record record);
}
