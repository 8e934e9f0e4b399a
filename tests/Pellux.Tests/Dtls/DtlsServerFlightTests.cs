/*
 * Exercises how DtlsTellurConnection treats server handshake messages that are misplaced,
 * malformed, repeated or fragmented. The constructor starts a connection and takes the first
 * ClientHello off the socket, so each test begins with the client in ExpectingServerHello and its
 * address known. Tests then build a message, pass it to SendRecord and wait for a log line or for
 * another ClientHello. The client handles datagrams while the test runs on, so results are polled
 * and not read at once. xUnit creates a new instance for each case, which gives every row its own
 * client, socket and record numbering.
 */
using System.Net;
using System.Net.Sockets;
using Pellux.Dtls;
using Pellux.Testing;
using Record = Pellux.Dtls.Record;
using State = Pellux.Dtls.DtlsTellurConnection.HandshakeState;

namespace Pellux.Tests.Dtls;

/// <summary>Hand-made server messages in the first epoch, sent from a plain socket to a connecting client.</summary>
public sealed class DtlsServerFlightTests : IDisposable
{
    /// <summary>
    /// Version, 32-byte random, empty session id, cipher suite and null compression: 2 + 32 + 1 + 2
    /// + 1 = 38 bytes.
    /// </summary>
    private const string ServerHelloBody = "FEFD" + "1111111111111111111111111111111111111111111111111111111111111111" + "00" + "C02F" + "00";

    private readonly Socket _server = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly CapturingLogger _log = new();
    private readonly DtlsTellurConnection _client;
    private readonly EndPoint _clientEndPoint;
    /// <summary>
    /// Rises with every record sent, so the client's replay check does not drop a message before
    /// its handshake code sees it.
    /// </summary>
    private ulong _sequence = 1;

