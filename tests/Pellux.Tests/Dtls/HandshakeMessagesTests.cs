/*
 * Pins the byte format of DTLS handshake messages by encoding or parsing hand-built bodies and
 * comparing exact bytes, lengths and refusals. Each test builds its own input, so none depends on
 * another having run; the certificate test gets its bodies from CertificateBody. Two tests go
 * beyond layout: one carries a signed key exchange through to equal shared secrets on both sides,
 * the other derives a master secret. The last test checks how the byte ranges of received
 * fragments merge.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Pellux.Crypto;
using Pellux.Dtls;
using Pellux.Testing;

namespace Pellux.Tests.Dtls;

public sealed class HandshakeMessagesTests
{
    [Fact]
    public void HandshakeHeaderHasItsExactBytesAndRoundTrips()
    {
        var bytes = new byte[Handshake.Size];
        new Handshake
        {
            MessageType = HandshakeType.ClientKeyExchange,
            Length = 33,
            MessageSequence = 5,
            FragmentOffset = 0,
            FragmentLength = 33,
        }.Encode(bytes);

        // The 12 bytes split into type 10, length 000021, sequence 0005, fragment offset 000000
        // and fragment length 000021. Numbers are big-endian, and the uint fields keep only three
        // bytes each.
        Assert.Equal("100000210005000000000021", Hex.Of(bytes));
        Assert.True(Handshake.Parse(out var header, bytes));
        Assert.Equal((HandshakeType.ClientKeyExchange, 33u, (ushort)5, 0u, 33u), (header.MessageType, header.Length, header.MessageSequence, header.FragmentOffset, header.FragmentLength));
        // One byte short of the 12-byte header must give false rather than an exception.
        Assert.False(Handshake.Parse(out _, bytes.AsSpan(0, 11).ToArray()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void ClientHelloBodyHasItsExactLayout(int cookieLength)
    {
        var random = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        var cookie = Enumerable.Repeat((byte)0xEE, cookieLength).ToArray();
        var hello = new ClientHello { Random = random, Cookie = cookie, CipherSuites = Hex.Bytes("C02F"), SupportedCurves = Hex.Bytes("001D") };
        var body = new byte[hello.CalculateSize()];
        hello.Encode(body);

        // The fixed 52 bytes are version 2, random 32, session id length 1, cookie length 1,
        // cipher suites 4, compression 2, extensions length 2 and the curves extension 8. Only the
        // cookie varies here, so a 20-byte cookie gives 72.
        Assert.Equal(52 + cookieLength, body.Length);
        Assert.Equal("FEFD" + Hex.Of(random) + "00" + cookieLength.ToString("X2") + Hex.Of(cookie) + "0002C02F01000008000A00040002001D", Hex.Of(body));
    }

    /// <summary>
    /// The byte after the FEFD version counts the cookie. Bytes after the cookie are ignored (02
    /// takes AABB and leaves CCDD), and a count of zero is a valid empty cookie. A count larger
    /// than what remains, another version or a missing count byte is refused.
    /// </summary>
    [Theory]
    [InlineData("FEFD03AABBCC", "AABBCC")]
    [InlineData("FEFD02AABBCCDD", "AABB")]
    [InlineData("FEFD00", "")]
    [InlineData("FEFD05AABBCC", null)]
    [InlineData("FEFF00", null)]
    [InlineData("FEFD", null)]
    public void HelloVerifyRequestYieldsItsCookieOrRefuses(string body, string? cookie)
    {
        var parsed = HelloVerifyRequest.Parse(out var request, Hex.Bytes(body));
        Assert.Equal(cookie != null, parsed);
        if (cookie != null)
        {
            Assert.Equal(cookie, Hex.Of(request.Cookie.ToArray()));
        }
    }

    [Theory]
    [InlineData(0, 0, "", true)]
    [InlineData(0, 1, "", false)]
    [InlineData(10, 0, "", false)]
    [InlineData(0, 0, "000400000000", true)]
    [InlineData(4, 0, "", true)]
    public void ServerHelloParsesOnlyWhatFits(int sessionIdLength, byte compression, string extensions, bool parses)
    {
        var random = Enumerable.Range(100, 32).Select(i => (byte)i).ToArray();
        var body = new List<byte> { 0xFE, 0xFD };
        body.AddRange(random);
        body.Add((byte)sessionIdLength);
        // The 10 case declares ten session id bytes but supplies none, so only the three bytes of
        // cipher suite and compression follow the count and the parser must refuse. The 4 case
        // supplies what it declares, which shows that a session id is skipped correctly.
        var sessionBytesPresent = sessionIdLength == 10 ? 0 : sessionIdLength;
        body.AddRange(new byte[sessionBytesPresent]);
        body.AddRange([0xC0, 0x2F, compression]);
        body.AddRange(Hex.Bytes(extensions));

        Assert.Equal(parses, ServerHello.Parse(out var hello, body.ToArray()));
        if (parses)
        {
            Assert.Equal(CipherSuite.TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256, hello.CipherSuite);
            Assert.Equal(Hex.Of(random), Hex.Of(hello.Random.ToArray()));
        }
    }

    [Fact]
    public void CertificateBodyYieldsTheFirstCertificateAndRefusesBadLengths()
    {
        var first = TestCertificates.Pinned.RawData;
        var second = TestCertificates.Other.RawData;
        var body = CertificateBody(first, second);

        Assert.True(Certificate.Parse(out var certificate, body));
        // A successful parse hands out a certificate object that the caller must dispose.
        using (certificate)
        {
            Assert.Equal(first, certificate!.RawData);
        }

        // Five bytes cannot hold both the list length and the first certificate's length, which
        // take three bytes each.
        Assert.False(Certificate.Parse(out _, body.AsSpan(0, 5).ToArray()));
        var tooLong = (byte[])body.Clone();
        // Overwriting the top byte of the 24-bit list length makes it at least 0x7F0000, far more
        // than the body holds.
        tooLong[0] = 0x7F;
        Assert.False(Certificate.Parse(out _, tooLong));
        // The lengths are right here but the four bytes are no certificate, so a decoding failure
        // must also come back as false.
        var garbage = CertificateBody([1, 2, 3, 4]);
        Assert.False(Certificate.Parse(out _, garbage));
    }

    /// <summary>
    /// Both the value and the length count: a correct first byte followed by a second one is still
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("01", true)]
    [InlineData("0101", false)]
    [InlineData("02", false)]
    [InlineData("", false)]
    public void ChangeCipherSpecIsExactlyTheByteOne(string payload, bool parses) =>
        Assert.Equal(parses, ChangeCipherSpec.Parse(Hex.Bytes(payload)));

    [Theory]
    [InlineData(296, false, false, true)]
    [InlineData(295, false, false, false)]
    [InlineData(297, false, false, false)]
    [InlineData(296, true, false, false)]
    [InlineData(296, false, true, false)]
    public void ServerKeyExchangeVerifiesOnlyAProperlySignedUsableKey(int size, bool signRandoms, bool zeroKey, bool verifies)
    {
        using var signer = TestCertificates.Pinned.GetRSAPrivateKey()!;
        using var verifier = TestCertificates.Pinned.GetRSAPublicKey()!;
        using var random = RandomNumberGenerator.Create();
        using var client = new X25519EcdheRsaSha256(random);
        var serverPrivate = Enumerable.Range(7, 32).Select(i => (byte)i).ToArray();
        var serverPublic = new byte[32];
        X25519.Func(serverPublic, serverPrivate);

        // Layout: byte 0 curve type, 1-2 curve 001D, 3 key length, 4-35 public key, 36-37 hash and
        // signature algorithm, 38-39 signature length 0x0100, 40-295 signature. That is 40 + 256 =
        // 296 bytes, so the signer must produce a 256-byte signature.
        var body = new byte[296];
        body[0] = 3;
        body[2] = 0x1D;
        body[3] = 32;
        if (!zeroKey)
        {
            serverPublic.CopyTo(body, 4);
        }

        body[36] = 4;
        body[37] = 1;
        body[38] = 1;
        // The accepted signature covers only the first 36 bytes, the curve parameters and key.
        // Signing 64 bytes of randoms in front of them, as standard TLS 1.2 does, must fail. This
        // has to run after the key is copied in: the zero-key case then carries a valid signature,
        // and its refusal can come only from the key itself.
        byte[] signed = signRandoms ? [.. new byte[64], .. body.AsSpan(0, 36)] : body[..36];
        signer.SignData(signed, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1).CopyTo(body, 40);
        // Size 295 drops the last signature byte and 297 adds a trailing zero, so the length must
        // match exactly in both directions.
        var message = new byte[size];
        Array.Copy(body, message, Math.Min(size, body.Length));

        var shared = new byte[32];
        Assert.Equal(verifies, client.VerifyServerMessageAndGenerateSharedKey(shared, message, verifier));
        if (verifies)
        {
            // The client message is one length byte followed by the 32-byte public key, which is
            // why the server side computes from index 1 on. Equal results prove that the key sent
            // belongs to the private key behind the client's shared secret.
            var clientMessage = new byte[33];
            client.EncodeClientKeyExchangeMessage(clientMessage);
            var serverShared = new byte[32];
            Assert.True(X25519.Func(serverShared, serverPrivate, clientMessage[1..]));
            Assert.Equal(serverShared, shared);
        }
    }

    [Fact]
    public void TheMasterSecretLabelIsTheMisspeltOne()
    {
        // The label is an input to the key derivation, so its spelling is part of the protocol.
        // With the same secret and seed, the usual spelling gives a different 48-byte result, and
        // a peer using the other label would derive other keys.
        Assert.Equal("master secert"u8.ToArray(), PrfLabel.MASTER_SECRET.ToArray());
        var secret = new byte[32];
        var seed = new byte[64];
        var misspelt = new byte[48];
        var proper = new byte[48];
        PrfSha256.ExpandSecret(misspelt, secret, PrfLabel.MASTER_SECRET, seed);
        PrfSha256.ExpandSecret(proper, secret, "master secret"u8.ToArray(), seed);
        Assert.NotEqual(proper, misspelt);
    }

    /// <summary>
    /// Pieces are offset:length. Ranges that only touch are joined (0:10 and 10:10 give 0:20),
    /// arrival order does not matter, and zero length adds nothing. In the longest case 0:10 and
    /// 5:10 become 0:15, then 12:20 reaches from 12 to 32 and bridges the gap to 30:5, leaving
    /// 0:35.
    /// </summary>
    [Theory]
    [InlineData("0:10 20:10", "0:10 20:10")]
    [InlineData("0:10 10:10", "0:20")]
    [InlineData("20:10 0:10 10:10", "0:30")]
    [InlineData("0:10 0:10", "0:10")]
    [InlineData("0:10 5:10 30:5 12:20", "0:35")]
    [InlineData("5:0", "")]
    public void CoveredRangesMergeRepeatsAndOverlaps(string added, string covered)
    {
        var ranges = new List<DtlsTellurConnection.FragmentRange>();
        foreach (var piece in added.Split(' '))
        {
            var parts = piece.Split(':');
            DtlsTellurConnection.AddCoveredRange(ranges, int.Parse(parts[0]), int.Parse(parts[1]));
        }

        Assert.Equal(covered, string.Join(" ", ranges.Select(r => $"{r.Offset}:{r.Length}")));
    }

    /// <summary>
    /// Puts a 24-bit big-endian length before each certificate and another before the whole list.
    /// The list length counts the inner prefixes too, so one four-byte entry gives a list length of
    /// 7.
    /// </summary>
    private static byte[] CertificateBody(params byte[][] certificates)
    {
        var list = certificates.SelectMany(c => (byte[])[(byte)(c.Length >> 16), (byte)(c.Length >> 8), (byte)c.Length, .. c]).ToArray();
        return [(byte)(list.Length >> 16), (byte)(list.Length >> 8), (byte)list.Length, .. list];
    }
}
