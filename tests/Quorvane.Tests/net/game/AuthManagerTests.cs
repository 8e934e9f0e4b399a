/*
 * Exercises the nonce exchange of AuthManager as a plain disposable object, with no engine host:
 * settings, logger, frame time and account are passed to its constructor by Manager. Run plays the
 * part of the engine, calling FixedUpdate to pump the exchange and moving the routine on by one
 * step per frame. Exchange tests run CoConnect first and then CoWaitForNonce against a DTLS test
 * server on loopback. Request bytes, PEM decoding and settings loading need no server.
 */
using System.Collections;
using Engine.Diagnostics;
using Quorvane.Core;
using Quorvane.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Game;

public sealed class AuthManagerTests
{
    /// <summary>
    /// The frame time the manager is told, which makes its timeouts count in frames of Run instead
    /// of real time.
    /// </summary>
    private const float FrameSeconds = 1f / 30;

    private static readonly OnlineServerSettings Pinned = new() { PinnedCertificatePem = TestCertificates.ToPem(TestCertificates.Pinned) };

    /// <summary>
    /// Expected layout: version as a little-endian integer, platform byte, then account length and
    /// text. 0x03032354 is 50537300 and so starts with 54 23; a null account still writes its
    /// length byte, as 00.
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
        // Changing the line breaks and adding empty lines must leave the decoded certificate bytes
        // the same.
        Assert.Equal(TestCertificates.Pinned.RawData, CryptoHelpers.DecodePEM(pem.Replace("\r\n", "\n") + "\n\n"));
    }

    [Fact]
    public void TheNonceArrivesEndsTheExchangeAndIsSpentOnce()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { Nonce = 0xA1B2C3D4 });
        using var auth = Manager(Pinned, "abc");

        Run(auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        Run(auth, auth.CoWaitForNonce(5), "the wait ended");

        Assert.Equal(0xA1B2C3D4u, auth.LastNonceReceived);
        // Assert.Single also proves that the request wasn't repeated while Run kept pumping the
        // manager.
        Assert.Equal(AuthManager.BuildData(Constants.GetBroadcastVersion(), 7, "abc"), Assert.Single(server.JoinRequests));
        // Nothing pumps the manager in this condition, so the connection must be cleared without
        // another FixedUpdate.
        WaitFor.Condition(() => auth.Connection == null, "the exchange's connection was cleared after \"Job done\"");
        Assert.Equal(0xA1B2C3D4u, auth.TakeNonce());
        Assert.Null(auth.LastNonceReceived);
        // The nonce was used up by the first take; with none left, TakeNonce gives 0.
        Assert.Equal(0u, auth.TakeNonce());
    }

    [Fact]
    public void ANewExchangeStartsWithoutTheEarlierNonce()
    {
        using var first = new DtlsTestServer(new DtlsTestServerOptions { Nonce = 5 });
        using var silent = new DtlsTestServer(new DtlsTestServerOptions { SilentAfterHandshake = true });
        using var auth = Manager(Pinned, "abc");
        Run(auth, auth.CoConnect("127.0.0.1", (ushort)first.EndPoint.Port), "the first exchange connected");
        Run(auth, auth.CoWaitForNonce(5), "the first wait ended");
        Assert.Equal(5u, auth.LastNonceReceived);

        Run(auth, auth.CoConnect("127.0.0.1", (ushort)silent.EndPoint.Port), "the second exchange connected");
        // Checked straight after connecting, before the wait: the new exchange itself must drop
        // the 5 that was never taken.
        Assert.Null(auth.LastNonceReceived);
        var frames = Run(auth, auth.CoWaitForNonce(0.5f), "the second wait timed out");
        Assert.Null(auth.LastNonceReceived);
        // The timeout of 0.5 s divided by 1/30 s per frame gives 15 frames, with one frame of
        // slack for float rounding.
        Assert.InRange(frames, 14, 16);
    }

    [Fact]
    public void AReplyUnderAnotherTagIsIgnored()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { ReplyTag = 2 });
        using var auth = Manager(Pinned, "abc");
        Run(auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        // Pumps by hand until the server has the request, so that the short wait after it tests
        // the reply's tag and not a slow handshake.
        WaitFor.Condition(() => { auth.FixedUpdate(); return server.JoinRequests.Count == 1; }, "the request arrived");
        Run(auth, auth.CoWaitForNonce(0.2f), "the wait timed out");
        Assert.Null(auth.LastNonceReceived);
        // A reply under the wrong tag counts as no reply, so the exchange is still open after the
        // timeout.
        Assert.NotNull(auth.Connection);
    }

    [Fact]
    public void WithoutAPinnedCertificateTheJoinIsRefusedWithAClearError()
    {
        using var log = new LogCapture().Expect(LogLevel.Error, "no pinned server certificate is configured");
        using var auth = Manager(OnlineServerSettings.Defaults, "abc");

        // Nothing listens for this test; the routine must finish by itself, with the reason in
        // LastError and in the log.
        Run(auth, auth.CoConnect("127.0.0.1", 22025), "the exchange gave up");

        Assert.Null(auth.Connection);
        Assert.Contains("no pinned server certificate is configured", auth.LastError);
        log.AssertLogged(LogLevel.Error, auth.LastError!);
    }

    [Fact]
    public void APumpAfterTheConnectionWasDisposedElsewhereDoesNothing()
    {
        using var server = new DtlsTestServer(new DtlsTestServerOptions { SilentAfterHandshake = true });
        using var auth = Manager(Pinned, "abc");
        Run(auth, auth.CoConnect("127.0.0.1", (ushort)server.EndPoint.Port), "the exchange connected");
        var connection = auth.Connection!;

        connection.Dispose();
        // Pumps once with the connection already disposed; this must not throw, and no nonce may
        // appear afterwards.
        auth.FixedUpdate();
        Run(auth, auth.CoWaitForNonce(5), "the wait saw the connection gone");
        Assert.Null(auth.LastNonceReceived);
    }

    [Fact]
    public void SettingsLoadFromJsonAndKeepDefaultsForWhatIsAbsent()
    {
        var settings = OnlineServerSettings.FromJson("""{ "matchmakerAddresses": ["10.0.0.1"] }""");
        Assert.Equal(["10.0.0.1"], settings.MatchmakerAddresses);
        Assert.Equal(string.Empty, settings.PinnedCertificatePem);
        Assert.Throws<FormatException>(() => OnlineServerSettings.FromJson("{ not json"));
        // A file that doesn't exist isn't an error, unlike malformed JSON: Load hands back the
        // very Defaults instance.
        Assert.Same(OnlineServerSettings.Defaults, OnlineServerSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
    }

    /// <summary>
    /// The caller owns the result and disposes it. The frame time is a fixed delegate, so waits
    /// take the same number of frames however fast the machine is.
    /// </summary>
    private static AuthManager Manager(OnlineServerSettings settings, string? account) =>
        new(settings, new CapturingLogger(), () => FrameSeconds, () => account);

    // Steps the routine one frame at a time, pumping the fixed step in between, and returns the frames it took.
    private static int Run(AuthManager auth, IEnumerator routine, string what)
    {
        var frames = 0;
        WaitFor.Condition(
            () =>
            {
                // Pumping comes before the routine moves on, so a step can already see what this
                // frame's pump brought in. What the routine yields is never read: every yield
                // counts as one frame, and a nested routine would not be run.
                auth.FixedUpdate();
                if (!routine.MoveNext())
                {
                    return true;
                }

                // Counts the steps that yielded; the last one, which ends the routine, isn't
                // included, so a routine without a yield gives 0.
                frames++;
                return false;
            },
            what);
        return frames;
    }
}
