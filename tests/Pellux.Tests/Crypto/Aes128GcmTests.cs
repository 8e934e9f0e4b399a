/*
 * Checks Aes128Gcm against fixed vectors and against the platform's AES-GCM, then its refusal of
 * altered data and of wrong sizes. Seal writes the ciphertext with the 16-byte tag right behind
 * it, and Open takes that same layout and returns whether the tag matched, so buffers here differ
 * by 16 bytes between the sealed and the plain side. Random inputs come from fixed seeds, which
 * makes a failing round repeatable.
 */
using Pellux.Crypto;
using SystemAesGcm = System.Security.Cryptography.AesGcm;

namespace Pellux.Tests.Crypto;

public sealed class Aes128GcmTests
{
    /// <summary>
    /// The last two vectors share this key, nonce and text.
    /// </summary>
    private const string Key3 = "feffe9928665731c6d6a8f9467308308";
    private const string Nonce3 = "cafebabefacedbaddecaf888";
    private const string Plaintext3 =
        "d9313225f88406e5a55909c5aff5269a86a7a9531534f7da2e4c303d8a318a72"
        + "1c3c0c95956809532fcf0e2449a6b525b16aedf5aa0de657ba637b391aafd255";
    private const string Ciphertext3 =
        "42831ec2217774244b7221b784d0d49ce3aa212f2c02a4e035c17e2329aca12e"
        + "21d514b25466931c7d8f6a5aac84aa051ba30b396a0aac973d58e091473f5985";

    /// <summary>
    /// Each row holds key, nonce, plaintext, associated data, ciphertext and tag, in hex. The last
    /// row cuts the text to 120 digits, or 60 bytes, so its final block has only 12 of 16 bytes,
    /// and it is the row with associated data.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> GcmTestCases => new()
    {
        { "00000000000000000000000000000000", "000000000000000000000000", "", "", "", "58e2fccefa7e3061367f1d57a4e7455a" },
        {
            "00000000000000000000000000000000", "000000000000000000000000", "00000000000000000000000000000000", "",
            "0388dace60b6a392f328c2b971b2fe78", "ab6e47d42cec13bdf53a67b21257bddf"
        },
        { Key3, Nonce3, Plaintext3, "", Ciphertext3, "4d5c2af327cd64a62cf35abd2ba6fab4" },
        {
            Key3, Nonce3, Plaintext3[..120], "feedfacedeadbeeffeedfacedeadbeefabaddad2",
            Ciphertext3[..120], "5bc94fbc3221a5db94fae95ae7121a47"
        },
    };

    [Theory]
    [MemberData(nameof(GcmTestCases))]
    public void ReproducesTheGcmTestCases(string key, string nonce, string plaintext, string associatedData, string ciphertext, string tag)
    {
        using var gcm = new Aes128Gcm(Hex.Bytes(key));
        var expected = Hex.Bytes(ciphertext + tag);
        var sealedBytes = new byte[expected.Length];

        gcm.Seal(sealedBytes, Hex.Bytes(nonce), Hex.Bytes(plaintext), Hex.Bytes(associatedData));
        Assert.Equal(expected, sealedBytes);

        var opened = new byte[expected.Length - 16];
        Assert.True(gcm.Open(opened, Hex.Bytes(nonce), sealedBytes, Hex.Bytes(associatedData)));
        Assert.Equal(Hex.Bytes(plaintext), opened);
    }

    [Fact]
    public void AgreesWithThePlatformAesGcmInPlaceAndOutOfPlace()
    {
        var random = new Random(7748);
        for (var round = 0; round < 200; round++)
        {
            var key = RandomBytes(random, 16);
            var nonce = RandomBytes(random, 12);
            // The upper bound is exclusive, so plaintexts run from 0 to 99 bytes and associated
            // data from 0 to 39, which allows empty input and partial blocks.
            var plaintext = RandomBytes(random, random.Next(0, 100));
            var associatedData = RandomBytes(random, random.Next(0, 40));

            var expectedCiphertext = new byte[plaintext.Length];
            var expectedTag = new byte[16];
            using (var reference = new SystemAesGcm(key, 16))
            {
                reference.Encrypt(nonce, plaintext, expectedCiphertext, expectedTag, associatedData);
            }

            var expected = expectedCiphertext.Concat(expectedTag).ToArray();
            using var gcm = new Aes128Gcm(key);

            var outOfPlace = new byte[plaintext.Length + 16];
            gcm.Seal(outOfPlace, nonce, plaintext, associatedData);
            Assert.Equal(expected, outOfPlace);

            // In place inside a larger buffer, as records are sealed: plaintext after a header, tag after it.
            var buffer = new byte[5 + plaintext.Length + 16 + 3];
            plaintext.CopyTo(buffer, 5);
            // The region covers the plaintext and the room for its tag, leaving 5 bytes before and
            // 3 after that must stay zero. Seal reads from the same bytes it writes.
            var region = new ByteSpan(buffer, 5, plaintext.Length + 16);
            gcm.Seal(region, nonce, region.Slice(0, plaintext.Length), associatedData);
            Assert.Equal(expected, region.ToArray());
            Assert.Equal(new byte[5], buffer[..5]);
            Assert.Equal(new byte[3], buffer[^3..]);

            // Opening in place puts the plaintext over the ciphertext. The output is 16 bytes
            // longer than needed, so only its first part is compared.
            Assert.True(gcm.Open(region, nonce, region, associatedData));
            Assert.Equal(plaintext, region.Slice(0, plaintext.Length).ToArray());

            var opened = new byte[plaintext.Length];
            // This opens the platform's output rather than our own, so a mistake shared by Seal
            // and Open could not hide.
            Assert.True(gcm.Open(opened, nonce, expected, associatedData));
            Assert.Equal(plaintext, opened);
        }
    }

