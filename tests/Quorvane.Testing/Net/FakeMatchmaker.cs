/*
 * Runs a UDP server inside the test process: the constructor binds the socket and starts one
 * background loop, which turns each datagram into transport replies and framed messages. A message
 * is recorded first, then offered to Intercept, and only then answered by its tag. Tests read the
 * record and push messages of their own from their threads while the loop runs, so the lists and
 * dictionaries are shared under one lock and handed out as copies. A client becomes a peer by its
 * hello, and a member of a game only by a join.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine.Testing;
using Pellux;

namespace Quorvane.Testing.Net;

/// <summary>
/// A matchmaking server on 127.0.0.1 for tests: it speaks the transport's hello, acknowledgement, ping and
/// disconnect, answers the top-level messages of the game protocol (HostGame, JoinGame, StartGame, EndGame,
/// AlterGame, KickPlayer, RemovePlayer, GetGameListV2, ReportPlayer), relays game data between the clients of a
/// game and records everything it receives. Its replies go out reliably, once; loopback does not lose them.
/// </summary>
public sealed class FakeMatchmaker : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    /// <summary>
    /// Guards the peers, the received messages, the games, their hosts and the client id counter.
    /// It is released before anything is sent and before Intercept runs, so a callback may read
    /// Received or Peers.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly List<FakeServerPeer> _peers = [];
    private readonly List<FakeServerMessage> _received = [];
    /// <summary>
    /// Members by game id, in the order they joined. A disconnected peer stays in its list; readers
    /// filter it out.
    /// </summary>
    private readonly Dictionary<int, List<FakeServerPeer>> _games = [];
    /// <summary>
    /// The client id of each game's first joiner. It is set once and stays the same after that
    /// client disconnects.
    /// </summary>
    private readonly Dictionary<int, int> _hosts = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    /// <summary>
    /// Raised before use, so the first join gets id 1. A peer that joins again gets a new id.
    /// </summary>
    private int _nextClientId;

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run at once; read the chosen
    /// one from EndPoint or Port.
    /// </summary>
    public FakeMatchmaker()
        : this(new IPEndPoint(IPAddress.Loopback, 0))
    {
    }

    /// <summary>A server bound to <paramref name="bindTo"/>, such as another loopback address on a fixed game port.</summary>
    public FakeMatchmaker(IPEndPoint bindTo)
    {
        try
        {
            _socket.Bind(bindTo);
        }
        catch (SocketException)
        {
            // A constructor that throws leaves the caller nothing to dispose, so the socket and
            // token source are released here. The loop has not started yet.
            _socket.Dispose();
            _stop.Dispose();
            throw;
        }

        _loop = Task.Run(ReceiveLoop);
    }

    public IPEndPoint EndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    public ushort Port => (ushort)EndPoint.Port;

    /// <summary>The id the next HostGame creates; each later one adds 1.</summary>
    public int NextGameId { get; set; } = 0x44434241;

    /// <summary>Tags the server records but does not answer.</summary>
    public HashSet<byte> Unanswered { get; } = [];

    /// <summary>The per-map game counts of each GetGameListV2 reply; none leaves the counts out.</summary>
    public int[]? GameListTotals { get; set; } = [3, 1, 4];

    /// <summary>The games each GetGameListV2 reply lists, in this order; change it only while no request is in flight.</summary>
    public List<VornNet.GameListing> GameList { get; } = [];

    /// <summary>When set, every JoinGame is refused with this code (and, for Custom, <see cref="RefusalText"/>).</summary>
    public int? RefuseJoinWith { get; set; }

    /// <summary>
    /// Read only when the refusal code is 8; null is sent as an empty string.
    /// </summary>
    public string? RefusalText { get; set; }

    /// <summary>When set, it handles each received message instead of the server; return false to let the server answer too.</summary>
    public Func<FakeServerPeer, FakeServerMessage, bool>? Intercept { get; set; }

    /// <summary>
    /// A copy taken under the lock, so a test can enumerate it while the loop goes on adding
    /// messages.
    /// </summary>
    public IReadOnlyList<FakeServerMessage> Received
    {
        get
        {
            lock (_lock)
            {
                return [.. _received];
            }
        }
    }

    /// <summary>
    /// Holds every peer in the order of their hellos, disconnected ones included. A client that
    /// reconnects appears a second time.
    /// </summary>
    public IReadOnlyList<FakeServerPeer> Peers
    {
        get
        {
            lock (_lock)
            {
                return [.. _peers];
            }
        }
    }

    public IReadOnlyList<FakeServerMessage> ReceivedWithTag(byte tag) => [.. Received.Where(m => m.Tag == tag)];

    public FakeServerPeer PeerWithId(int clientId) =>
        Peers.FirstOrDefault(p => p.ClientId == clientId) ?? throw new InvalidOperationException($"No client {clientId} has joined.");

    /// <summary>Sends one datagram holding the messages <paramref name="write"/> puts into the writer.</summary>
    public void Send(FakeServerPeer peer, bool reliable, Action<MessageWriter> write)
    {
        // The writer only builds the content. Its own header is left out because SendRaw puts one
        // in front, with an id from the peer's sequence.
        var writer = MessageWriter.Get(SendOption.None);
        try
        {
            write(writer);
            SendRaw(peer, reliable, writer.ToByteArray(includeHeader: false));
        }
        finally
        {
            writer.Recycle();
        }
    }

    /// <summary>Sends one top-level message with the given tag and payload.</summary>
    public void SendMessage(FakeServerPeer peer, byte tag, bool reliable, Action<MessageWriter> writePayload) =>
        Send(peer, reliable, w =>
        {
            w.StartMessage(tag);
            writePayload(w);
            w.EndMessage();
        });

    /// <summary>Sends the datagram content as it stands, reliably ([1][id][id]...) or not ([0]...).</summary>
    public void SendRaw(FakeServerPeer peer, bool reliable, byte[] content)
    {
        byte[] datagram;
        if (reliable)
        {
            // Three bytes of header: the kind, then the peer's next id, high byte first. With id
            // 258 and 5 bytes of content the datagram is 8 bytes long and starts 1, 1, 2.
            datagram = new byte[content.Length + 3];
            datagram[0] = 1;
            BinaryPrimitives.WriteUInt16BigEndian(datagram.AsSpan(1), peer.NextId());
            content.CopyTo(datagram, 3);
        }
        else
        {
            datagram = [0, .. content];
        }

        _socket.SendTo(datagram, peer.EndPoint);
    }

    /// <summary>Sends <paramref name="datagram"/> byte for byte, its transport header included.</summary>
    public void SendDatagram(FakeServerPeer peer, byte[] datagram) => _socket.SendTo(datagram, peer.EndPoint);

    /// <summary>Ends a client's connection with the transport's disconnect and an optional payload.</summary>
    public void Disconnect(FakeServerPeer peer, byte[]? payload = null)
    {
        // Marked before the send, so broadcasts and lookups skip the peer at once. A later hello
        // from the same address then makes a new peer.
        peer.Disconnected = true;
        _socket.SendTo([9, .. payload ?? []], peer.EndPoint);
    }

    /// <summary>Waits (bounded) until a message with <paramref name="tag"/> has been received <paramref name="count"/> times.</summary>
    public IReadOnlyList<FakeServerMessage> WaitForTag(byte tag, int count = 1)
    {
        // Messages are recorded before they are answered, so the count can be reached while the
        // reply is still to be sent.
        Poll.Until(() => ReceivedWithTag(tag).Count >= count, $"the fake server received {count} message(s) with tag {tag}");
        return ReceivedWithTag(tag);
    }

    public void Dispose()
    {
        // Cancelling comes first, so that the loop takes the failure of its pending receive as the
        // end and returns quietly. The token source is disposed last, because the loop still reads
        // it until then.
        _stop.Cancel();
        _socket.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    /// <summary>
    /// Copies the two id bytes as they came, so no byte order is involved. The caller must have
    /// checked that the datagram has at least 3 bytes.
    /// </summary>
    private static byte[] Ack(byte[] datagram) => [10, datagram[1], datagram[2], 0xFF];

    private async Task ReceiveLoop()
    {
        var buffer = new byte[65535];
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult result;
            try
            {
                result = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), _stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                // Some platforms report a client's closed port as an error on the next receive.
                // The other clients still need the server, so the loop goes on.
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            var from = (IPEndPoint)result.RemoteEndPoint;
            // The buffer is reused by the next receive, so the datagram gets an array of its own.
            var datagram = buffer.AsSpan(0, result.ReceivedBytes).ToArray();
            try
            {
                HandleDatagram(from, datagram);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                // A client gone before the answer leaves.
            }
        }
    }

    private void HandleDatagram(IPEndPoint from, byte[] datagram)
    {
        if (datagram.Length == 0)
        {
            return;
        }

        var peer = Find(from);
        switch (datagram[0])
        {
            // A repeated hello is acknowledged again but adds no second peer. The peer is added
            // before the acknowledgement leaves, so a client that has seen it is already in Peers.
            // Bytes from index 4 on are kept as the hello's data.
            case 8 when datagram.Length >= 4:
                if (peer == null)
                {
                    peer = new FakeServerPeer(from, datagram[4..]);
                    lock (_lock)
                    {
                        _peers.Add(peer);
                    }
                }

                _socket.SendTo(Ack(datagram), from);
                break;
            case 12 when datagram.Length >= 3:
                _socket.SendTo(Ack(datagram), from);
                break;
            // The acknowledgement goes out even for a resent datagram, since the earlier one may
            // not have arrived; FirstSight then decides whether the content is handled, so a
            // resend is not recorded or answered twice.
            case 1 when datagram.Length >= 3 && peer != null:
                _socket.SendTo(Ack(datagram), from);
                if (peer.FirstSight(BinaryPrimitives.ReadUInt16BigEndian(datagram.AsSpan(1))))
                {
                    HandleContent(peer, datagram, 3, reliable: true);
                }

                break;
            case 0 when peer != null:
                HandleContent(peer, datagram, 1, reliable: false);
                break;
            case 9 when peer != null:
                peer.Disconnected = true;
                break;
        }
    }

    private FakeServerPeer? Find(IPEndPoint from)
    {
        lock (_lock)
        {
            // Skipping disconnected peers lets a client come back from the same address and port
            // as a new peer, with fresh ids.
            return _peers.LastOrDefault(p => p.EndPoint.Equals(from) && !p.Disconnected);
        }
    }

    private void HandleContent(FakeServerPeer peer, byte[] datagram, int offset, bool reliable)
    {
        var position = offset;
        // Each message is a two-byte length, low byte first, a tag and the payload. In a 10-byte
        // reliable datagram the first starts at 3; a length of 4 moves the position to 3 + 3 + 4 =
        // 10 and ends the loop. A length running past the end stops the parsing, but messages
        // before it have already been handled.
        while (position + 3 <= datagram.Length)
        {
            var length = BinaryPrimitives.ReadUInt16LittleEndian(datagram.AsSpan(position));
            var tag = datagram[position + 2];
            if (position + 3 + length > datagram.Length)
            {
                return;
            }

            var message = new FakeServerMessage(peer.EndPoint, reliable, tag, datagram.AsSpan(position + 3, length).ToArray());
            position += 3 + length;
            lock (_lock)
            {
                _received.Add(message);
            }

            // Intercept sees unanswered tags too, as it is asked first. It runs on the receive
            // loop, so later datagrams wait until it returns.
            if (Intercept?.Invoke(peer, message) == true || Unanswered.Contains(tag))
            {
                continue;
            }

            Answer(peer, message);
        }
    }

    private void Answer(FakeServerPeer peer, FakeServerMessage message)
    {
        var payload = message.Payload;
        switch (message.Tag)
        {
            case 0:
                int gameId;
                lock (_lock)
                {
                    gameId = NextGameId++;
                    // The game starts empty: its creator is not a member until it sends a join of
                    // its own, and the first to join becomes the host.
                    _games[gameId] = [];
                }

                SendMessage(peer, 0, true, w => w.Write(gameId));
                break;
            case 1:
                AnswerJoin(peer, BinaryPrimitives.ReadInt32LittleEndian(payload));
                break;
            case 2:
            case 8:
            case 10:
                Broadcast(peer, message, includeSender: true);
                break;
            case 5:
                Broadcast(peer, message, includeSender: false);
                break;
            case 6:
                RelayTo(peer, message);
                break;
            case 11:
                AnswerKick(peer, message);
                break;
            case 16:
                AnswerGameList(peer);
                break;
            case 17:
                var reader = message.Read();
                // The leading integer is read only to get past it. The reason arrives as one byte
                // and goes back as a four-byte integer.
                reader.ReadInt32();
                var reported = reader.ReadPackedInt32();
                var reason = reader.ReadByte();
                reader.Recycle();
                SendMessage(peer, 17, true, w =>
                {
                    w.WritePacked(reported);
                    w.Write((int)reason);
                    w.Write((byte)4);
                    w.Write("Player" + reported);
                });
                break;
        }
    }

    private void AnswerGameList(FakeServerPeer peer)
    {
        VornNet.GameListing[] games;
        int[]? totals;
        lock (_lock)
        {
            games = [.. GameList];
            totals = GameListTotals;
        }

        SendMessage(peer, 16, true, w =>
        {
            // The counts are a message with tag 1 ahead of the list, left out altogether when
            // null. The list has tag 0 and holds one nested tag 0 message per game, whose fields
            // must keep this order and width for the client to read them.
            if (totals != null)
            {
                w.StartMessage(1);
                foreach (var count in totals)
                {
                    w.Write(count);
                }

                w.EndMessage();
            }

            w.StartMessage(0);
            foreach (var game in games)
            {
                w.StartMessage(0);
                w.Write(game.IP);
                w.Write(game.Port);
                w.Write(game.GameId);
                w.Write(game.HostName);
                w.Write(game.PlayerCount);
                w.WritePacked(game.Age);
                w.Write(game.MapId);
                w.Write((byte)game.NumImpostors);
                w.Write((byte)game.MaxPlayers);
                w.EndMessage();
            }

            w.EndMessage();
        });
    }

    private void AnswerJoin(FakeServerPeer peer, int gameId)
    {
        // A refusal comes before any bookkeeping, so the peer gets no client id and joins no game.
        if (RefuseJoinWith is { } code)
        {
            SendMessage(peer, 1, true, w =>
            {
                w.Write(code);
                if (code == 8)
                {
                    w.Write(RefusalText ?? string.Empty);
                }
            });
            return;
        }

        List<FakeServerPeer> others;
        int hostId;
        lock (_lock)
        {
            if (!_games.TryGetValue(gameId, out var members))
            {
                members = null;
            }

            if (members == null)
            {
                others = [];
                hostId = -1;
            }
            else
            {
                peer.ClientId = ++_nextClientId;
                peer.GameId = gameId;
                // Copied before the newcomer is added, so it is not listed among the others or
                // told of its own arrival. If clients 1 and 2 join in turn, client 2 gets host 1
                // and others [1], and client 1 gets a join notice naming 2 and host 1.
                others = [.. members.Where(m => !m.Disconnected)];
                members.Add(peer);
                if (!_hosts.TryGetValue(gameId, out hostId))
                {
                    hostId = peer.ClientId;
                    _hosts[gameId] = hostId;
                }
            }
        }

        // Real client ids start at 1, so -1 can only mean that no such game exists; the join is
        // then refused with code 3.
        if (hostId < 0)
        {
            SendMessage(peer, 1, true, w => w.Write(3));
            return;
        }

        SendMessage(peer, 7, true, w =>
        {
            w.Write(gameId);
            w.Write(peer.ClientId);
            w.Write(hostId);
            w.WritePacked(others.Count);
            foreach (var other in others)
            {
                w.WritePacked(other.ClientId);
            }
        });
        foreach (var other in others)
        {
            SendMessage(other, 1, true, w =>
            {
                w.Write(gameId);
                w.Write(peer.ClientId);
                w.Write(hostId);
            });
        }
    }

    private void AnswerKick(FakeServerPeer sender, FakeServerMessage message)
    {
        var reader = message.Read();
        var gameId = reader.ReadInt32();
        var target = reader.ReadPackedInt32();
        var ban = reader.ReadBoolean();
        reader.Recycle();
        // The notice goes to the target as well. The member lists do not change here: the target
        // drops out only once it is marked disconnected.
        foreach (var member in Members(sender.GameId))
        {
            SendMessage(member, 11, true, w =>
            {
                w.Write(gameId);
                w.WritePacked(target);
                w.Write(ban);
            });
        }
    }

    private void Broadcast(FakeServerPeer sender, FakeServerMessage message, bool includeSender)
    {
        // Recipients come from the game the sender joined, not from the id inside the payload. The
        // copy keeps the sender's tag and reliability.
        foreach (var member in Members(sender.GameId))
        {
            if (includeSender || !ReferenceEquals(member, sender))
            {
                SendMessage(member, message.Tag, message.Reliable, w => w.Write(message.Payload));
            }
        }
    }

    private void RelayTo(FakeServerPeer sender, FakeServerMessage message)
    {
        // The reader only finds the target, a packed id after the first integer; the whole payload
        // is forwarded, those fields included. Nothing is sent when no connected member has that
        // id.
        var reader = message.Read();
        reader.ReadInt32();
        var target = reader.ReadPackedInt32();
        reader.Recycle();
        foreach (var member in Members(sender.GameId))
        {
            if (member.ClientId == target)
            {
                SendMessage(member, message.Tag, message.Reliable, w => w.Write(message.Payload));
            }
        }
    }

    private List<FakeServerPeer> Members(int gameId)
    {
        lock (_lock)
        {
            // A copy, so callers can send without holding the lock. An unknown game gives an empty
            // list, which makes a broadcast to it do nothing.
            return _games.TryGetValue(gameId, out var members) ? [.. members.Where(m => !m.Disconnected)] : [];
        }
    }
}
