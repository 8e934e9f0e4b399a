/*
 * Exercises the nonce exchange of AuthManager as a component inside a headless engine host,
 * against a DTLS test server on loopback. A test gets its manager from Manager, then hands
 * CoConnect and afterwards CoWaitForNonce to Run, which starts the routine as a coroutine and
 * steps the host until it ends. The manager is reached through a static Instance, so creating,
 * destroying and looking it up happen inside host.Enter(). Request bytes, PEM decoding and
 * settings loading are checked directly, with neither host nor server.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Pellux.Testing;
using Quorvane.Core.Util;
using VornNet;

namespace Quorvane.Tests.Net.Auth;

public sealed class AuthManagerTests
{
    /// <summary>
    /// Settings that let CoConnect go ahead. With OnlineServerSettings.Defaults, which pins no
    /// certificate, the same call ends without a connection.
    /// </summary>
    private static readonly OnlineServerSettings Pinned = new() { PinnedCertificatePem = TestCertificates.ToPem(TestCertificates.Pinned) };

    /// <summary>
    /// The version goes out as four little-endian bytes, then the platform byte, then the account
    /// behind a length byte. 50537300 is 0x03032354, so it becomes 54 23 03 03; "abc" becomes 03 61
    /// 62 63, and a null account is a lone 00. The spaces in the expected hex are for reading and
    /// must be stripped, because Convert.FromHexString rejects them.
    /// </summary>
    [Theory]
    [InlineData(50537300, 7, "abc", "5423030307036162 63")]
    [InlineData(50537300, 7, null, "54230303 07 00")]
    public void RequestHasItsExactBytes(int version, byte platform, string? account, string hex) =>
        Assert.Equal(Convert.FromHexString(hex.Replace(" ", "")), AuthManager.BuildData(version, platform, account));

    [Fact]
    public void DecodePemIgnoresMarkersEmptyLinesAndLineBreakStyle()
    {
        var pem = TestCertificates.ToPem(TestCertificates.Pinned);
        Assert.Equal(TestCertificates.Pinned.RawData, CryptoHelpers.DecodePEM(pem));
        // Same certificate with bare line feeds and two extra line ends at the end, which must
        // decode to identical bytes.
        Assert.Equal(TestCertificates.Pinned.RawData, CryptoHelpers.DecodePEM(pem.Replace("\r\n", "\n") + "\n\n"));
    }

    /// <summary>
    /// Follows a successful exchange to its end: the wait finishes once the nonce is in, the
    /// connection goes away by itself, and the nonce can be taken a single time.
    /// </summary>
    [Fact]
    public void TheNonceArrivesEndsTheExchangeAndIsSpentOnce()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { Nonce = 0xA1B2C3D4 });
        using var host = new HeadlessHost("auth");
        var auth = Manager(host, Pinned, "abc");

        Run(host, auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        Run(host, auth, auth.CoWaitForNonce(5), "the wait ended");

        Assert.Equal(0xA1B2C3D4u, auth.LastNonceReceived);
        // The server must have seen exactly one join request, byte for byte what BuildData gives
        // for the broadcast version, platform 7 and the account from Manager.
        Assert.Equal(AuthManager.BuildData(Constants.GetBroadcastVersion(), 7, "abc"), Assert.Single(server.JoinRequests));
        // This condition doesn't step the host, so the clearing must not depend on a further pump.
        // It is polled because the connection may still be set when the wait ends.
        WaitFor.Condition(() => auth.Connection == null, "the exchange's connection was cleared after \"Job done\"");
        Assert.Equal(0xA1B2C3D4u, auth.TakeNonce());
        Assert.Null(auth.LastNonceReceived);
        // Taking the nonce clears it, so a second take yields 0 rather than the old value.
        Assert.Equal(0u, auth.TakeNonce());
    }

    [Fact]
    public void ANewExchangeStartsWithoutTheEarlierNonce()
    {
        using var first = new DtlsTestServer(new DtlsTestServerOptions { Nonce = 5 });
        // Completes the handshake but never answers, so a nonce seen after the second connect
        // could only be left over from the first server.
        using var silent = new DtlsTestServer(new DtlsTestServerOptions { SilentAfterHandshake = true });
        using var host = new HeadlessHost("auth");
        var auth = Manager(host, Pinned, "abc");
        Run(host, auth, auth.CoConnect("127.0.0.1", (ushort)first.EndPoint.Port), "the first exchange connected");
        Run(host, auth, auth.CoWaitForNonce(5), "the first wait ended");
        Assert.Equal(5u, auth.LastNonceReceived);

        Run(host, auth, auth.CoConnect("127.0.0.1", (ushort)silent.EndPoint.Port), "the second exchange connected");
        Assert.Null(auth.LastNonceReceived);
        var frames = Run(host, auth, auth.CoWaitForNonce(0.5f), "the second wait timed out");
        Assert.Null(auth.LastNonceReceived);
        // Half a second at about 30 frames a second is 15 frames; one either way is allowed for
        // rounding and for where the count starts.
        Assert.InRange(frames, 14, 16);
    }

    [Fact]
    public void AReplyUnderAnotherTagIsIgnored()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { ReplyTag = 2 });
        using var host = new HeadlessHost("auth");
        var auth = Manager(host, Pinned, "abc");
        Run(host, auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        // The host is stepped inside the condition so that the exchange keeps being pumped until
        // the server has the request. Without this wait, the timeout below could pass merely
        // because nothing had been sent yet.
        WaitFor.Condition(() => { host.Step(); return server.JoinRequests.Count == 1; }, "the request arrived");
        Run(host, auth, auth.CoWaitForNonce(0.2f), "the wait timed out");
        Assert.Null(auth.LastNonceReceived);
        // An ignored reply doesn't end the exchange: unlike after a valid nonce, the connection is
        // still there.
        Assert.NotNull(auth.Connection);
    }

    [Fact]
    public void WithoutAPinnedCertificateTheJoinIsRefusedWithAClearError()
    {
        using var log = new LogCapture().Expect(LogLevel.Error, "no pinned server certificate is configured");
        using var host = new HeadlessHost("auth");
        var auth = Manager(host, OnlineServerSettings.Defaults, "abc");

        // No server is started for this test; the routine has to end by itself, leaving no
        // connection and an error to read.
        Run(host, auth, auth.CoConnect("127.0.0.1", 22025), "the exchange gave up");

        Assert.Null(auth.Connection);
        Assert.Contains("no pinned server certificate is configured", auth.LastError);
        // The text kept in LastError is also what was logged as an error, so callers and the log
        // report the same reason.
        log.AssertLogged(LogLevel.Error, auth.LastError!);
    }

    [Fact]
    public void APumpAfterTheConnectionWasDisposedElsewhereDoesNothing()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { SilentAfterHandshake = true });
        using var host = new HeadlessHost("auth");
        var auth = Manager(host, Pinned, "abc");
        Run(host, auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        var connection = auth.Connection!;

        // Disposes the connection behind the manager's back. The next host step still pumps the
        // manager, which must cope with the dead connection without throwing.
        connection.Dispose();
        host.Step();
        Run(host, auth, auth.CoWaitForNonce(5), "the wait saw the connection gone");
        Assert.Null(auth.LastNonceReceived);
    }

    [Fact]
    public void DestroyingTheManagerEndsItsExchange()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { SilentAfterHandshake = true });
        using var host = new HeadlessHost("auth");
        var auth = Manager(host, Pinned, "abc");
        Run(host, auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        // Kept in a local because auth.Connection is null after the destruction, while the state
        // of the old connection still has to be checked.
        var connection = auth.Connection!;

        using (host.Enter())
        {
            EngineObject.Destroy(auth.GameObject);
        }

        // One step runs between the destruction and the checks, so they hold whether teardown
        // happens at once or with the next frame.
        host.Step();
        Assert.Null(auth.Connection);
        Assert.NotEqual(Pellux.ConnectionState.Connected, connection.State);
        using (host.Enter())
        {
            Assert.False(AuthManager.InstanceExists);
        }
    }

    /// <summary>
    /// Covers the three ways settings can fall short: a key missing from the JSON takes its
    /// default, malformed JSON throws FormatException, and a path that doesn't exist gives the
    /// shared Defaults instance itself. The fresh GUID as a file name makes sure nothing is there.
    /// </summary>
    [Fact]
    public void SettingsLoadFromJsonAndKeepDefaultsForWhatIsAbsent()
    {
        var settings = OnlineServerSettings.FromJson("""{ "matchmakerAddresses": ["10.0.0.1"] }""");
        Assert.Equal(["10.0.0.1"], settings.MatchmakerAddresses);
        Assert.Equal(string.Empty, settings.PinnedCertificatePem);
        Assert.Throws<FormatException>(() => OnlineServerSettings.FromJson("{ not json"));
        Assert.Same(OnlineServerSettings.Defaults, OnlineServerSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
    }

    /// <summary>
    /// Fetches the manager that belongs to this host and replaces its settings, logger and account
    /// source. Call it before CoConnect, since the exchange works from these values.
    /// </summary>
    private static AuthManager Manager(HeadlessHost host, OnlineServerSettings settings, string? account)
    {
        using (host.Enter())
        {
            var auth = AuthManager.Instance;
            auth.Settings = settings;
            auth.Logger = new CapturingLogger();
            auth.ProductUserId = () => account;
            return auth;
        }
    }

    // Starts the routine on the manager and steps the host (whose fixed steps pump the exchange) until it ends;
    // returns the frames it took after its first step.
    private static int Run(HeadlessHost host, AuthManager auth, IEnumerator routine, string what)
    {
        Coroutine running;
        using (host.Enter())
        {
            running = auth.StartCoroutine(routine);
        }

        var frames = 0;
        WaitFor.Condition(
            () =>
            {
                // Checked before stepping, so a routine that is already done when it has been
                // started returns 0 frames and the host isn't stepped for it.
                if (running.IsDone)
                {
                    return true;
                }

                host.Step();
                frames++;
                return false;
            },
            what);
        return frames;
    }
}