    [Fact]
    public void AnyFlippedBitFailsToOpenAndLeavesTheOutputUntouched()
    {
        var random = new Random(5288);
        var key = RandomBytes(random, 16);
        var nonce = RandomBytes(random, 12);
        // 21 bytes make one full block and a partial one of 5, so flips reach both kinds.
        var plaintext = RandomBytes(random, 21);
        var associatedData = RandomBytes(random, 13);
        using var gcm = new Aes128Gcm(key);
        var sealedBytes = new byte[plaintext.Length + 16];
        gcm.Seal(sealedBytes, nonce, plaintext, associatedData);

        var output = new byte[plaintext.Length];
        foreach (var (part, name) in new[] { (sealedBytes, "ciphertext and tag"), (nonce, "nonce"), (associatedData, "associated data") })
        {
            for (var bit = 0; bit < part.Length * 8; bit++)
            {
                // A known fill shows up any write to the output, even of zeros, when Open fails.
                output.AsSpan().Fill(0x5A);
                // Bit 10, for example, is mask 0x04 in byte 1. The same XOR after the call
                // restores the array, so each attempt differs from the valid input by one bit.
                part[bit / 8] ^= (byte)(1 << (bit % 8));
                var opened = gcm.Open(output, nonce, sealedBytes, associatedData);
                part[bit / 8] ^= (byte)(1 << (bit % 8));

                Assert.False(opened, $"opened with bit {bit} of the {name} flipped");
                Assert.All(output, b => Assert.Equal(0x5A, b));
            }
        }

        // The untouched input must still open; otherwise the refusals above would prove nothing,
        // for instance if a flip had not been undone.
        Assert.True(gcm.Open(output, nonce, sealedBytes, associatedData));
        Assert.Equal(plaintext, output);
    }

    [Fact]
    public void SealOfNothingWritesOnlyTheTagAndAnExactTagOpensToNothing()
    {
        using var gcm = new Aes128Gcm(new byte[16]);
        // The output is 4 bytes longer than the tag, and the filler shows that Seal leaves those
        // alone.
        var output = Enumerable.Repeat((byte)0xEE, 20).ToArray();

        gcm.Seal(output, new byte[12], ByteSpan.Empty, ByteSpan.Empty);

        Assert.Equal(Hex.Bytes("58e2fccefa7e3061367f1d57a4e7455a"), output[..16]);
        Assert.All(output[16..], b => Assert.Equal(0xEE, b));
        Assert.True(gcm.Open(ByteSpan.Empty, new byte[12], new ByteSpan(output, 0, 16), ByteSpan.Empty));
    }

    /// <summary>
    /// Key, nonce, input and output sizes, then true for Seal or false for Open, and the parameter
    /// blamed. Sealing 10 bytes needs 26, so 25 is one short; opening 20 bytes yields 4, so 3 is
    /// too small. In the third row both nonce and ciphertext are wrong, which fixes that the nonce
    /// is checked first.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string> BadSizes => new()
    {
        { 16, 11, 0, 16, true, "nonce" },
        { 16, 12, 10, 25, true, "output" },
        { 16, 13, 15, 0, false, "nonce" },
        { 16, 12, 15, 0, false, "ciphertext" },
        { 16, 12, 20, 3, false, "output" },
    };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void RefusesWrongSizes(int keySize, int nonceSize, int inputSize, int outputSize, bool seal, string parameter)
    {
        using var gcm = new Aes128Gcm(new byte[keySize]);
        var error = Assert.Throws<ArgumentException>(() =>
        {
            if (seal)
            {
                gcm.Seal(new byte[outputSize], new byte[nonceSize], new byte[inputSize], ByteSpan.Empty);
            }
            else
            {
                gcm.Open(new byte[outputSize], new byte[nonceSize], new byte[inputSize], ByteSpan.Empty);
            }
        });
        Assert.Equal(parameter, error.ParamName);
        Assert.StartsWith($"Invalid {parameter} size", error.Message);
    }

    /// <summary>
    /// 15 is one byte short; 32 bytes is a valid AES-256 key, but this class takes only 16.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(32)]
    public void RefusesKeysThatAreNot128Bits(int size)
    {
        var error = Assert.Throws<ArgumentException>(() => new Aes128Gcm(new byte[size]));
        Assert.StartsWith("Invalid key length", error.Message);
    }

    /// <summary>
    /// Each call moves the shared generator on, so adding or reordering calls changes all later
    /// inputs of that test.
    /// </summary>
    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