    /// <summary>
    /// The socket must be bound first, because port 0 lets the system choose the port that the
    /// client is then told to use. The manual clock is not advanced in this class, so no resend
    /// falls due by time and each further ClientHello answers something the test sent.
    /// </summary>
    public DtlsServerFlightTests()
    {
        _server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Makes a missing datagram throw after five seconds and not block the run for good.
        _server.ReceiveTimeout = 5000;
        _client = new DtlsTellurConnection(_log, (IPEndPoint)_server.LocalEndPoint!, IPMode.IPv4, new ManualClock());
        _client.SetValidServerCertificates([TestCertificates.PublicOnly(TestCertificates.Pinned)]);
        _client.ConnectAsync();
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        _server.ReceiveFrom(new byte[2048], ref from);
        _clientEndPoint = from;
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The handshake message sequence is checked as well as the type: a HelloVerifyRequest must
    /// carry 0 and a ServerHello 1. Cipher suite C030 appears in the log in decimal, as 49200. No
    /// row moves the client out of its state.
    /// </summary>
    [Theory]
    [InlineData("02", 0, ServerHelloBody, "Dropping bad-sequence ServerHello MessageSequence(0)", State.ExpectingServerHello)]
    [InlineData("02", 1, "FEFD00", "Dropping malformed ServerHello message", State.ExpectingServerHello)]
    [InlineData("02", 1, "FEFD" + "1111111111111111111111111111111111111111111111111111111111111111" + "00" + "C030" + "00", "Dropping malformed ServerHello message. Unsupported CipherSuite(49200)", State.ExpectingServerHello)]
    [InlineData("0E", 4, "", "Dropping unexpected ServerHelloDone handshake message State(ExpectingServerHello)", State.ExpectingServerHello)]
    [InlineData("01", 0, "", "Dropping client handshake message MessageType(ClientHello)", State.ExpectingServerHello)]
    [InlineData("0D", 0, "", "Dropping unsupported handshake message MessageType(CertificateRequest)", State.ExpectingServerHello)]
    [InlineData("03", 1, "FEFD00", "Dropping bad-sequence HelloVerifyRequest MessageSequence(1)", State.ExpectingServerHello)]
    public void AMessageOutOfPlaceIsRefusedWithItsLine(string type, ushort sequence, string body, string line, State state)
    {
        SendRecord(Message(Convert.ToByte(type, 16), sequence, Hex.Bytes(body)));
        WaitFor.Condition(() => _log.HasError(line), line);
        Assert.Equal(state, _client.CurrentHandshakeState);
    }

    [Theory]
    [InlineData("C00C1E5A", true)]
    [InlineData("0BADC0DE", false)]
    public void ASecondHelloVerifyRequestRepeatsTheClientHelloOnlyWhenItsCookieIsTheOneHeld(string secondCookie, bool sameRandom)
    {
        SendRecord(Message(3, 0, Hex.Bytes("FEFD04C00C1E5A")));
        var withCookie = ReceiveClientHello("the ClientHello with the first cookie");
        SendRecord(Message(3, 0, Hex.Bytes("FEFD04" + secondCookie)));
        var again = ReceiveClientHello("the ClientHello after the second HelloVerifyRequest");

        // The cookie's length byte is at 13 (record header) + 12 (handshake header) + 2 (version)
        // + 32 (random) + 1 (empty session id) = 60. The random starts at 27.
        Assert.Equal("04" + secondCookie, Hex.Of(again.AsSpan(60, 5)));
        Assert.Equal(sameRandom, Hex.Of(withCookie.AsSpan(27, 32)) == Hex.Of(again.AsSpan(27, 32)));
        if (sameRandom)
        {
            // Skipping 11 bytes leaves out type, version, epoch and record sequence number;
            // everything after them must be identical.
            Assert.Equal(Hex.Of(withCookie.AsSpan(11)), Hex.Of(again.AsSpan(11)));
        }

        Assert.Equal(State.ExpectingServerHello, _client.CurrentHandshakeState);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ASecondServerHelloIsUnexpectedOnceTheFirstWasAccepted()
    {
        SendRecord(Message(2, 1, Hex.Bytes(ServerHelloBody)));
        // The handshake message is the same, but SendRecord gives it a new record number. It is
        // therefore refused by the handshake state and not by the replay window.
        SendRecord(Message(2, 1, Hex.Bytes(ServerHelloBody)));
        WaitFor.Condition(() => _log.Errors.Count > 0, "the second ServerHello was refused");
        Assert.Equal(["Dropping unexpected ServerHello handshake message State(ExpectingCertificate)"], _log.Errors);
        Assert.Equal(State.ExpectingCertificate, _client.CurrentHandshakeState);
    }

    /// <summary>
    /// The limit is 16 * 1024 = 16384, so 16385 is the first length refused, and 0xFFFFFF is the
    /// largest that the 24-bit field can hold. In the last row the fragment would end at 150 + 100
    /// = 250, past the declared 200.
    /// </summary>
    [Theory]
    [InlineData(16 * 1024 + 1, 0, 100, "Dropping oversized Certificate message Length(16385)")]
    [InlineData(0xFFFFFF, 0, 100, "Dropping oversized Certificate message Length(16777215)")]
    [InlineData(200, 150, 100, "Dropping malformed Certificate message")]
    public void ACertificateFragmentThatCannotFitIsRefusedBeforeItIsStored(int length, int offset, int fragmentLength, string line)
    {
        // A Certificate is expected only after a ServerHello, so this moves the client to the
        // state where the size checks are reached.
        SendRecord(Message(2, 1, Hex.Bytes(ServerHelloBody)));
        var fragment = new byte[Handshake.Size + fragmentLength];
        new Handshake
        {
            MessageType = HandshakeType.Certificate,
            Length = (uint)length,
            MessageSequence = 2,
            FragmentOffset = (uint)offset,
            FragmentLength = (uint)fragmentLength,
        }.Encode(fragment);
        SendRecord(fragment);

        WaitFor.Condition(() => _log.HasError(line), line);
        Assert.Equal(State.ExpectingCertificate, _client.CurrentHandshakeState);
    }

    [Fact]
    public void AFragmentOfAnyOtherMessageIsDropped()
    {
        var fragment = new byte[Handshake.Size + 10];
        // The fragment carries the first 10 of 38 bytes, with the type and sequence that are
        // expected next, so being a fragment is the only reason to refuse it.
        new Handshake { MessageType = HandshakeType.ServerHello, Length = 38, MessageSequence = 1, FragmentOffset = 0, FragmentLength = 10 }.Encode(fragment);
        SendRecord(fragment);
        WaitFor.Condition(() => _log.Errors.Count > 0, "the fragment was refused");
        Assert.Equal(["Dropping fragmented handshake message Type(ServerHello) Offset(0) FragmentLength(10) Length(38)"], _log.Errors);
    }

    private static byte[] Message(byte type, ushort sequence, byte[] body) =>
        DtlsTestServer.HandshakeMessage((HandshakeType)type, sequence, body);

    private byte[] ReceiveClientHello(string what)
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            var count = _server.ReceiveFrom(buffer, ref from);
            // Byte 13 is the first after the record header and holds the handshake type.
            Assert.Equal((byte)HandshakeType.ClientHello, buffer[13]);
            return buffer[..count];
        }
        catch (SocketException)
        {
            Assert.Fail($"Never happened: {what}");
            // Assert.Fail has already thrown by now; the compiler does not know that and would
            // report a path without a return value.
            throw;
        }
    }

    private void SendRecord(byte[] plaintext)
    {
        var datagram = new byte[Record.Size + plaintext.Length];
        new Record { ContentType = ContentType.Handshake, Epoch = 0, SequenceNumber = _sequence++, Length = (ushort)plaintext.Length }.Encode(datagram);
        plaintext.CopyTo(datagram, Record.Size);
        _server.SendTo(datagram, _clientEndPoint);
    }
}
