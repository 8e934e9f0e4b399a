using System.Net;
using Engine.Diagnostics;
using Pellux;
using Pellux.Udp;
using VornNet;

namespace Quorvane.Net.Announcements;

/// <summary>
/// Asks a matchmaking server for its announcement in the hello of a connection of its own and hands the reply's
/// parts to a listener. Only the first reply datagram counts: the connection ends with it, with a disconnect, or with
/// <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// The reply and disconnect handlers, and so the listener, run on the transport's receive thread while the main
/// thread pumps resends; the connection is published and dropped with one atomic write each.
/// </remarks>
public sealed class AnnouncementClient(IAnnouncementListener listener) : IDisposable
{
    public const uint AnnouncementVersion = 2;

    private TellurUdpClientConnection? _connection;

    /// <summary>The connection while a request is outstanding; none before, and after the first reply.</summary>
    public TellurUdpClientConnection? Connection => Volatile.Read(ref _connection);

    /// <summary>The request's hello data: the unreliable send-option byte, then the version, the stored id and the language, packed.</summary>
    public static byte[] BuildRequest(uint storedId, uint language)
    {
        var writer = MessageWriter.Get(SendOption.None);
        try
        {
            writer.WritePacked(AnnouncementVersion);
            writer.WritePacked(storedId);
            writer.WritePacked(language);
            return writer.ToByteArray(includeHeader: true);
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>
    /// Opens the connection to <paramref name="server"/> with <paramref name="request"/> as its hello. What the
    /// transport throws comes through, with the connection left for <see cref="Dispose"/>.
    /// </summary>
    public void Connect(IPEndPoint server, byte[] request)
    {
        var connection = new TellurUdpClientConnection(server, IPMode.IPv4);
        UdpConnectionTimings.AnnouncementRequest.ApplyTo(connection);
        connection.DataReceived += OnDataReceived;
        connection.Disconnected += OnDisconnected;
        Volatile.Write(ref _connection, connection);
        connection.ConnectAsync(request);
    }

    /// <summary>Drives the resends; called from the main thread each fixed step.</summary>
    public void Pump() => ConnectionPump.Resend(Volatile.Read(ref _connection));

    public void Dispose() => Interlocked.Exchange(ref _connection, null)?.Dispose();

    /// <summary>Hands one reply datagram's messages to the listener; public so that tests can feed a datagram without a socket.</summary>
    public void HandleReply(MessageReader message)
    {
        while (message.BytesRemaining >= 3)
        {
            var sub = message.ReadMessage();
            switch (sub.Tag)
            {
                case 0:
                    listener.OnCurrent();
                    break;
                case 1:
                {
                    var id = sub.ReadPackedUInt32();
                    var text = sub.ReadString();
                    listener.OnAnnouncement(id, text);
                    break;
                }

                case 4:
                    listener.OnLanguages(sub);
                    break;
            }
        }
    }

    private void OnDataReceived(DataReceivedEventArgs e)
    {
        try
        {
            HandleReply(e.Message);
        }
        catch (Exception ex)
        {
            Log.Warning("Announcement reply could not be read: " + ex.Message);
        }
        finally
        {
            e.Message.Recycle();

            // Only the first reply counts.
            Dispose();
        }
    }

    private void OnDisconnected(object? sender, DisconnectedEventArgs e)
    {
        Log.Info("Announcement failed: " + e.Reason);
        listener.OnFailed();
        Dispose();
    }
}
