/*
 * Checks how Aes128GcmRecordProtection derives its keys, builds the nonce and additional data, and
 * refuses altered records. An instance seals with the client half of the key block and opens with
 * the server half, so it cannot open its own output. The tests play the server by calling the
 * static EncryptPlaintext and DecryptCiphertext with a cipher and IV of their choice. Header
 * supplies the record fields that both sides must agree on.
 */
using Pellux.Crypto;
using Pellux.Dtls;
using Record = Pellux.Dtls.Record;

namespace Pellux.Tests.Dtls;

public sealed class Aes128GcmRecordProtectionTests
{
    private static readonly byte[] MasterSecret = [.. Enumerable.Range(0, 48).Select(i => (byte)i)];
    private static readonly byte[] ServerRandom = [.. Enumerable.Range(0, 32).Select(i => (byte)(100 + i))];
    private static readonly byte[] ClientRandom = [.. Enumerable.Range(0, 32).Select(i => (byte)(200 + i))];

    [Fact]
    public void ClientRecordsOpenWithTheClientHalfOfTheKeyBlockAndServerRecordsWithTheOther()
    {
        // The 40 bytes are laid out as client key 0 to 15, server key 16 to 31, client IV 32 to 35
        // and server IV 36 to 39.
        var keyBlock = new byte[40];
        // The seed is the server random followed by the client random. Swapping them gives a
        // different key block, and neither direction would open.
        PrfSha256.ExpandSecret(keyBlock, MasterSecret, "key expansion"u8.ToArray(), ServerRandom.Concat(ClientRandom).ToArray());
        var block = new ByteSpan(keyBlock);
        using var protection = new Aes128GcmRecordProtection(MasterSecret, ServerRandom, ClientRandom);
        using var clientWrite = new Aes128Gcm(block.Slice(0, 16));
        using var serverWrite = new Aes128Gcm(block.Slice(16, 16));
        var plaintext = "hello there"u8.ToArray();
        // The header length counts the tag as well: 11 bytes of text and 16 of tag make 27.
        var record = Header(ContentType.ApplicationData, 1, 5, (ushort)(plaintext.Length + 16));

        var sent = new byte[plaintext.Length + 16];
        protection.EncryptClientPlaintext(sent, plaintext, record);
        var opened = new byte[plaintext.Length];
        Assert.True(Aes128GcmRecordProtection.DecryptCiphertext(opened, sent, record, clientWrite, block.Slice(32, 4)));
        Assert.Equal(plaintext, opened);

        var received = new byte[plaintext.Length + 16];
        Aes128GcmRecordProtection.EncryptPlaintext(received, plaintext, record, serverWrite, block.Slice(36, 4));
        // Clearing the buffer keeps the first round's plaintext from satisfying the next
        // comparison.
        Array.Clear(opened);
        Assert.True(protection.DecryptCiphertextFromServer(opened, received, record));
        Assert.Equal(plaintext, opened);

        // A record the client sealed is not one the server sent.
        Assert.False(protection.DecryptCiphertextFromServer(opened, sent, record));
    }

    [Fact]
    public void ThePayloadIsOnlyCiphertextAndTagWithTheHeaderAsAdditionalData()
    {
        var key = new ByteSpan(Hex.Bytes("000102030405060708090a0b0c0d0e0f"));
        var iv = new ByteSpan(Hex.Bytes("a0a1a2a3"));
        using var cipher = new Aes128Gcm(key);
        var plaintext = "abc"u8.ToArray();
        var payload = new byte[19];

        Aes128GcmRecordProtection.EncryptPlaintext(payload, plaintext, Header(ContentType.Handshake, 1, 0x0102030405, 19), cipher, iv);

        var expected = new byte[19];
        // The 12-byte nonce is the 4-byte IV, the epoch and the 48-bit sequence number. The
        // additional data follows the header's field order, but its length is that of the
        // plaintext: the header says 19, and 19 - 16 = 3 is what gets authenticated.
        cipher.Seal(expected, Hex.Bytes("a0a1a2a3 0001 000102030405"), plaintext, Hex.Bytes("16 FEFD 0001 000102030405 0003"));
        Assert.Equal(expected, payload);
    }

    /// <summary>
    /// Each row changes one field of the sealed header. The last one sets bit 47, the highest bit
    /// of the 48-bit sequence number, so a nonce or additional data that cut the number short would
    /// be caught.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Handshake, 1, 5L)]
    [InlineData(ContentType.ApplicationData, 2, 5L)]
    [InlineData(ContentType.ApplicationData, 1, 6L)]
    [InlineData(ContentType.ApplicationData, 1, 5L + (1L << 47))]
    public void AChangedTypeEpochOrSequenceFailsToOpen(ContentType type, ushort epoch, long sequence)
    {
        var key = new ByteSpan(new byte[16]);
        var iv = new ByteSpan(Hex.Bytes("01020304"));
        using var cipher = new Aes128Gcm(key);
        var plaintext = "twelve bytes"u8.ToArray();
        var payload = new byte[plaintext.Length + 16];
        Aes128GcmRecordProtection.EncryptPlaintext(payload, plaintext, Header(ContentType.ApplicationData, 1, 5, 28), cipher, iv);

        var output = new byte[plaintext.Length];
        // Opening with the unchanged header first shows that the key, IV and payload are good, so
        // the failure that follows comes from the changed field.
        Assert.True(Aes128GcmRecordProtection.DecryptCiphertext(output, payload, Header(ContentType.ApplicationData, 1, 5, 28), cipher, iv));
        Assert.False(Aes128GcmRecordProtection.DecryptCiphertext(output, payload, Header(type, epoch, (ulong)sequence, 28), cipher, iv));
    }

    [Fact]
    public void SizesAddAndRemoveTheTagAndAPayloadShorterThanATagIsNotAuthentic()
    {
        using var protection = new Aes128GcmRecordProtection(MasterSecret, ServerRandom, ClientRandom);
        Assert.Equal(116, protection.GetEncryptedSize(100));
        Assert.Equal(84, protection.GetDecryptedSize(100));
        // Fifteen bytes cannot hold the 16-byte tag. The call must answer false, and not throw or
        // compute a negative plaintext length.
        Assert.False(protection.DecryptCiphertextFromServer(ByteSpan.Empty, new byte[15], Header(ContentType.Handshake, 1, 1, 15)));
    }

    /// <summary>
    /// The length passed in is the size of the encrypted payload, tag included, as it would stand
    /// on the wire.
    /// </summary>
    private static Record Header(ContentType type, ushort epoch, ulong sequence, ushort length) =>
        new() { ContentType = type, Epoch = epoch, SequenceNumber = sequence, Length = length };
}
