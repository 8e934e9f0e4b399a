using System.Collections.Concurrent;
using System.Net;
using Pellux;
using Pellux.Udp;

namespace Quorvane.Testing.Net;

/// <summary>
/// A stand-in for the matchmaking server's announcement port on 127.0.0.1: it records each hello's bytes (after
/// the transport's hello header) and answers with one scripted datagram, or stays silent when none is scripted.
/// </summary>
public sealed class LoopbackAnnouncementServer : IDisposable
{
    private readonly UdpConnectionListener _listener;
    private readonly ConcurrentQueue<byte[]> _hellos = new();
    private readonly SemaphoreSlim _helloArrived = new(0);

    public LoopbackAnnouncementServer()
    {
        _listener = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.NewConnection += OnNewConnection;
        _listener.Start();
    }

    public ushort Port => (ushort)_listener.LocalEndPoint!.Port;

    /// <summary>The reply's messages; none scripted means silence.</summary>
    public Action<MessageWriter>? Reply { get; set; }

    /// <summary>What went wrong while answering, if anything.</summary>
    public Exception? Failure { get; private set; }

    public IReadOnlyList<byte[]> Hellos => [.. _hellos];

    /// <summary>Waits up to <paramref name="timeout"/> for the next hello; false when none came.</summary>
    public bool WaitForHello(TimeSpan timeout) => _helloArrived.Wait(timeout);

    /// <summary>A reply of tag 0: the stored announcement is current.</summary>
    public static void Current(MessageWriter writer)
    {
        writer.StartMessage(0);
        writer.EndMessage();
    }

    /// <summary>A reply message of tag 1: the announcement <paramref name="id"/> with its text.</summary>
    public static void Announcement(MessageWriter writer, uint id, string text)
    {
        writer.StartMessage(1);
        writer.WritePacked(id);
        writer.Write(text);
        writer.EndMessage();
    }

    /// <summary>A reply message of tag 4: the chat-language table.</summary>
    public static void Languages(MessageWriter writer, params (string Name, uint Flag)[] languages)
    {
        writer.StartMessage(4);
        writer.Write((byte)languages.Length);
        foreach (var (name, flag) in languages)
        {
            writer.Write(name);
            writer.Write(flag);
        }

        writer.EndMessage();
    }

    public void Dispose()
    {
        _listener.Dispose();
        _helloArrived.Dispose();
    }

    private void OnNewConnection(NewConnectionEventArgs e)
    {
        var hello = e.HandshakeData;
        try
        {
            _hellos.Enqueue(hello.Buffer.AsSpan(hello.Offset, hello.Length).ToArray());
        }
        finally
        {
            hello.Recycle();
        }

        var reply = Reply;
        if (reply != null)
        {
            var writer = MessageWriter.Get(SendOption.None);
            try
            {
                reply(writer);
                e.Connection.Send(writer);
            }
            catch (Exception ex)
            {
                Failure = ex;
            }
            finally
            {
                writer.Recycle();
            }
        }

        _helloArrived.Release();
    }
}
