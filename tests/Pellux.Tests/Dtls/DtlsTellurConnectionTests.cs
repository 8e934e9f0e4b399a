/*
 * Runs the DtlsTellurConnection client against DtlsTestServer through whole handshakes, and
 * through faults, lost datagrams and disconnects. A typical test builds the client with Client,
 * which pins one certificate, calls ConnectAsync and waits in PumpUntil, which also drives the
 * client's resends. With a ManualClock, time stands still until the test advances it, so a timed
 * resend happens only when asked for. Datagrams still arrive in real time, so outcomes are polled.
 * Assertions on raw bytes use fixed offsets: a 13-byte record header, then a 12-byte handshake
 * header.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Pellux.Dtls;
using Pellux.Testing;
using State = Pellux.Dtls.DtlsTellurConnection.HandshakeState;

namespace Pellux.Tests.Dtls;

public sealed class DtlsTellurConnectionTests
{
    /// <summary>
    /// A 2-byte list with cipher suite C02F, one null compression method, and 8 bytes of
    /// extensions: type 000A, 4 bytes long, holding a 2-byte list with the single group 001D.
    /// </summary>
    private const string FixedClientHelloTail = "0002C02F01000008000A00040002001D";

    /// <summary>
    /// The columns are the server's fault, whether it offers the certificate that is not pinned,
    /// the expected log line, and the state the client stays in. The first row has no protocol
    /// fault; the certificate alone is refused. In the last row the ChangeCipherSpec still arrives
    /// after the dropped Finished, so the client is left in ExpectingFinished.
    /// </summary>
    public static TheoryData<DtlsServerFault, bool, string, State> Refusals => new()
    {
        { DtlsServerFault.None, true, "Dropping malformed Certificate message: Certificate not authentic", State.ExpectingCertificate },
        { DtlsServerFault.SignatureOverRandoms, false, "Dropping malformed ServerKeyExchangeMessage", State.ExpectingServerKeyExchange },
        { DtlsServerFault.ZeroKey, false, "Dropping malformed ServerKeyExchangeMessage", State.ExpectingServerKeyExchange },
        { DtlsServerFault.WrongFinished, false, "Dropping non-verified Finished handshake message", State.ExpectingFinished },
        { DtlsServerFault.FinishedBeforeChangeCipherSpec, false, "Dropping bad-epoch record. RecordEpoch(1) Epoch(0)", State.ExpectingFinished },
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HandshakeCompletesAndTheJoinAnswerArrives(bool useCookie)
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = useCookie, Nonce = 0x01020304 });
        var log = new CapturingLogger();
        using var client = Client(server, log, new ManualClock());
        var answers = CollectAnswers(client);

        client.ConnectAsync([0xAB, 0xCD]);
        PumpUntil(client, () => answers.Count > 0, "the nonce answer arrived");

        Assert.Equal(State.Established, client.CurrentHandshakeState);
        Assert.Equal(ConnectionState.Connected, client.State);
        // The answer ends with the nonce in little-endian order: 0x01020304 becomes 04 03 02 01.
        Assert.Equal("04000104030201", Hex.Of(answers[0]));
        Assert.Equal(["ABCD"], server.JoinRequests.Select(r => Hex.Of(r)));
        // With a cookie the client must send a second ClientHello that echoes it, so the server
        // counts two.
        Assert.Equal(useCookie ? 2 : 1, server.ClientHellosReceived);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The array gives the order in which the pieces are sent, by index. { 0, 0, 2, 1 } sends the
    /// first piece twice and the last before the middle, and { 3, 1, 1, 2, 0 } holds back the first
    /// piece until the end.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 0, 2 })]
    [InlineData(3, new[] { 0, 0, 2, 1 })]
    [InlineData(4, new[] { 3, 1, 1, 2, 0 })]
    public void AFragmentedCertificateIsAssembledInAnyOrderAndDespiteRepeats(int pieces, int[] order)
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions
        {
            UseCookie = false,
            CertificateFragments = pieces,
            CertificateFragmentOrder = order,
        });
        var log = new CapturingLogger();
        using var client = Client(server, log, new ManualClock());

        client.ConnectAsync();
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the handshake over a fragmented certificate completed");
        // The clock stands still, so a single ClientHello shows that the certificate was assembled
        // from the pieces as sent, without a fresh start.
        Assert.Equal(1, server.ClientHellosReceived);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ARepeatedHelloVerifyRequestGetsTheSameClientHelloAgainAndTheHandshakeCompletes()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { HelloVerifyRequestCopies = 2 });
        var log = new CapturingLogger();
        using var client = Client(server, log, new ManualClock());

        client.ConnectAsync();
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the handshake completed after two HelloVerifyRequests");

        // One ClientHello opens the handshake, and each of the two HelloVerifyRequest copies draws
        // another.
        Assert.Equal(3, server.ClientHellosReceived);
        var hellos = server.ReceivedDatagrams.Where(d => d[0] == (byte)ContentType.Handshake && d[13] == (byte)HandshakeType.ClientHello).ToList();
        Assert.Equal(3, hellos.Count);
        // The first cookie makes the client draw a new random; only a repeat of a cookie it
        // already holds reuses the random.
        Assert.NotEqual(Hex.Of(hellos[0].AsSpan(27, 32)), Hex.Of(hellos[1].AsSpan(27, 32)));

        // Only the record sequence number tells the copy from the ClientHello it repeats.
        Assert.Equal(Hex.Of(hellos[1].AsSpan(11)), Hex.Of(hellos[2].AsSpan(11)));
        // Bytes 3 to 10 are the epoch and the 48-bit sequence number, so this is record 3 of epoch
        // 0.
        Assert.Equal("0000000000000003", Hex.Of(hellos[2].AsSpan(3, 8)));
        Assert.Equal(1, server.HandshakesCompleted);
    }

    [Theory]
    [InlineData(11, true, 0.05)]
    [InlineData(12, true, 0.05)]
    [InlineData(13, false, 0.05)]
    [InlineData(14, false, 0.05)]
    public void CompletesUnderTwentyPercentLossEachWayWithinTheHelloTimeOut(int seed, bool useCookie, double duplicateChance)
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions
        {
            UseCookie = useCookie,
            Loss = new LossyRelayOptions { Seed = seed, DropChance = 0.2, DuplicateChance = duplicateChance, DelayChance = 0.1, MaxDelayMs = 30 },
        });
        var log = new CapturingLogger();
        // No manual clock is passed here: recovery from random loss needs time that runs by
        // itself, or no resend would ever fall due.
        using var client = Client(server, log);
        var answers = CollectAnswers(client);
        // Lets the wait stop as soon as the client gives up, so the assertion below can report how
        // far the handshake got.
        var ended = false;
        client.Disconnected += (_, _) => ended = true;

        client.ConnectAsync([1]);
        PumpUntil(client, () => answers.Count > 0 || ended, "the nonce arrived or the connection ended");

        Assert.False(ended, $"the hello timed out before the handshake completed: hellos {server.ClientHellosReceived}, handshakes {server.HandshakesCompleted}, state {client.CurrentHandshakeState}, log {string.Join(" | ", log.Errors.Distinct())}");
        Assert.Equal(State.Established, client.CurrentHandshakeState);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFaultyServerIsRefusedWithItsLogLine(DtlsServerFault fault, bool offerOtherCertificate, string line, State stuckIn)
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions
        {
            UseCookie = false,
            Fault = fault,
            Certificate = offerOtherCertificate ? TestCertificates.Other : null,
        });
        var log = new CapturingLogger();
        using var client = Client(server, log, new ManualClock());

        client.ConnectAsync();
        // The refused record and the next one can arrive together; wait for the state they leave behind too.
        PumpUntil(client, () => log.HasError(line) && client.CurrentHandshakeState == stuckIn, $"{line} while {stuckIn}");

        Assert.Equal(stuckIn, client.CurrentHandshakeState);
        // Refusing a message does not close the connection. The client keeps waiting for a good
        // one, and only the hello time-out would end it.
        Assert.Equal(ConnectionState.Connecting, client.State);
    }

    [Fact]
    public void AnUnpinnedServerEndsTheConnectionByTheHelloTimeOut()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { Certificate = TestCertificates.Other });
        var log = new CapturingLogger();
        var clock = new ManualClock();
        using var client = Client(server, log, clock);
        string? reason = null;
        client.Disconnected += (_, e) => reason = e.Reason;

        client.ConnectAsync();
        PumpUntil(client, () => log.HasError("Dropping malformed Certificate message: Certificate not authentic"), "the certificate was refused");
        // Steps of 200 ms, the resend interval, give at most 30 * 200 = 6000 ms of simulated time.
        // The loop stops early once Disconnected has set a reason.
        for (var i = 0; i < 30 && reason == null; i++)
        {
            clock.Advance(200);
            client.ResendPacketsIfNeeded();
        }

        Assert.NotNull(reason);
        // The first byte of a datagram is the content type of its first record, so this shows that
        // no datagram starting with application data reached the server that failed the check.
        Assert.DoesNotContain(server.ReceivedDatagrams, d => d[0] == (byte)ContentType.ApplicationData);
    }

    [Fact]
    public void HandshakeMessagesAfterTheEndAreRefusedAsUnexpected()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = false, Fault = DtlsServerFault.HandshakeAfterEnd });
        var log = new CapturingLogger();
        using var client = Client(server, log, new ManualClock());
        client.ConnectAsync();
        // The server's late messages must arrive after the client is established, because the
        // state is part of the expected log lines.
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the handshake completed");

        server.SendHandshakeAfterEnd();
        PumpUntil(client, () => log.Errors.Count >= 2, "both late messages were refused");

        Assert.Equal(
            ["Dropping unexpected ServerHello handshake message State(Established)", "Dropping unexpected ChangeCipherSpec State(Established)"],
            log.Errors);
        Assert.Equal(State.Established, client.CurrentHandshakeState);
    }

    [Fact]
    public void AFinishedBeforeItsChangeCipherSpecIsRecoveredByTheFlightResend()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = false, Fault = DtlsServerFault.FinishedBeforeChangeCipherSpec });
        var log = new CapturingLogger();
        var clock = new ManualClock();
        using var client = Client(server, log, clock);
        client.ConnectAsync();
        // The Finished came too early and was dropped as a bad epoch; the ChangeCipherSpec after
        // it then switched the epoch. From here the client waits for a Finished that will not come
        // again unless it resends its flight.
        PumpUntil(client, () => client.CurrentHandshakeState == State.ExpectingFinished, "the epoch switched");

        clock.Advance(200);
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the resent flight brought the Finished again");
        // The server counts a completion for each client flight it verifies, so the resent one
        // brings the count to two.
        Assert.Equal(2, server.HandshakesCompleted);
    }

    [Fact]
    public void ALostServerFinishedIsRecoveredByResendingTheFlight()
    {
        // Interlocked.Exchange returns the old value, which is 0 only on the first call. Since &&
        // tests the content type first, other datagrams leave the flag alone, and exactly one
        // matching answer is cut.
        var cutOnce = 0;
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = false, Loss = new LossyRelayOptions() });
        var relay = server.Relay!;

        // The server's answer to the client flight is the one datagram that starts with a ChangeCipherSpec record.
        relay.Cut = d => d[0] == (byte)ContentType.ChangeCipherSpec && Interlocked.Exchange(ref cutOnce, 1) == 0;
        var log = new CapturingLogger();
        var clock = new ManualClock();
        using var client = Client(server, log, clock);
        client.ConnectAsync();
        PumpUntil(client, () => server.HandshakesCompleted == 1, "the server verified the client's Finished");
        // At this point the server is done and the client is not, which is the gap that the resent
        // flight has to close.
        Assert.NotEqual(State.Established, client.CurrentHandshakeState);

        clock.Advance(200);
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the resent flight brought the Finished again");
    }

    [Fact]
    public void FirstDatagramAndClientFlightHaveTheirExactRecords()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = false });
        var log = new CapturingLogger();
        using var client = Client(server, log, new ManualClock());
        client.ConnectAsync([0x5A]);
        // The join request travels in the third datagram, so waiting for it ensures that all three
        // inspected below have been recorded.
        PumpUntil(client, () => server.JoinRequests.Count > 0, "the join request arrived");

        var datagrams = server.ReceivedDatagrams;
        var hello = datagrams[0];
        // 77 = 13 (record header) + 12 (handshake header) + 52 (body). In the hex, 0x40 = 64
        // counts the handshake header and the body, and 0x34 = 52 the body alone.
        Assert.Equal(77, hello.Length);
        Assert.Equal("16FEFD00000000000000010040" + "010000340000000000000034" + "FEFD", Hex.Of(hello.AsSpan(0, 27)));
        // The leading 0000 is an empty session id followed by an empty cookie.
        Assert.Equal("0000" + FixedClientHelloTail, Hex.Of(hello.AsSpan(59)));

        var flight = datagrams[1];
        // Three records share the datagram. The key exchange takes 13 + 12 + 33 = 58 bytes, the
        // ChangeCipherSpec 13 + 1 = 14, and the encrypted Finished 13 + 40 = 53, together 125. The
        // later slices start at 58 and 58 + 14 = 72.
        Assert.Equal(125, flight.Length);
        Assert.Equal("16FEFD0000000000000002002D" + "100000210005000000000021" + "20", Hex.Of(flight.AsSpan(0, 26)));
        Assert.Equal("14FEFD0000000000000003000101", Hex.Of(flight.AsSpan(58, 14)));
        // The epoch is now 1 and numbering starts again at 1. The length 0x28 = 40 is a 12-byte
        // header, 12 bytes of verify data and the 16-byte tag.
        Assert.Equal("16FEFD00010000000000010028", Hex.Of(flight.AsSpan(72, 13)));

        // The hello written before the handshake ended leaves next, as the second record of epoch 1: [8][0001][00][5A].
        var queuedHello = datagrams[2];
        Assert.Equal(13 + 5 + 16, queuedHello.Length);
        // The length 0x15 = 21 is the 5-byte hello plus the 16-byte tag.
        Assert.Equal("17FEFD00010000000000020015", Hex.Of(queuedHello.AsSpan(0, 13)));
    }

    [Fact]
    public void AnUnansweredClientHelloGoesOutEvery200MsWithTheSameRandom()
    {
        // A bare socket that does not reply, so the client has nothing to react to but the clock.
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        silent.ReceiveTimeout = 5000;
        var clock = new ManualClock();
        using var client = new DtlsTellurConnection(new CapturingLogger(), (IPEndPoint)silent.LocalEndPoint!, IPMode.IPv4, clock);
        client.ConnectAsync();
        var first = Receive(silent);
        clock.Advance(199);
        client.ResendPacketsIfNeeded();
        clock.Advance(1);
        client.ResendPacketsIfNeeded();
        var second = Receive(silent);

        Assert.Equal("0000000000000001", Hex.Of(first.AsSpan(3, 8)));
        Assert.Equal("0000000000000002", Hex.Of(second.AsSpan(3, 8)));
        Assert.Equal(Hex.Of(first.AsSpan(27, 32)), Hex.Of(second.AsSpan(27, 32)));
        // From byte 11 on, the record length, handshake header and body must match, so a resend
        // repeats the message under a new record number.
        Assert.Equal(Hex.Of(first.AsSpan(11)), Hex.Of(second.AsSpan(11)));
    }

    [Fact]
    public void DisconnectAfterTheHandshakeLeavesAsOneProtectedRecord()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = false, SilentAfterHandshake = true });
        // Not declared with using, because disposing the client is the action under test.
        var client = Client(server, new CapturingLogger(), new ManualClock());
        client.ConnectAsync();
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the handshake completed");

        client.Dispose();
        WaitFor.Condition(() => server.ClientDisconnected, "the server read the disconnect inside the channel");
        Assert.Equal(State.Initializing, client.CurrentHandshakeState);
        // A resend call that comes after disposal must return quietly; an exception here would
        // fail the test.
        client.ResendPacketsIfNeeded();
    }

    [Fact]
    public void PinningACertificateWithoutAnRsaKeyIsRefusedAndKeepsTheEarlierSet()
    {
        using var ec = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var ecCertificate = new CertificateRequest("CN=ec", ec, HashAlgorithmName.SHA256)
            .CreateSelfSigned(DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddYears(100));
        using var server = new DtlsTestServer(new DtlsTestServerOptions { UseCookie = false });
        using var client = Client(server, new CapturingLogger(), new ManualClock());

        // The RSA certificate comes first, so replacing the pinned set one entry at a time would
        // already have lost the old pin when the EC certificate is refused. The handshake below
        // succeeds only if the whole list is checked before anything is replaced.
        var error = Assert.Throws<ArgumentException>(() => client.SetValidServerCertificates([TestCertificates.Other, ecCertificate]));
        Assert.Equal("certificateCollection", error.ParamName);
        Assert.StartsWith("Certificate must be signed with an RSA key", error.Message);

        client.ConnectAsync();
        PumpUntil(client, () => client.State == ConnectionState.Connected, "the handshake completed with the earlier pinned set");
    }

    /// <summary>
    /// Pins the public part of the certificate that the server offers by default. Leaving out the
    /// clock passes null on to the constructor.
    /// </summary>
    internal static DtlsTellurConnection Client(DtlsTestServer server, CapturingLogger log, IClock? clock = null)
    {
        var client = new DtlsTellurConnection(log, server.EndPoint, IPMode.IPv4, clock);
        client.SetValidServerCertificates([TestCertificates.PublicOnly(TestCertificates.Pinned)]);
        return client;
    }

    internal static void PumpUntil(DtlsTellurConnection client, Func<bool> condition, string what) =>
        WaitFor.Condition(
            () =>
            {
                // Runs before each check of the condition, so a resend made due by clock.Advance
                // goes out while the test waits. With a clock that stands still, these calls bring
                // no timed resends.
                client.ResendPacketsIfNeeded();
                return condition();
            },
            what);

    private static List<byte[]> CollectAnswers(DtlsTellurConnection client)
    {
        var answers = new List<byte[]>();
        client.DataReceived += e =>
        {
            // The handler adds to the list while the test thread waits, so additions are made
            // under a lock.
            lock (answers)
            {
                // Only the slice from Offset with Length belongs to the message. It is copied
                // before Recycle gives the message back, because its buffer may be reused after
                // that.
                answers.Add(e.Message.Buffer.AsSpan(e.Message.Offset, e.Message.Length).ToArray());
            }

            e.Message.Recycle();
        };
        return answers;
    }

    private static byte[] Receive(Socket socket)
    {
        var buffer = new byte[2048];
        var count = socket.Receive(buffer);
        // One call reads one UDP datagram, so the array is cut to the count received and its
        // length can be compared.
        return buffer[..count];
    }
}
