/*
 * Runs a scripted DTLS server on a background thread. Each datagram is parsed under _lock:
 * HandleDatagram splits it into records, HandleHandshake splits those into messages, and a Session
 * holds the flight and keys of the current handshake. Replies and decrypted application data are
 * only collected there; they are sent and delivered after the lock is released. Application data
 * goes to a ServerChannelConnection, which calls back into OnJoinRequest and SendApplicationData,
 * while a timer pumps it. The client's Finished must be verified before anything can be sealed for
 * epoch 1.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Pellux.Crypto;
using Pellux.Dtls;

namespace Pellux.Testing;

/// <summary>
/// The server side of the matchmaking servers' DTLS variant on 127.0.0.1, for one client at a time: cookie
/// exchange, its flight with an RSA-signed X25519 key, the Finished check, then a reliable-UDP endpoint inside the
/// channel that answers the join request (the hello's payload) with a nonce. Faults and a lossy relay are options.
/// </summary>
public sealed class DtlsTestServer : IDisposable
{
    /// <summary>
    /// One fixed cookie for all clients. When cookies are on, a ClientHello must echo exactly these
    /// bytes before a session is created.
    /// </summary>
    private static readonly byte[] CookieBytes = [0xC0, 0x0C, 0x1E, 0x5A, 0x11, 0x22, 0x33, 0x44];

    private readonly DtlsTestServerOptions _options;
    private readonly X509Certificate2 _certificate;
    private readonly RSA _signingKey;
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread _receiveThread;
    private readonly Timer _pumpTimer;
    private readonly LossyRelay? _relay;
    private readonly object _lock = new();
    private readonly List<byte[]> _received = [];
    private readonly List<byte[]> _joinRequests = [];
    private volatile bool _stopped;

    /// <summary>
    /// The sender of the latest datagram, to which all replies go; null until the first one
    /// arrives.
    /// </summary>
    private EndPoint? _client;
    /// <summary>
    /// Replaced whenever a different ClientHello is accepted; read and written under _lock while
    /// the server runs.
    /// </summary>
    private Session? _session;
    /// <summary>
    /// Created by the first application data and kept from then on, even if a later ClientHello
    /// starts a new session.
    /// </summary>
    private ServerChannelConnection? _channel;
    /// <summary>
    /// Shared by all epoch-0 records across sessions, so a resent flight goes out with new record
    /// numbers and is not taken for a replay.
    /// </summary>
    private ulong _epochZeroOutgoing = 1;
    private int _clientHellos;
    private int _established;

    /// <summary>
    /// The order matters: the socket must be bound before ServerEndPoint can be read for the relay,
    /// and the thread starts only once the certificate, key and relay are in place.
    /// </summary>
    public DtlsTestServer(DtlsTestServerOptions? options = null)
    {
        _options = options ?? new DtlsTestServerOptions();
        _certificate = _options.Certificate ?? TestCertificates.Pinned;
        _signingKey = _certificate.GetRSAPrivateKey() ?? throw new ArgumentException("The offered certificate needs its private key.", nameof(options));
        // Port 0 lets the system pick a free port, so several servers can run at once; EndPoint
        // reports the one to use.
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        if (_options.Loss != null)
        {
            _relay = new LossyRelay(_options.Loss, ServerEndPoint);
        }

        _receiveThread = new Thread(ReceiveLoop) { IsBackground = true, Name = "DtlsTestServer" };
        _receiveThread.Start();
        // Pumps every 20 ms. Until application data has created the channel, the tick does
        // nothing.
        _pumpTimer = new Timer(_ => Volatile.Read(ref _channel)?.Pump(), null, 20, 20);
    }

    /// <summary>The relay between client and server, when the options asked for one.</summary>
    public LossyRelay? Relay => _relay;

    /// <summary>Where the client connects: the relay when there is one, else the server itself.</summary>
    public IPEndPoint EndPoint => _relay?.EndPointA ?? ServerEndPoint;

    /// <summary>Every datagram received, as it arrived (records still protected).</summary>
    public IReadOnlyList<byte[]> ReceivedDatagrams
    {
        get
        {
            lock (_lock)
            {
                return [.. _received];
            }
        }
    }

    /// <summary>The payloads of the join requests received (the hellos' payloads), in order.</summary>
    public IReadOnlyList<byte[]> JoinRequests
    {
        get
        {
            lock (_lock)
            {
                return [.. _joinRequests];
            }
        }
    }

    /// <summary>
    /// Counts each ClientHello, including those answered only with a cookie request and repeats of
    /// the same one.
    /// </summary>
    public int ClientHellosReceived => Volatile.Read(ref _clientHellos);

    /// <summary>How many times the client's Finished was verified.</summary>
    public int HandshakesCompleted => Volatile.Read(ref _established);

    /// <summary>True once the client sent the transport's disconnect inside the channel.</summary>
    public bool ClientDisconnected => Volatile.Read(ref _channel)?.RemoteDisconnected == true;

    /// <summary>
    /// _stopped is set before the socket closes, because closing it is what wakes the blocked
    /// receive: whichever exception that raises, the loop then ends. The thread is joined before
    /// the session and signing key it uses are disposed, waiting five seconds at most.
    /// </summary>
    public void Dispose()
    {
        _stopped = true;
        _pumpTimer.Dispose();
        _socket.Dispose();
        _receiveThread.Join(TimeSpan.FromSeconds(5));
        _relay?.Dispose();
        _channel?.Dispose();
        lock (_lock)
        {
            _session?.Dispose();
        }

        _signingKey.Dispose();
    }

    /// <summary>
    /// The local end point is set by Bind, so this must not be read before the constructor has
    /// bound the socket.
    /// </summary>
    private IPEndPoint ServerEndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    private void ReceiveLoop()
    {
        // No UDP datagram is larger than this, so a receive is never cut short.
        var buffer = new byte[65535];
        while (!_stopped)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int count;
            try
            {
                count = _socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                // A failed receive is not fatal; on Windows, for example, an earlier send to a
                // closed port can surface here. The loop condition decides whether to go on.
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            // The buffer is reused for the next receive while this datagram stays in _received, so
            // it needs its own copy.
            var datagram = buffer.AsSpan(0, count).ToArray();
            List<byte[]> deliveries = [];
            List<byte[]> outgoing = [];
            lock (_lock)
            {
                _received.Add(datagram);
                _client = from;
                try
                {
                    // Both lists are filled as parsing goes along, so if a malformed record throws
                    // halfway, what earlier records produced is still sent and delivered.
                    HandleDatagram(datagram, outgoing, deliveries);
                }
                catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
                {
                    // A client bug shows up as a stalled handshake in the test, not as a dead server thread.
                }
            }

            // Handshake replies leave before the channel sees any data, so the server's Finished
            // precedes an answer to application data that came in the same datagram.
            Send(outgoing);
            foreach (var plaintext in deliveries)
            {
                ChannelFor(from).Receive(plaintext);
            }
        }
    }

    private ServerChannelConnection ChannelFor(EndPoint from)
    {
        lock (_lock)
        {
            if (_channel == null)
            {
                // Only the first sender is given to the channel; on later calls the argument has
                // no effect.
                _channel = new ServerChannelConnection((IPEndPoint)from, SendApplicationData, OnJoinRequest);
            }

            return _channel;
        }
    }

    private void OnJoinRequest(byte[] payload)
    {
        lock (_lock)
        {
            _joinRequests.Add(payload);
        }

        // The request is recorded first, so a test can still see it when the server is told to
        // stay silent.
        if (_options.SilentAfterHandshake)
        {
            return;
        }

        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(_options.ReplyTag);
        writer.Write(_options.Nonce);
        writer.EndMessage();
        // If the channel can no longer send, the reply is dropped; the writer goes back by Recycle
        // either way.
        try
        {
            _channel?.Send(writer);
        }
        catch (InvalidOperationException)
        {
        }
        finally
        {
            writer.Recycle();
        }
    }

    private void SendApplicationData(byte[] plaintext)
    {
        byte[]? record;
        lock (_lock)
        {
            // Returns null until the client's Finished is verified, and the plaintext is then
            // dropped. Sealing advances the record number of the keys, so it happens under _lock,
            // since the receive thread and the timer may both need to send.
            record = _session?.ServerFinished == null ? null : _session.Seal(ContentType.ApplicationData, plaintext);
        }

        if (record != null)
        {
            Send([record]);
        }
    }

    private void Send(List<byte[]> datagrams)
    {
        // Read once, so that the null check and all sends in this call use the same address.
        var to = _client;
        if (to == null)
        {
            return;
        }

        foreach (var datagram in datagrams)
        {
            // A send that fails counts as a lost datagram, and the remaining ones are still tried.
            try
            {
                _socket.SendTo(datagram, to);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Walks the records packed into one datagram. Trailing bytes too few for a header are ignored,
    /// and a record claiming more bytes than remain ends the walk, though records before it have
    /// already taken effect.
    /// </summary>
    private void HandleDatagram(byte[] datagram, List<byte[]> outgoing, List<byte[]> deliveries)
    {
        var at = 0;
        while (datagram.Length - at >= Record.Size)
        {
            Record.Parse(out var record, new ByteSpan(datagram, at, datagram.Length - at));
            if (datagram.Length - at - Record.Size < record.Length)
            {
                return;
            }

            var payload = new ByteSpan(datagram, at + Record.Size, record.Length);
            // Advanced before the record is handled, so that every continue below moves on to the
            // next record.
            at += Record.Size + record.Length;
            // Needs a value here because Open is not called for epoch 0 or when there is no
            // session.
            var isFinished = false;
            // Epoch 0 is unprotected and taken as it is. Any other epoch must be opened with
            // session keys; null means no session or no fitting keys, and the record is skipped.
            byte[]? plaintext = record.Epoch == 0 ? payload.ToArray() : _session?.Open(payload, record, out isFinished);
            if (plaintext == null)
            {
                continue;
            }

            if (isFinished)
            {
                HandleClientFinished(outgoing);
                continue;
            }

            switch (record.ContentType)
            {
                case ContentType.Handshake:
                    HandleHandshake(plaintext, outgoing);
                    break;
                case ContentType.ApplicationData when record.Epoch == 1:
                    deliveries.Add(plaintext);
                    break;
                // The client's ChangeCipherSpec ends up here and is ignored: the switch to new
                // keys happens when its Finished verifies, not on this record.
                default:
                    break;
            }
        }
    }

    private void HandleHandshake(byte[] plaintext, List<byte[]> outgoing)
    {
        var at = 0;
        while (plaintext.Length - at >= Handshake.Size)
        {
            Handshake.Parse(out var header, new ByteSpan(plaintext, at, plaintext.Length - at));
            // Keeps the header with the body because the transcript hash covers both. Client
            // messages are taken as unfragmented. A fragment length beyond the record throws an
            // ArgumentOutOfRangeException, which ReceiveLoop catches.
            var message = plaintext.AsSpan(at, Handshake.Size + (int)header.FragmentLength).ToArray();
            var body = message[Handshake.Size..];
            at += message.Length;
            switch (header.MessageType)
            {
                case HandshakeType.ClientHello:
                    HandleClientHello(message, body, outgoing);
                    break;
                case HandshakeType.ClientKeyExchange:
                    _session?.TakeClientKeyExchange(message, body);
                    break;
                default:
                    break;
            }
        }
    }

    private void HandleClientHello(byte[] message, byte[] body, List<byte[]> outgoing)
    {
        Interlocked.Increment(ref _clientHellos);
        var clientRandom = body[2..34];
        // Byte 34 is the session id length and byte 35 the cookie length, which holds only while
        // the client sends an empty session id. The random is bytes 2 to 33, after the two version
        // bytes.
        var cookie = body.AsSpan(36, body[35]).ToArray();
        if (_options.UseCookie && !cookie.AsSpan().SequenceEqual(CookieBytes))
        {
            // Two version bytes, the cookie length and the cookie: 3 + 8 = 11 bytes. No session is
            // made here, so this first ClientHello stays out of the transcript, as DTLS requires.
            var request = new byte[3 + CookieBytes.Length];
            request[0] = 0xFE;
            request[1] = 0xFD;
            request[2] = (byte)CookieBytes.Length;
            CookieBytes.CopyTo(request, 3);
            // At least one copy is sent even when the option is 0 or less. Each copy is sealed
            // separately and so has its own record number.
            for (var copy = 0; copy < Math.Max(1, _options.HelloVerifyRequestCopies); copy++)
            {
                outgoing.Add(SealFirstEpoch(ContentType.Handshake, HandshakeMessage(HandshakeType.HelloVerifyRequest, 0, request)));
            }

            return;
        }

        // A byte-for-byte repeat means the client has missed part of the flight. The same messages
        // are sent again, keeping the server's random and key, so keys already derived for this
        // session remain valid.
        if (_session != null && _session.ClientHello.AsSpan().SequenceEqual(message))
        {
            foreach (var record in _session.FlightRecords)
            {
                outgoing.Add(SealFirstEpoch(ContentType.Handshake, record));
            }

            return;
        }

        // A different ClientHello starts over. The old keys are disposed, and nothing can be
        // sealed in epoch 1 until the new session has verified a Finished.
        _session?.Dispose();
        _session = new Session(clientRandom, message);
        var session = _session;
        var flight = session.FlightRecords;

        // Version (2), random (32), empty session id (1), cipher suite (2) and compression (1)
        // make 38 bytes. C0 2F is ECDHE-RSA with AES-128-GCM and SHA-256, matching the primitives
        // Session uses.
        var serverHello = new byte[38];
        serverHello[0] = 0xFE;
        serverHello[1] = 0xFD;
        session.ServerRandom.CopyTo(serverHello, 2);
        serverHello[34] = 0;
        serverHello[35] = 0xC0;
        serverHello[36] = 0x2F;
        serverHello[37] = 0;
        flight.Add(session.Transcribe(HandshakeMessage(HandshakeType.ServerHello, 1, serverHello)));

        var der = _certificate.RawData;
        // Two 24-bit lengths precede the certificate: that of the list, then that of its single
        // entry. For 800 bytes of DER they are 803 and 800, and the body is 806 bytes long.
        var certificateBody = new byte[6 + der.Length];
        WriteUInt24(certificateBody, 0, (uint)(3 + der.Length));
        WriteUInt24(certificateBody, 3, (uint)der.Length);
        der.CopyTo(certificateBody, 6);
        // The transcript takes the message whole while the flight takes the fragments, because
        // DTLS hashes handshake messages as if they had never been split.
        session.Transcribe(HandshakeMessage(HandshakeType.Certificate, 2, certificateBody));
        flight.AddRange(CertificateFragments(certificateBody));

        var keyExchange = ServerKeyExchange(session, clientRandom);
        flight.Add(session.Transcribe(HandshakeMessage(HandshakeType.ServerKeyExchange, 3, keyExchange)));
        flight.Add(session.Transcribe(HandshakeMessage(HandshakeType.ServerHelloDone, 4, [])));
        // Each message or fragment leaves in a datagram of its own, so a lossy relay can drop or
        // reorder them one by one.
        foreach (var record in flight)
        {
            outgoing.Add(SealFirstEpoch(ContentType.Handshake, record));
        }
    }

    private IEnumerable<byte[]> CertificateFragments(byte[] body)
    {
        var count = Math.Max(1, _options.CertificateFragments);
        if (count == 1)
        {
            return [HandshakeMessage(HandshakeType.Certificate, 2, body)];
        }

        // Rounds up so that the pieces cover the whole body: 1000 bytes in 3 pieces gives a size
        // of 334 and pieces of 334, 334 and 332. A very short body can give fewer pieces than
        // asked for.
        var size = (body.Length + count - 1) / count;
        var pieces = new List<byte[]>();
        for (var offset = 0; offset < body.Length; offset += size)
        {
            var length = Math.Min(size, body.Length - offset);
            var piece = new byte[Handshake.Size + length];
            // Every piece carries the full body length and the same message sequence; only offset
            // and fragment length differ, which is what lets the client put them together.
            new Handshake
            {
                MessageType = HandshakeType.Certificate,
                Length = (uint)body.Length,
                MessageSequence = 2,
                FragmentOffset = (uint)offset,
                FragmentLength = (uint)length,
            }.Encode(piece);
            Array.Copy(body, offset, piece, Handshake.Size, length);
            pieces.Add(piece);
        }

        // A given order may also repeat or leave out pieces, as it is just a list of indexes.
        var order = _options.CertificateFragmentOrder ?? Enumerable.Range(0, pieces.Count).ToList();
        return order.Select(i => pieces[i]);
    }

    private byte[] ServerKeyExchange(Session session, byte[] clientRandom)
    {
        var keyBytes = _signingKey.KeySize / 8;
        // Four bytes of curve parameters, the 32-byte key, two algorithm bytes and a two-byte
        // signature length make 40, followed by the signature. A 2048-bit key gives 40 + 256 = 296
        // bytes.
        var body = new byte[40 + keyBytes];
        body[0] = 3;
        body[1] = 0x00;
        body[2] = 0x1D;
        body[3] = 32;
        if (_options.Fault != DtlsServerFault.ZeroKey)
        {
            session.PublicKey.CopyTo(body, 4);
        }

        body[36] = 4;
        body[37] = 1;
        BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(38), (ushort)keyBytes);
        // This DTLS variant signs only the 36 parameter bytes. The fault puts both 32-byte randoms
        // in front, making 100 bytes. The key is in the body by now, so the signature covers
        // whatever key is sent.
        var signed = _options.Fault == DtlsServerFault.SignatureOverRandoms
            ? [.. clientRandom, .. session.ServerRandom, .. body.AsSpan(0, 36)]
            : body[..36];
        var signature = _signingKey.SignData(signed, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        signature.CopyTo(body, 40);
        return body;
    }

    private void HandleClientFinished(List<byte[]> outgoing)
    {
        // Reached only after Open has reported a Finished, so the session and its verified keys
        // exist.
        var session = _session!;

        // A repeated Finished comes through here too: it is counted again and answered with
        // freshly sealed records, in case the first answer was lost.
        Interlocked.Increment(ref _established);
        // Copied because the WrongFinished fault changes it, and the stored value must stay right
        // for later use.
        var verify = session.ServerFinished!.ToArray();
        if (_options.Fault == DtlsServerFault.WrongFinished)
        {
            verify[0] ^= 1;
        }

        // ChangeCipherSpec still belongs to epoch 0, while the Finished after it is the first
        // message sealed under the new keys.
        var changeCipherSpec = SealFirstEpoch(ContentType.ChangeCipherSpec, [1]);
        var finished = session.Seal(ContentType.Handshake, HandshakeMessage(HandshakeType.Finished, 7, verify));
        if (_options.Fault == DtlsServerFault.FinishedBeforeChangeCipherSpec)
        {
            outgoing.Add(finished);
            outgoing.Add(changeCipherSpec);
            return;
        }

        // Both records share one datagram, so normally they can be neither reordered nor lost
        // separately.
        outgoing.Add([.. changeCipherSpec, .. finished]);
        if (_options.Fault == DtlsServerFault.HandshakeAfterEnd)
        {
            session.PendingAfterEnd = true;
        }
    }

    /// <summary>Sends the late handshake messages of <see cref="DtlsServerFault.HandshakeAfterEnd"/>.</summary>
    public void SendHandshakeAfterEnd()
    {
        byte[][] datagrams;
        lock (_lock)
        {
            // Does nothing unless a Finished was answered under the HandshakeAfterEnd fault and
            // the keys are verified. The flag is not cleared, so each further call sends the
            // messages again.
            if (_session?.PendingAfterEnd != true || _session.ServerFinished == null)
            {
                return;
            }

            var serverHello = new byte[38];
            serverHello[0] = 0xFE;
            serverHello[1] = 0xFD;
            serverHello[35] = 0xC0;
            serverHello[36] = 0x2F;
            // Sealed with the real epoch-1 keys, so the client can decrypt them and has to refuse
            // them for what they are, not for a bad tag.
            datagrams =
            [
                _session.Seal(ContentType.Handshake, HandshakeMessage(HandshakeType.ServerHello, 1, serverHello)),
                _session.Seal(ContentType.ChangeCipherSpec, [1]),
            ];
        }

        Send([.. datagrams]);
    }

    /// <summary>
    /// Epoch 0 has no encryption, so this only puts a record header before the plaintext. Callers
    /// hold _lock because the shared record number advances.
    /// </summary>
    private byte[] SealFirstEpoch(ContentType type, byte[] plaintext)
    {
        var datagram = new byte[Record.Size + plaintext.Length];
        new Record { ContentType = type, Epoch = 0, SequenceNumber = _epochZeroOutgoing++, Length = (ushort)plaintext.Length }.Encode(datagram);
        plaintext.CopyTo(datagram, Record.Size);
        return datagram;
    }

    /// <summary>One unfragmented handshake message: its header, then <paramref name="body"/>.</summary>
    public static byte[] HandshakeMessage(HandshakeType type, ushort sequence, byte[] body)
    {
        var message = new byte[Handshake.Size + body.Length];
        new Handshake
        {
            MessageType = type,
            Length = (uint)body.Length,
            MessageSequence = sequence,
            FragmentOffset = 0,
            FragmentLength = (uint)body.Length,
        }.Encode(message);
        body.CopyTo(message, Handshake.Size);
        return message;
    }

    private static void WriteUInt24(byte[] bytes, int offset, uint value)
    {
        // Most significant byte first, as in the handshake format: 803 is 0x323 and becomes 00 03
        // 23. Bits above the 24th are dropped.
        bytes[offset] = (byte)(value >> 16);
        bytes[offset + 1] = (byte)(value >> 8);
        bytes[offset + 2] = (byte)value;
    }

    /// <summary>
    /// One handshake: the server's flight for one ClientHello, resent unchanged when that ClientHello comes again,
    /// and the epoch-1 keys of every ClientKeyExchange seen for it (the client makes a fresh key for each ServerHello
    /// it accepts, so late copies of an older flight must not spoil the newer one).
    /// </summary>
    private sealed class Session : IDisposable
    {
        private readonly byte[] _clientRandom;
        private readonly byte[] _privateKey = RandomNumberGenerator.GetBytes(32);
        /// <summary>
        /// The ClientHello followed by the server's messages in the order of the Transcribe calls.
        /// The client's key exchange is not added here, since each one needs its own hash.
        /// </summary>
        private readonly List<byte[]> _flightTranscript = [];
        /// <summary>
        /// Keyed by the hex text of the key exchange body, because byte arrays compare by reference
        /// and would not find a repeat.
        /// </summary>
        private readonly Dictionary<string, Keys> _keys = [];
        /// <summary>
        /// Always one of the entries in _keys; set by the first Finished that verifies and not
        /// changed after that.
        /// </summary>
        private Keys? _active;

        public Session(byte[] clientRandom, byte[] clientHello)
        {
            _clientRandom = clientRandom;
            ClientHello = clientHello;
            ServerRandom = RandomNumberGenerator.GetBytes(32);
            PublicKey = new byte[32];
            X25519.Func(PublicKey, _privateKey);
            _flightTranscript.Add(clientHello);
        }

        public byte[] ClientHello { get; }

        public byte[] ServerRandom { get; }

        public byte[] PublicKey { get; }

        /// <summary>The plaintexts of the server's flight records, in the order they leave.</summary>
        public List<byte[]> FlightRecords { get; } = [];

        public byte[]? ServerFinished => _active?.ServerFinished;

        public bool PendingAfterEnd { get; set; }

        /// <summary>
        /// Hands the message back so that a caller can record and queue it in one expression. The
        /// order of calls is the order hashed, so it must match the order in which the client sees
        /// the messages.
        /// </summary>
        public byte[] Transcribe(byte[] message)
        {
            _flightTranscript.Add(message);
            return message;
        }

        public void TakeClientKeyExchange(byte[] message, byte[] body)
        {
            var name = Convert.ToHexString(body);
            // A valid body is a length byte of 32 and the 32-byte key, 33 in all. A repeat is
            // ignored, so existing keys keep their record counter.
            if (body.Length != 33 || body[0] != 32 || _keys.ContainsKey(name))
            {
                return;
            }

            var shared = new byte[32];
            X25519.Func(shared, _privateKey, body[1..]);
            var masterSecret = new byte[48];
            // The two seeds differ in order: client random first for the master secret, server
            // random first for the key block. Swapping either gives keys the client does not
            // share.
            PrfSha256.ExpandSecret(masterSecret, shared, PrfLabel.MASTER_SECRET, (byte[])[.. _clientRandom, .. ServerRandom]);
            var keyBlock = new byte[40];
            PrfSha256.ExpandSecret(keyBlock, masterSecret, PrfLabel.KEY_EXPANSION, (byte[])[.. ServerRandom, .. _clientRandom]);

            using var transcript = new MemoryStream();
            foreach (var part in _flightTranscript)
            {
                transcript.Write(part);
            }

            // Added to this local transcript only, so several key exchanges for one flight each
            // get a hash of the shared messages plus their own.
            transcript.Write(message);
            var hash = SHA256.HashData(transcript.ToArray());
            // The 40 bytes are two 16-byte keys and two 4-byte IVs, client before server in each
            // pair. GCM authenticates by itself, so there are no MAC keys.
            var keys = new Keys(new Aes128Gcm(keyBlock[..16]), new Aes128Gcm(keyBlock[16..32]), keyBlock[32..36], keyBlock[36..40]);
            PrfSha256.ExpandSecret(keys.ExpectedClientFinished, masterSecret, PrfLabel.CLIENT_FINISHED, hash);
            // Uses the same hash as the client's value, so the server's verify data does not cover
            // the client's Finished.
            PrfSha256.ExpandSecret(keys.ServerFinished, masterSecret, PrfLabel.SERVER_FINISHED, hash);
            _keys[name] = keys;
        }

        /// <summary>Opens an epoch-1 record with the verified keys, or before that with whichever keys fit.</summary>
        public byte[]? Open(ByteSpan payload, Record record, out bool isFinished)
        {
            isFinished = false;
            // Anything shorter than the tag cannot be a sealed record, and the output size below
            // would be negative.
            if (payload.Length < Aes128Gcm.TagSize)
            {
                return null;
            }

            // Until a Finished verifies, it is unknown which key exchange the client settled on,
            // so all of them are tried; afterwards only the verified keys count.
            var candidates = _active != null ? [_active] : _keys.Values.ToList();
            foreach (var keys in candidates)
            {
                var output = new byte[payload.Length - Aes128Gcm.TagSize];
                if (!Aes128GcmRecordProtection.DecryptCiphertext(output, payload, record, keys.ClientWrite, keys.ClientIV))
                {
                    continue;
                }

                // A Finished is 24 bytes: a 12-byte handshake header, skipped by AsSpan(12), and
                // 12 bytes of verify data. A match fixes these keys for the rest of the session.
                if (_active == null && output.Length == 24 && output.AsSpan(12).SequenceEqual(keys.ExpectedClientFinished))
                {
                    _active = keys;
                    isFinished = true;
                }
                else if (_active == keys && output.Length == 24 && output.AsSpan(12).SequenceEqual(keys.ExpectedClientFinished))
                {
                    // A Finished sent again under the active keys is reported as well, so that the
                    // server repeats its answer.
                    isFinished = true;
                }

                // Whatever decrypts is returned, even before any Finished was verified; only
                // isFinished tells the caller which kind it is.
                return output;
            }

            return null;
        }

        public byte[] Seal(ContentType type, byte[] plaintext)
        {
            // Throws before the client's Finished has verified; SendApplicationData and
            // SendHandshakeAfterEnd check ServerFinished first to avoid that.
            var keys = _active ?? throw new InvalidOperationException("No verified keys yet.");
            // The record length in the header includes the GCM tag, so 10 bytes of plaintext are
            // announced as 10 + TagSize.
            var length = plaintext.Length + Aes128Gcm.TagSize;
            var record = new Record { ContentType = type, Epoch = 1, SequenceNumber = keys.NextOutgoing++, Length = (ushort)length };
            var datagram = new byte[Pellux.Dtls.Record.Size + length];
            record.Encode(datagram);
            Aes128GcmRecordProtection.EncryptPlaintext(
                new ByteSpan(datagram, Pellux.Dtls.Record.Size, length), plaintext, record, keys.ServerWrite, keys.ServerIV);
            return datagram;
        }

        public void Dispose()
        {
            // Covers the active keys too, since they are one of these entries.
            foreach (var keys in _keys.Values)
            {
                keys.ClientWrite.Dispose();
                keys.ServerWrite.Dispose();
            }
        }

        private sealed record Keys(Aes128Gcm ClientWrite, Aes128Gcm ServerWrite, byte[] ClientIV, byte[] ServerIV)
        {
            public byte[] ExpectedClientFinished { get; } = new byte[12];

            public byte[] ServerFinished { get; } = new byte[12];

            /// <summary>
            /// Counted per key set and raised by each Seal, so no two records under one key share a
            /// number.
            /// </summary>
            public ulong NextOutgoing { get; set; } = 1;
        }
    }
}
