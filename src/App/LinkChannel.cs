using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Quorvane.Services.DeepLinks;

namespace Quorvane.App;

/// <summary>
/// Where a running copy of the app takes the links that later starts were opened with: a Unix socket in the user's
/// runtime folder ($XDG_RUNTIME_DIR), or, where there is none, in a folder of the temp folder that only the user may
/// enter. A start with links hands each over with <see cref="TrySend"/> and leaves when the running copy took them;
/// the running copy reads them with a <see cref="LinkListener"/>. One link per connection, its UTF-8 bytes up to
/// the end of the stream, answered with one byte: <see cref="Taken"/> or <see cref="Refused"/>.
/// </summary>
internal static class LinkChannel
{
    public const string SocketName = "quorvane-links";

    /// <summary>A link longer than this is no link of the game's; the receiver stops reading there.</summary>
    public const int MaxLinkBytes = 4096;

    public const byte Taken = 1;
    public const byte Refused = 0;

    /// <summary>
    /// How long the running copy gives one connection to deliver its whole link. It reads one connection at a time,
    /// so a start that connects and stalls holds the ones behind it up for no longer than this.
    /// </summary>
    public static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(1);

    /// <summary>How long a start waits for the running copy's answer: past a few stalled connections ahead of it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    // A Unix socket's path must fit the kernel's address (108 bytes with its terminating zero).
    private const int MaxPathBytes = 107;

    /// <summary>What became of a handed-over link.</summary>
    public enum Handoff
    {
        /// <summary>No copy listens: this start is the first and keeps its links.</summary>
        NoneRunning,
        Taken,
        Refused,
    }

    /// <summary>
    /// The socket's path for <paramref name="runtimeFolder"/> (the value of XDG_RUNTIME_DIR, possibly null) and
    /// <paramref name="tempFolder"/>; null, with <paramref name="reason"/>, when no folder is safe to use. The temp
    /// fallback is made readable by its owner alone; a folder someone else owns, or a link in its place, is refused.
    /// </summary>
    public static string? SocketPath(string? runtimeFolder, string tempFolder, out string reason)
    {
        reason = "";
        string folder;
        if (!string.IsNullOrEmpty(runtimeFolder) && Path.IsPathFullyQualified(runtimeFolder) && Directory.Exists(runtimeFolder))
        {
            folder = runtimeFolder;
        }
        else
        {
            folder = Path.Combine(tempFolder, "quorvane-" + Environment.UserName);
            if (!TryOwnPrivateFolder(folder, out reason))
            {
                return null;
            }
        }

        var path = Path.Combine(folder, SocketName);
        if (Encoding.UTF8.GetByteCount(path) > MaxPathBytes)
        {
            reason = $"the socket path {path} is longer than a socket address allows";
            return null;
        }

        return path;
    }

    /// <summary>The socket path of this user's session, as <see cref="SocketPath(string?, string, out string)"/> finds it.</summary>
    public static string? SocketPath(out string reason) =>
        SocketPath(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Path.GetTempPath(), out reason);

    /// <summary>Offers <paramref name="link"/> to the copy listening at <paramref name="socketPath"/>.</summary>
    public static Handoff TrySend(string socketPath, string link)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
        }
        catch (SocketException)
        {
            // No socket, or one left by a copy that has gone: nobody to hand the link to.
            return Handoff.NoneRunning;
        }

        try
        {
            socket.SendTimeout = socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            socket.Send(Encoding.UTF8.GetBytes(link));
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[1];
            return socket.Receive(answer) == 1 && answer[0] == Taken ? Handoff.Taken : Handoff.Refused;
        }
        catch (SocketException ex)
        {
            Log.Warning($"LinkChannel: the running copy did not answer for a link ({ex.SocketErrorCode})");
            return Handoff.Refused;
        }
    }

    /// <summary>
    /// The link in <paramref name="bytes"/>, or null with <paramref name="reason"/> when they are no link of the
    /// game's: not UTF-8, not under its scheme, or holding control characters (which no link has, and which would
    /// forge lines in the log that records links).
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out string reason)
    {
        reason = "";
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            reason = "its bytes are not UTF-8";
            return null;
        }

        if (!CommandLineDeepLinkReceiver.IsLink(text))
        {
            reason = $"it does not start with \"{CommandLineDeepLinkReceiver.SchemePrefix}\"";
            return null;
        }

        if (text.Any(char.IsControl))
        {
            reason = "it holds control characters";
            return null;
        }

        return text;
    }

    private static bool TryOwnPrivateFolder(string folder, out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows())
        {
            reason = "this system keeps no runtime folder of the user's";
            return false;
        }

        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget != null)
            {
                reason = $"{folder} is a link, not a folder of this user's";
                return false;
            }

            if (!info.Exists)
            {
                Directory.CreateDirectory(folder, OwnerOnly);
            }

            // Only a folder's owner may change its mode, so this both proves the folder this user's and shuts
            // everyone else out of one made with a wider mode.
            File.SetUnixFileMode(folder, OwnerOnly);
            if (new DirectoryInfo(folder).LinkTarget != null)
            {
                reason = $"{folder} is a link, not a folder of this user's";
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"{folder} cannot be made this user's alone: {ex.Message}";
            return false;
        }
    }
}
