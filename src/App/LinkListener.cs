using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using Engine.Diagnostics;

namespace Quorvane.App;

/// <summary>
/// The running copy's end of the <see cref="LinkChannel"/>: a thread of its own accepts one connection at a time,
/// reads its link (at most <see cref="LinkChannel.MaxLinkBytes"/>, within <see cref="LinkChannel.ReadLimit"/>) and
/// queues it; <see cref="Drain"/> hands the queue to the main thread. A
/// connection that is no link is answered <see cref="LinkChannel.Refused"/> and logged, and the next one is read.
/// </summary>
internal sealed class LinkListener : IDisposable
{
    private readonly Socket _socket;
    private readonly string _path;
    private readonly ConcurrentQueue<string> _links = new();
    private readonly Thread _thread;
    private volatile bool _closing;

    private LinkListener(Socket socket, string path)
    {
        _socket = socket;
        _path = path;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "Link listener" };
        _thread.Start();
    }

    /// <summary>
    /// Listens at <paramref name="path"/>; null, with <paramref name="reason"/>, when another copy listens there or
    /// the socket cannot be made. A socket file left by a copy that has gone is replaced.
    /// </summary>
    public static LinkListener? TryStart(string path, out string reason)
    {
        reason = "";
        if (File.Exists(path) || Directory.Exists(path))
        {
            if (Answers(path))
            {
                reason = "another copy of the game takes the links";
                return null;
            }

            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                reason = $"the old socket {path} cannot be removed: {ex.Message}";
                return null;
            }
        }

        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(8);
            return new LinkListener(socket, path);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            reason = $"no socket can listen at {path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>Main thread: passes every link received since the last call to <paramref name="deliver"/>, in order.</summary>
    public void Drain(Action<string> deliver)
    {
        while (_links.TryDequeue(out var link))
        {
            deliver(link);
        }
    }

    public void Dispose()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        _socket.Dispose();
        _thread.Join(LinkChannel.ReadLimit + LinkChannel.ReadLimit);
        try
        {
            File.Delete(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LinkListener: the socket {_path} stays behind: {ex.Message}");
        }
    }

    private static bool Answers(string path)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void AcceptLoop()
    {
        var buffer = new byte[LinkChannel.MaxLinkBytes + 1];
        while (!_closing)
        {
            Socket connection;
            try
            {
                connection = _socket.Accept();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (!_closing)
                {
                    Log.Error($"LinkListener: stopped taking links: {ex.Message}");
                }

                return;
            }

            using (connection)
            {
                Serve(connection, buffer);
            }
        }
    }

    private void Serve(Socket connection, byte[] buffer)
    {
        try
        {
            connection.SendTimeout = (int)LinkChannel.ReadLimit.TotalMilliseconds;
            var deadline = Stopwatch.GetTimestamp() + (long)(LinkChannel.ReadLimit.TotalSeconds * Stopwatch.Frequency);
            var length = 0;
            while (length < buffer.Length)
            {
                // The limit is on the whole link, so a sender that trickles a byte at a time is cut off as well.
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero)
                {
                    throw new SocketException((int)SocketError.TimedOut);
                }

                connection.ReceiveTimeout = Math.Max(1, (int)left.TotalMilliseconds);
                var read = connection.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            // A start that only asks whether a copy listens connects and closes without a word.
            if (length == 0)
            {
                return;
            }

            string? link = null;
            var reason = $"it is longer than {LinkChannel.MaxLinkBytes} bytes";
            if (length <= LinkChannel.MaxLinkBytes)
            {
                link = LinkChannel.Decode(buffer.AsSpan(0, length), out reason);
            }

            if (link == null)
            {
                Log.Warning($"LinkListener: dropped a link from another start: {reason}");
                connection.Send([LinkChannel.Refused]);
                return;
            }

            _links.Enqueue(link);
            connection.Send([LinkChannel.Taken]);
        }
        catch (SocketException ex)
        {
            // A sender that stalls or goes mid-link loses only its own link.
            Log.Warning($"LinkListener: dropped a link from another start: the connection failed ({ex.SocketErrorCode})");
        }
    }
}
