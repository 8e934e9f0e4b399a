/*
 * Exercises the link handoff over real Unix sockets, each test with its own temporary folder.
 * Start opens a listener at SocketPath, and links reach it through LinkChannel.TrySend or, for
 * bytes that TrySend's string could not carry, through SendRaw. An accepted link waits in the
 * listener until Drain passes it to a callback, which is how the tests see what got through. The
 * later tests need no listener: they check which path LinkChannel.SocketPath picks and what
 * permissions its fallback folder ends up with.
 */
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.App;

namespace App.Tests;

/// <summary>The local socket through which a second start hands its link to the running copy, over real sockets.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinkChannelTests : IDisposable
{
    private const string Link = "quorvane://init?serverip=10.0.0.1&serverport=22023&servername=Home";

    private readonly LogCapture _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-channel-").FullName;

    private string SocketPath => Path.Combine(_folder, LinkChannel.SocketName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ALinkSentIsTakenAndDrainedOnTheCallersThreadInOrder()
    {
        // Both sends report Taken before Drain is called, so the answer means the link is queued,
        // not that it has been handled. The second link shows that an upper-case scheme and
        // non-ASCII letters are accepted.
        using var listener = Start();

        Assert.Equal(LinkChannel.Handoff.Taken, LinkChannel.TrySend(SocketPath, Link));
        Assert.Equal(LinkChannel.Handoff.Taken, LinkChannel.TrySend(SocketPath, "QUORVANE://connect/ünïcode"));

        // The thread is recorded inside the callback, which shows that Drain runs it on the
        // calling thread and not on one of the listener's.
        var drained = new List<(string Link, int Thread)>();
        listener.Drain(l => drained.Add((l, Environment.CurrentManagedThreadId)));
        Assert.Equal([Link, "QUORVANE://connect/ünïcode"], drained.Select(d => d.Link));
        Assert.All(drained, d => Assert.Equal(Environment.CurrentManagedThreadId, d.Thread));
    }

    [Fact]
    public void WithNoCopyListeningTheLinkStaysWithTheSender()
    {
        // Nothing has created the socket's file here; NoneRunning tells the sender to deal with
        // the link itself.
        Assert.Equal(LinkChannel.Handoff.NoneRunning, LinkChannel.TrySend(SocketPath, Link));
    }

    /// <summary>
    /// Each row pairs a piece of the expected warning with the raw bytes that cause it. The first
    /// row is over the limit by the 27 bytes of its prefix; 0xFF can occur nowhere in valid UTF-8;
    /// the last hides a line break followed by text shaped like a log line.
    /// </summary>
    public static TheoryData<string, byte[]> BadLinks => new()
    {
        { "longer than", Encoding.UTF8.GetBytes("quorvane://init?servername=" + new string('a', LinkChannel.MaxLinkBytes)) },
        { "not UTF-8", [.. Encoding.UTF8.GetBytes("quorvane://init?servername="), 0xFF, 0xFE] },
        { "does not start with", Encoding.UTF8.GetBytes("https://example.org/?servername=x") },
        { "control characters", Encoding.UTF8.GetBytes("quorvane://init?servername=x\n[Info] forged") },
    };

    [Theory]
    [MemberData(nameof(BadLinks))]
    public void ABadLinkIsRefusedAndLoggedAndTheNextIsStillTaken(string reason, byte[] bytes)
    {
        // The warning is announced before the listener starts, since the bad link is bound to log
        // it.
        _log.Expect(LogLevel.Warning, "LinkListener: dropped a link");
        using var listener = Start();

        // The refusal must reach the sender as an answer, and the good link sent next shows that
        // the listener outlives it.
        Assert.Equal(LinkChannel.Refused, SendRaw(bytes));
        Assert.Equal(LinkChannel.Handoff.Taken, LinkChannel.TrySend(SocketPath, Link));

        var drained = new List<string>();
        listener.Drain(drained.Add);
        Assert.Equal([Link], drained);
        _log.AssertLogged(LogLevel.Warning, reason);
    }

    [Fact]
    public void ALinkOfExactlyTheLongestLengthIsTaken()
    {
        using var listener = Start();
        var prefix = "quorvane://init?servername=";
        // The prefix is plain ASCII, so its characters equal its bytes and the total is exactly
        // MaxLinkBytes. Together with the over-long row of BadLinks this pins the limit as
        // inclusive.
        var longest = prefix + new string('a', LinkChannel.MaxLinkBytes - prefix.Length);

        Assert.Equal(LinkChannel.Handoff.Taken, LinkChannel.TrySend(SocketPath, longest));
        var drained = new List<string>();
        listener.Drain(drained.Add);
        Assert.Equal([longest], drained);
    }

    [Fact]
    public void ASenderThatStallsLosesOnlyItsOwnLink()
    {
        _log.Expect(LogLevel.Warning, "LinkListener: dropped a link");
        using var listener = Start();
        using var stalled = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        stalled.Connect(new UnixDomainSocketEndPoint(SocketPath));
        // Half a link, with neither a shutdown nor a close, so the listener cannot tell that it
        // has ended. The socket stays open until the test is over, and the next sender must be
        // served all the same.
        stalled.Send(Encoding.UTF8.GetBytes("quorvane://init?half"));

        Assert.Equal(LinkChannel.Handoff.Taken, LinkChannel.TrySend(SocketPath, Link));
        var drained = new List<string>();
        listener.Drain(drained.Add);
        Assert.Equal([Link], drained);
    }

    [Fact]
    public void AFileLeftByAGoneCopyIsReplacedAndALiveSocketIsLeftAlone()
    {
        // A copy that was killed leaves its socket's file, which nobody answers at; so does any file at that place.
        File.WriteAllText(SocketPath, "");
        // Starting succeeds although a plain file already lies at the socket's path.
        using var listener = Start();

        // Now something answers at the path, so a second start returns null with a reason, and the
        // send below shows that the first listener still has its socket.
        Assert.Null(LinkListener.TryStart(SocketPath, out var reason));
        Assert.Contains("another copy", reason);
        Assert.Equal(LinkChannel.Handoff.Taken, LinkChannel.TrySend(SocketPath, Link));
    }

    [Fact]
    public void ClosingTheListenerRemovesItsSocket()
    {
        // Start returns only once a listener exists, so the missing file afterwards is the work of
        // Dispose.
        Start().Dispose();

        Assert.False(File.Exists(SocketPath));
        Assert.Equal(LinkChannel.Handoff.NoneRunning, LinkChannel.TrySend(SocketPath, Link));
    }

    [Fact]
    public void TheRuntimeFolderHoldsTheSocketWhenThereIsOne()
    {
        var runtime = Directory.CreateDirectory(Path.Combine(_folder, "runtime")).FullName;

        // The test's folder is passed as the fallback base, yet the path must lie directly in the
        // runtime folder.
        Assert.Equal(Path.Combine(runtime, LinkChannel.SocketName), LinkChannel.SocketPath(runtime, _folder, out _));
    }

    /// <summary>
    /// Null, empty, relative and missing folders all count as unusable, and each leads to the
    /// per-user folder under the fallback base.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/run")]
    [InlineData("/nonexistent/quorvane-runtime")]
    public void WithoutAUsableRuntimeFolderTheSocketGoesToAFolderOfTheUsersAlone(string? runtime)
    {
        var path = LinkChannel.SocketPath(runtime, _folder, out var reason);

        var folder = Path.Combine(_folder, "quorvane-" + Environment.UserName);
        // Asserted as a condition rather than with Equal so that the reason given by SocketPath
        // appears on failure.
        Assert.True(path == Path.Combine(folder, LinkChannel.SocketName), reason);
        // Read, write and enter for the owner and nothing for anyone else, which is mode 700 in
        // octal.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void AFallbackFolderOpenToOthersIsClosedToThem()
    {
        var folder = Path.Combine(_folder, "quorvane-" + Environment.UserName);
        Directory.CreateDirectory(folder, (UnixFileMode)0b111_111_111);
        // The mode given at creation is cut down by the process's umask, so it is set again to be
        // sure the folder starts out open to everyone (777 in octal).
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);

        Assert.NotNull(LinkChannel.SocketPath(null, _folder, out _));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void AFallbackFolderThatIsALinkIsRefused()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        // The link takes the very name the fallback folder would have. Its target is a real
        // folder, so a check that merely followed it would find nothing amiss.
        Directory.CreateSymbolicLink(Path.Combine(_folder, "quorvane-" + Environment.UserName), elsewhere);

        Assert.Null(LinkChannel.SocketPath(null, _folder, out var reason));
        Assert.Contains("is a link", reason);
    }

    [Fact]
    public void ASocketPathLongerThanASocketAddressIsRefused()
    {
        // The folder exists and is absolute, so only its length can rule it out: a Unix socket
        // address holds about 108 bytes on Linux, and this name alone takes 100 before the path
        // around it. The result is null even though a fallback base is given.
        var deep = Directory.CreateDirectory(Path.Combine(_folder, new string('d', 100))).FullName;

        Assert.Null(LinkChannel.SocketPath(deep, _folder, out var reason));
        Assert.Contains("longer than a socket address", reason);
    }

    /// <summary>
    /// Turns a null listener into an exception carrying the reason, so a test fails where the start
    /// failed. The caller must dispose the listener.
    /// </summary>
    private LinkListener Start() =>
        LinkListener.TryStart(SocketPath, out var reason) ?? throw new InvalidOperationException("no listener: " + reason);

    /// <summary>
    /// Sends bytes as they are, without the checks or encoding of TrySend, and returns the
    /// listener's one-byte answer, or 255 if the connection closes without one.
    /// </summary>
    private byte SendRaw(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(SocketPath));
        // Without an answer in ten seconds Receive throws, so a silent listener fails the test
        // instead of hanging it.
        socket.ReceiveTimeout = 10_000;
        try
        {
            socket.Send(bytes);
            // Closes only the sending half: the listener sees the end of the link, while the
            // answer can still come back.
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The receiver stops reading an over-long link and may close before all of it is sent.
        }

        var answer = new byte[1];
        return socket.Receive(answer) == 1 ? answer[0] : byte.MaxValue;
    }
}
