using System.Buffers.Binary;
using System.Net;
using Engine.Testing;
using Pellux;
using Pellux.Udp;
using Quorvane.Core.Util;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>
/// A client of the game protocol without a game behind it: a real transport connection that sends whatever the
/// test writes and records every top-level message it receives, in arrival order. The receive loop handles one
/// datagram at a time, so what the server sent in order arrives in order.
/// </summary>
public sealed class RawGameClient : IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<RawGameMessage> _received = [];
    private readonly TellurUdpClientConnection _connection;
    private volatile byte[]? _disconnectPayload;

    public RawGameClient(ushort port, byte[]? hello = null)
    {
        _connection = new TellurUdpClientConnection(new IPEndPoint(IPAddress.Loopback, port));
        UdpConnectionTimings.GameConnection.ApplyTo(_connection);
        _connection.DataReceived += OnData;
        _connection.Disconnected += (_, e) =>
        {
            var message = e.Message;
            _disconnectPayload = message == null ? [] : message.Buffer.AsSpan(message.Offset, message.Length).ToArray();
        };
        _connection.ConnectAsync(hello ?? CompatibleHello());
    }

    /// <summary>The id the server gave this client in its JoinedGame or WaitForHost; -1 before.</summary>
    public int ClientId { get; private set; } = -1;

    public ConnectionState State => _connection.State;

    /// <summary>The payload of the disconnect that ended the connection (after its kind byte), or null while connected.</summary>
    public byte[]? DisconnectPayload => _disconnectPayload;

    public IReadOnlyList<RawGameMessage> Received
    {
        get
        {
            lock (_lock)
            {
                return [.. _received];
            }
        }
    }

    /// <summary>A hello that passes the version check: the version and a chat-mode byte.</summary>
    public static byte[] CompatibleHello()
    {
        var bytes = new byte[5];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, Constants.CompatVersions[0]);
        bytes[4] = 1;
        return bytes;
    }

    public IReadOnlyList<RawGameMessage> WithTag(byte tag) => [.. Received.Where(m => m.Tag == tag)];

    /// <summary>Waits (bounded) until <paramref name="count"/> messages with <paramref name="tag"/> have arrived.</summary>
    public IReadOnlyList<RawGameMessage> WaitFor(byte tag, int count = 1, string? who = null)
    {
        Poll.Until(() => WithTag(tag).Count >= count, $"{who ?? "a raw client"} received {count} message(s) with tag {tag}");
        return WithTag(tag);
    }

    /// <summary>Waits (bounded) for a message, from the <paramref name="skip"/>th received on, that <paramref name="match"/> accepts.</summary>
    public RawGameMessage WaitForMessage(Func<RawGameMessage, bool> match, string what, int skip = 0)
    {
        RawGameMessage? found = null;
        Poll.Until(() => (found = Received.Skip(skip).FirstOrDefault(match)) != null, what);
        return found!;
    }

    public void WaitConnected() => Poll.Until(() => State == ConnectionState.Connected, "the server acknowledged the hello");

    public void WaitDisconnected() => Poll.Until(() => DisconnectPayload != null, "the connection ended");

    /// <summary>Sends one datagram holding the messages <paramref name="write"/> puts into it.</summary>
    public void Send(bool reliable, Action<MessageWriter> write)
    {
        var writer = MessageWriter.Get(reliable ? SendOption.Reliable : SendOption.None);
        try
        {
            write(writer);
            _connection.Send(writer);
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>Sends one top-level message in a datagram of its own.</summary>
    public void SendMessage(byte tag, Action<MessageWriter> writePayload, bool reliable = true) =>
        Send(reliable, w => WriteMessage(w, tag, writePayload));

    /// <summary>Sends a message whose payload is only the game id 32.</summary>
    public void SendGameMessage(byte tag) => SendMessage(tag, w => w.Write(VornNetServer.LocalGameId));

    /// <summary>Connects, joins game 32 and waits for the answer that gives it an id.</summary>
    public RawGameClient Join()
    {
        WaitConnected();
        var before = Received.Count;
        SendGameMessage(Tags.JoinGame);
        var answer = WaitForMessage(m => m.Tag is Tags.JoinedGame or Tags.WaitForHost or Tags.JoinGame, "an answer to JoinGame arrived", before);
        if (answer.Tag != Tags.JoinGame)
        {
            var reader = answer.Read();
            reader.ReadInt32();
            ClientId = reader.ReadInt32();
        }

        return this;
    }

    /// <summary>Sends GameData (or GameDataTo <paramref name="targetId"/>) holding the sub-messages <paramref name="writeSubs"/> writes.</summary>
    public void SendGameData(Action<MessageWriter> writeSubs, bool reliable = true, int targetId = -1) =>
        Send(reliable, w => WriteGameData(w, writeSubs, targetId));

    public static void WriteMessage(MessageWriter writer, byte tag, Action<MessageWriter> writePayload)
    {
        writer.StartMessage(tag);
        writePayload(writer);
        writer.EndMessage();
    }

    public static void WriteGameData(MessageWriter writer, Action<MessageWriter> writeSubs, int targetId = -1) =>
        WriteMessage(writer, targetId < 0 ? Tags.GameData : Tags.GameDataTo, w =>
        {
            w.Write(VornNetServer.LocalGameId);
            if (targetId >= 0)
            {
                w.WritePacked(targetId);
            }

            writeSubs(w);
        });

    public void Dispose() => _connection.Dispose();

    private void OnData(DataReceivedEventArgs e)
    {
        var reader = e.Message;
        try
        {
            while (reader.BytesRemaining > 0)
            {
                var message = reader.ReadMessage();
                var payload = message.Buffer.AsSpan(message.Offset, message.Length).ToArray();
                var whole = message.Buffer.AsSpan(message.Offset - 3, message.Length + 3).ToArray();
                lock (_lock)
                {
                    _received.Add(new RawGameMessage(message.Tag, payload, whole, e.SendOption));
                }
            }
        }
        finally
        {
            reader.Recycle();
        }
    }
}
