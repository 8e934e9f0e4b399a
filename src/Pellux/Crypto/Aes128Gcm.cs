using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Pellux.Crypto;

/// <summary>
/// AES-128-GCM (NIST SP 800-38D) with a 96-bit nonce and a 128-bit tag, built on the platform's single-block AES.
/// One instance per key.
/// </summary>
/// <remarks>
/// The working blocks live in the instance, so one instance must not be used by two threads at once; its owner
/// serialises the calls. Nothing is allocated after construction.
/// </remarks>
public sealed class Aes128Gcm : IDisposable
{
    public const int KeySize = 16;
    public const int NonceSize = 12;
    public const int TagSize = 16;

    private const int BlockSize = 16;
    private const int HashSubkeyOffset = 0;
    private const int BlockJOffset = 16;
    private const int BlockSOffset = 32;
    private const int BlockZOffset = 48;
    private const int BlockVOffset = 64;
    private const int BlockScratchOffset = 80;

    private readonly byte[] _work = new byte[6 * BlockSize];
    private ICryptoTransform? _encryptor;

    public Aes128Gcm(ByteSpan key)
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException("Invalid key length", nameof(key));
        }

        using (var aes = Aes.Create())
        {
            aes.KeySize = 128;
            aes.BlockSize = 128;
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.Zeros;
            var keyBytes = key.ToArray();
            aes.Key = keyBytes;
            _encryptor = aes.CreateEncryptor();
            CryptographicOperations.ZeroMemory(keyBytes);
        }

        EncryptBlock(HashSubkeyOffset, HashSubkeyOffset);
    }

    /// <summary>
    /// Writes the ciphertext of <paramref name="plaintext"/> and then the 16-byte tag to <paramref name="output"/>,
    /// which must hold at least plaintext + 16 bytes and may be the plaintext's own region. Bytes past the tag are
    /// not touched.
    /// </summary>
    public void Seal(ByteSpan output, ByteSpan nonce, ByteSpan plaintext, ByteSpan associatedData)
    {
        if (nonce.Length != NonceSize)
        {
            throw new ArgumentException("Invalid nonce size", nameof(nonce));
        }

        if (output.Length < plaintext.Length + TagSize)
        {
            throw new ArgumentException("Invalid output size", nameof(output));
        }

        var n = plaintext.Length;
        nonce.AsReadOnlySpan().CopyTo(_work.AsSpan(BlockJOffset, NonceSize));
        GCTR(output.AsSpan()[..n], 2, plaintext.AsReadOnlySpan());
        GenerateAuthenticationTag(output.AsSpan().Slice(n, TagSize), output.AsReadOnlySpan()[..n], associatedData.AsReadOnlySpan());
    }

    /// <summary>
    /// Checks the tag at the end of <paramref name="ciphertext"/> and, only when it is right, writes the plaintext
    /// to <paramref name="output"/> (which may be the ciphertext's own region). A forged or damaged input gives
    /// false and leaves <paramref name="output"/> untouched.
    /// </summary>
    public bool Open(ByteSpan output, ByteSpan nonce, ByteSpan ciphertext, ByteSpan associatedData)
    {
        if (nonce.Length != NonceSize)
        {
            throw new ArgumentException("Invalid nonce size", nameof(nonce));
        }

        if (ciphertext.Length < TagSize)
        {
            throw new ArgumentException("Invalid ciphertext size", nameof(ciphertext));
        }

        var n = ciphertext.Length - TagSize;
        if (output.Length < n)
        {
            throw new ArgumentException("Invalid output size", nameof(output));
        }

        nonce.AsReadOnlySpan().CopyTo(_work.AsSpan(BlockJOffset, NonceSize));
        var encrypted = ciphertext.AsReadOnlySpan()[..n];
        GenerateAuthenticationTag(_work.AsSpan(BlockScratchOffset, TagSize), encrypted, associatedData.AsReadOnlySpan());
        var tagMatches = Const.ConstantCompareSpans(new ByteSpan(_work, BlockScratchOffset, TagSize), ciphertext.Slice(n, TagSize));
        if (tagMatches == 0)
        {
            return false;
        }

        GCTR(output.AsSpan()[..n], 2, encrypted);
        return true;
    }

    public void Dispose()
    {
        _encryptor?.Dispose();
        _encryptor = null;
        CryptographicOperations.ZeroMemory(_work);
    }

    /// <summary>
    /// Multiplies <paramref name="x"/> by <paramref name="y"/> in GF(2^128) with GCM's bit order, bit by bit
    /// without tables, leaving the product in <paramref name="x"/>.
    /// </summary>
    internal static void MultiplyGF128Elements(Span<byte> x, ReadOnlySpan<byte> y, Span<byte> scratchZ, Span<byte> scratchV)
    {
        SetSpanToZeros(scratchZ);
        x.CopyTo(scratchV);
        for (var i = 0; i < 128; i++)
        {
            // Masks instead of branches, so the time spent does not depend on the hash key or the data.
            var bitMask = -((y[i >> 3] >> (7 - (i & 7))) & 1);
            for (var j = 0; j < BlockSize; j++)
            {
                scratchZ[j] ^= (byte)(scratchV[j] & bitMask);
            }

            var carryMask = -(scratchV[15] & 1);
            for (var j = BlockSize - 1; j > 0; j--)
            {
                scratchV[j] = (byte)((scratchV[j] >> 1) | (scratchV[j - 1] << 7));
            }

            scratchV[0] = (byte)((scratchV[0] >> 1) ^ (0xE1 & carryMask));
        }

        scratchZ.CopyTo(x);
    }

    internal static void SetSpanToZeros(Span<byte> span) => span.Clear();

    /// <summary>
    /// XORs <paramref name="data"/> with the keystream of the counter block from <paramref name="counter"/> on.
    /// Each data byte is read before the output byte at its position is written, so output may be data's region.
    /// </summary>
    private void GCTR(Span<byte> output, uint counter, ReadOnlySpan<byte> data)
    {
        var keystream = _work.AsSpan(BlockScratchOffset, BlockSize);
        for (var offset = 0; offset < data.Length; offset += BlockSize, counter++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(_work.AsSpan(BlockJOffset + NonceSize, 4), counter);
            EncryptBlock(BlockJOffset, BlockScratchOffset);
            var count = Math.Min(BlockSize, data.Length - offset);
            for (var i = 0; i < count; i++)
            {
                output[offset + i] = (byte)(data[offset + i] ^ keystream[i]);
            }
        }
    }

    private void GHASH(Span<byte> output, ReadOnlySpan<byte> data, int numBlocks)
    {
        var hashSubkey = _work.AsSpan(HashSubkeyOffset, BlockSize);
        var z = _work.AsSpan(BlockZOffset, BlockSize);
        var v = _work.AsSpan(BlockVOffset, BlockSize);
        for (var block = 0; block < numBlocks; block++)
        {
            var input = data.Slice(block * BlockSize, BlockSize);
            for (var i = 0; i < BlockSize; i++)
            {
                output[i] ^= input[i];
            }

            MultiplyGF128Elements(output, hashSubkey, z, v);
        }
    }

    private void GenerateAuthenticationTag(Span<byte> output, ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> associatedData)
    {
        var s = _work.AsSpan(BlockSOffset, BlockSize);
        var scratch = _work.AsSpan(BlockScratchOffset, BlockSize);
        SetSpanToZeros(s);
        HashPadded(s, scratch, associatedData);
        HashPadded(s, scratch, ciphertext);

        BinaryPrimitives.WriteUInt64BigEndian(scratch, (ulong)associatedData.Length * 8);
        BinaryPrimitives.WriteUInt64BigEndian(scratch[8..], (ulong)ciphertext.Length * 8);
        GHASH(s, scratch, 1);

        GCTR(output, 1, s);
    }

    private void HashPadded(Span<byte> s, Span<byte> scratch, ReadOnlySpan<byte> data)
    {
        var fullBlocks = data.Length / BlockSize;
        GHASH(s, data, fullBlocks);
        var remainder = data.Length - (fullBlocks * BlockSize);
        if (remainder > 0)
        {
            SetSpanToZeros(scratch);
            data[(fullBlocks * BlockSize)..].CopyTo(scratch);
            GHASH(s, scratch, 1);
        }
    }

    private void EncryptBlock(int inputOffset, int outputOffset)
    {
        var encryptor = _encryptor ?? throw new ObjectDisposedException(nameof(Aes128Gcm));
        encryptor.TransformBlock(_work, inputOffset, BlockSize, _work, outputOffset);
    }
}
