using System.Security.Cryptography;
using Pellux.Crypto;

namespace Pellux.Dtls;

/// <summary>
/// The protection of the second epoch: AES-128-GCM with the keys and implicit nonces of the key block.
/// </summary>
/// <remarks>
/// Two choices here are part of the wire format and differ from RFC 5288 and RFC 6347: no nonce bytes travel in
/// the record (the nonce is the write IV, then epoch and sequence number from the header), and the additional
/// data is the 13-byte header in its own wire order with the plaintext length in its length field.
/// Not thread-safe: the owning connection serialises every call.
/// </remarks>
public sealed class Aes128GcmRecordProtection : IRecordProtection
{
    private const int KeySize = 16;
    private const int IvSize = 4;
    private const int KeyBlockSize = (2 * KeySize) + (2 * IvSize);

    private readonly Aes128Gcm _serverWriteCipher;
    private readonly Aes128Gcm _clientWriteCipher;
    private readonly ByteSpan _serverWriteIV;
    private readonly ByteSpan _clientWriteIV;

    /// <summary>Derives the key block from a 48-byte master secret and the two 32-byte randoms.</summary>
    public Aes128GcmRecordProtection(ByteSpan masterSecret, ByteSpan serverRandom, ByteSpan clientRandom)
    {
        var seed = new byte[serverRandom.Length + clientRandom.Length];
        serverRandom.CopyTo(seed, 0);
        clientRandom.CopyTo(seed, serverRandom.Length);

        var keyBlock = new byte[KeyBlockSize];
        PrfSha256.ExpandSecret(keyBlock, masterSecret, PrfLabel.KEY_EXPANSION, seed);

        var block = new ByteSpan(keyBlock);
        _clientWriteCipher = new Aes128Gcm(block.Slice(0, KeySize));
        _serverWriteCipher = new Aes128Gcm(block.Slice(KeySize, KeySize));
        _clientWriteIV = block.Slice(2 * KeySize, IvSize);
        _serverWriteIV = block.Slice((2 * KeySize) + IvSize, IvSize);

        // The IVs stay in use as windows of the block; the keys now live only inside the ciphers.
        CryptographicOperations.ZeroMemory(keyBlock.AsSpan(0, 2 * KeySize));
    }

    public int GetEncryptedSize(int dataSize) => GetEncryptedSizeImpl(dataSize);

    public int GetDecryptedSize(int dataSize) => GetDecryptedSizeImpl(dataSize);

    public static int GetEncryptedSizeImpl(int dataSize) => dataSize + Aes128Gcm.TagSize;

    public static int GetDecryptedSizeImpl(int dataSize) => dataSize - Aes128Gcm.TagSize;

    public void EncryptClientPlaintext(ByteSpan output, ByteSpan input, Record record) =>
        EncryptPlaintext(output, input, record, _clientWriteCipher, _clientWriteIV);

    public bool DecryptCiphertextFromServer(ByteSpan output, ByteSpan input, Record record) =>
        DecryptCiphertext(output, input, record, _serverWriteCipher, _serverWriteIV);

    public static void EncryptPlaintext(ByteSpan output, ByteSpan input, Record record, Aes128Gcm cipher, ByteSpan writeIV)
    {
        var nonce = MakeNonce(record, writeIV);
        var associatedData = MakeAssociatedData(record, input.Length);
        cipher.Seal(output, nonce, input, associatedData);
    }

    public static bool DecryptCiphertext(ByteSpan output, ByteSpan input, Record record, Aes128Gcm cipher, ByteSpan writeIV)
    {
        var plaintextLength = GetDecryptedSizeImpl(input.Length);
        if (plaintextLength < 0)
        {
            return false;
        }

        var nonce = MakeNonce(record, writeIV);
        var associatedData = MakeAssociatedData(record, plaintextLength);
        return cipher.Open(output, nonce, input, associatedData);
    }

    public void Dispose()
    {
        _serverWriteCipher.Dispose();
        _clientWriteCipher.Dispose();
    }

    private static ByteSpan MakeNonce(Record record, ByteSpan writeIV)
    {
        var nonce = new ByteSpan(new byte[Aes128Gcm.NonceSize]);
        writeIV.CopyTo(nonce);
        nonce.WriteBigEndian16(record.Epoch, IvSize);
        nonce.WriteBigEndian48(record.SequenceNumber, IvSize + 2);
        return nonce;
    }

    private static ByteSpan MakeAssociatedData(Record record, int plaintextLength)
    {
        var associatedData = new ByteSpan(new byte[Record.Size]);
        record.Length = (ushort)plaintextLength;
        record.Encode(associatedData);
        return associatedData;
    }
}
