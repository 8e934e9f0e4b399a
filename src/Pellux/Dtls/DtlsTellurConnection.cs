using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Pellux.Crypto;
using Pellux.Udp;

namespace Pellux.Dtls;

/// <summary>
/// A reliable-UDP client connection whose datagrams travel inside DTLS 1.2 records, speaking the one suite
/// ECDHE-X25519 / RSA / AES-128-GCM / SHA-256 and accepting only server certificates pinned with
/// <see cref="SetValidServerCertificates"/>. Datagrams written before the handshake ends wait in a queue and leave,
/// in order, once the server's Finished has been verified.
/// </summary>
/// <remarks>
/// The handshake is the matchmaking servers' own variant of DTLS 1.2, not RFC 6347: a shared message numbering,
/// a ServerKeyExchange signature that does not cover the randoms, a home-grown key expansion with the label
/// "master secert", and a record nonce rebuilt from the header. A standard DTLS peer cannot complete it.
/// <para>
/// Threads: the owner's thread connects, pumps <see cref="ResendPacketsIfNeeded"/>, sends and disposes; receive
/// completions run on pool threads. All DTLS state is guarded by one lock of this class. Records are built under
/// it and handed to the socket, and decrypted datagrams to the reliable layer, only after it is released: the
/// reliable layer locks its packets around a send, so holding this lock into it could deadlock.
/// </para>
/// </remarks>
public sealed partial class DtlsTellurConnection : TellurUdpClientConnection
{
    /// <summary>Largest Certificate body accepted; its length arrives before anything is authenticated.</summary>
    public const int MaxCertificateSize = 16 * 1024;

    private const int RandomSize = 32;
    private const int FinishedSize = 12;
    private const int MasterSecretSize = 48;

    private static readonly byte[] OfferedSuites = [0xC0, 0x2F];
    private static readonly byte[] OfferedCurves = [0x00, 0x1D];

    private readonly object _syncRoot = new();
    private readonly RandomNumberGenerator _random = RandomNumberGenerator.Create();
    private readonly DtlsRecordLayer _recordLayer;
    private readonly NextEpoch _nextEpoch = new();
    private readonly List<byte[]> _queuedApplicationData = [];
    private readonly ILogger _logger;
    private readonly RecordSink _sink;

    // Filled under the lock, emptied once it is released.
    private readonly List<byte[]> _outbox = [];
    private readonly List<MessageReader> _deliveries = [];

    private X509Certificate2Collection _serverCertificates = [];

    // What it takes to resend the client flight after the epoch switch, until the server's Finished arrives.
    private byte[]? _sentClientKeyExchange;
    private byte[]? _sentFinished;
    private ulong _firstEpochNextOutgoing;

    private volatile bool _disposed;

    /// <param name="logger">Receives a line for every record or message dropped.</param>
    /// <param name="remoteEndPoint">The server's authentication endpoint.</param>
    /// <param name="ipMode">The socket family.</param>
    /// <param name="clock">Time for the flight resends and the reliable layer; real time when null.</param>
    public DtlsTellurConnection(ILogger logger, IPEndPoint remoteEndPoint, IPMode ipMode = IPMode.IPv4, IClock? clock = null)
        : base(remoteEndPoint, ipMode, clock)
    {
        _logger = logger;
        _recordLayer = new DtlsRecordLayer(logger);
        _sink = new RecordSink(this);
        ResetConnectionState();
    }

    /// <summary>Fixed delay after which an unanswered flight is sent again, without growth or limit.</summary>
    public static TimeSpan HandshakeResendTimeout { get; } = TimeSpan.FromMilliseconds(200);

    /// <summary>The handshake's progress, for diagnostics and tests.</summary>
    public HandshakeState CurrentHandshakeState
    {
        get
        {
            lock (_syncRoot)
            {
                return _nextEpoch.State;
            }
        }
    }

    /// <summary>
    /// Pins the server certificates this connection accepts, compared byte for byte; call it before
    /// <see cref="TellurUdpClientConnection.ConnectAsync"/>. The collection itself is kept, not a copy.
    /// </summary>
    /// <exception cref="ArgumentException">A certificate's key is not RSA; the earlier set stays.</exception>
    public void SetValidServerCertificates(X509Certificate2Collection certificateCollection)
    {
        ArgumentNullException.ThrowIfNull(certificateCollection);
        lock (_syncRoot)
        {
            foreach (var certificate in certificateCollection)
            {
                using var key = certificate.GetRSAPublicKey();
                if (key == null)
                {
                    throw new ArgumentException("Certificate must be signed with an RSA key", nameof(certificateCollection));
                }
            }

            _serverCertificates = certificateCollection;
        }
    }

    public override void ResendPacketsIfNeeded()
    {
        byte[][] outgoing;
        lock (_syncRoot)
        {
            if (_nextEpoch.State != HandshakeState.Established && Clock.ElapsedMilliseconds >= _nextEpoch.NextPacketResendTime)
            {
                switch (_nextEpoch.State)
                {
                    case HandshakeState.ExpectingServerHello:
                    case HandshakeState.ExpectingCertificate:
                    case HandshakeState.ExpectingServerKeyExchange:
                    case HandshakeState.ExpectingServerHelloDone:
                        SendClientHello();
                        break;
                    case HandshakeState.ExpectingChangeCipherSpec:
                        SendClientKeyExchangeFlight(true);
                        break;
                    case HandshakeState.ExpectingFinished:
                        ResendFlightAwaitingFinished();
                        break;
                    default:
                        break;
                }
            }

            outgoing = TakeOutbox();
        }

        SendAll(outgoing);
        ManageReliablePackets();
    }

    protected override void RestartConnection()
    {
        byte[][] outgoing;
        lock (_syncRoot)
        {
            ResetConnectionState();
            _nextEpoch.ClientRandom.FillWithRandom(_random);
            SendClientHello();
            outgoing = TakeOutbox();
        }

        SendAll(outgoing);
    }

    protected internal override void WriteBytesToConnection(byte[] bytes, int length)
    {
        byte[][] outgoing;
        lock (_syncRoot)
        {
            WriteBytesToConnectionInternal(bytes, length);
            outgoing = TakeOutbox();
        }

        SendAll(outgoing);
    }

    protected override void WriteBytesToConnectionSync(byte[] bytes, int length) => WriteBytesToConnection(bytes, length);

    // The base takes its state lock around the disconnect datagram, whose record is built under this class's lock;
    // taking this one first keeps the two in one order on every thread.
    protected override bool SendDisconnect(MessageWriter? writer)
    {
        lock (_syncRoot)
        {
            return base.SendDisconnect(writer);
        }
    }

    protected override void HandleReceive(MessageReader reader, int bytesReceived)
    {
        byte[][] outgoing;
        MessageReader[] delivered;
        lock (_syncRoot)
        {
            if (!_disposed)
            {
                var datagram = new ByteSpan(reader.Buffer, reader.Offset + reader.Position, reader.Length - reader.Position);
                _recordLayer.HandleReceive(datagram, _sink);
            }

            outgoing = TakeOutbox();
            delivered = [.. _deliveries];
            _deliveries.Clear();
        }

        reader.Recycle();
        SendAll(outgoing);
        foreach (var plaintext in delivered)
        {
            Deliver(plaintext);
        }
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        lock (_syncRoot)
        {
            _disposed = true;
            ResetConnectionState();
            foreach (var reader in _deliveries)
            {
                reader.Recycle();
            }

            _deliveries.Clear();
            _outbox.Clear();
        }
    }

    private void Deliver(MessageReader plaintext)
    {
        if (_disposed)
        {
            // A subscriber ended the connection while this datagram's records were being handed on.
            plaintext.Recycle();
            return;
        }

        var kind = plaintext.Length > 0 ? plaintext.Buffer[0] : (byte)0;
        try
        {
            base.HandleReceive(plaintext, plaintext.Length);
        }
        catch
        {
            // A malformed datagram inside an authentic record must not stop the ones after it.
        }

        // The reliable layer leaves a hello's reader with its caller.
        if (kind == (byte)DatagramKind.Hello)
        {
            plaintext.Recycle();
        }
    }

    private void ResetConnectionState()
    {
        _recordLayer.Reset();

        var next = _nextEpoch;
        next.Epoch = 1;
        next.State = HandshakeState.Initializing;
        next.NextOutgoingSequence = 1;
        next.NextPacketResendTime = long.MinValue;
        next.SelectedCipherSuite = CipherSuite.TLS_NULL_WITH_NULL_NULL;
        next.RecordProtection?.Dispose();
        next.RecordProtection = null;
        next.Handshake?.Dispose();
        next.Handshake = null;
        next.Cookie = ByteSpan.Empty;
        next.VerificationStream.Dispose();
        next.VerificationStream = new MemoryStream();
        next.ServerPublicKey?.Dispose();
        next.ServerPublicKey = null;
        next.ServerRandom.SecureClear();
        next.ClientRandom.SecureClear();
        next.MasterSecret.SecureClear();
        next.MasterSecret = ByteSpan.Empty;
        next.ServerVerification.SecureClear();
        next.CertificateFragments.Clear();
        next.CertificatePayload = ByteSpan.Empty;
        ForgetSentFlight();

        _queuedApplicationData.Clear();
    }

    private void ForgetSentFlight()
    {
        if (_sentFinished != null)
        {
            CryptographicOperations.ZeroMemory(_sentFinished);
        }

        _sentClientKeyExchange = null;
        _sentFinished = null;
        _firstEpochNextOutgoing = 0;
    }

    // Queues the datagram while the handshake runs; afterwards puts what is queued, then it, into the outbox.
    private void WriteBytesToConnectionInternal(byte[] bytes, int length)
    {
        if (_disposed)
        {
            return;
        }

        if (_nextEpoch.State != HandshakeState.Established)
        {
            _queuedApplicationData.Add(bytes.AsSpan(0, length).ToArray());
            return;
        }

        FlushQueuedApplicationData();
        _outbox.Add(_recordLayer.WriteRecord(ContentType.ApplicationData, new ByteSpan(bytes, 0, length)));
    }

    private void FlushQueuedApplicationData()
    {
        foreach (var datagram in _queuedApplicationData)
        {
            _outbox.Add(_recordLayer.WriteRecord(ContentType.ApplicationData, datagram));
        }

        _queuedApplicationData.Clear();
    }

    private byte[][] TakeOutbox()
    {
        if (_outbox.Count == 0)
        {
            return [];
        }

        byte[][] outgoing = [.. _outbox];
        _outbox.Clear();
        return outgoing;
    }

    private void SendAll(byte[][] datagrams)
    {
        foreach (var datagram in datagrams)
        {
            WriteBytesToConnectionReal(datagram, datagram.Length);
        }
    }

    private void HandleApplicationData(ByteSpan plaintext)
    {
        var reader = MessageReader.GetSized(plaintext.Length);
        reader.Length = plaintext.Length;
        plaintext.CopyTo(reader.Buffer, 0);
        _deliveries.Add(reader);
    }

    /// <summary>Receives what passes the record filter; kept private so the handlers are not part of the API.</summary>
    private sealed class RecordSink(DtlsTellurConnection owner) : IDtlsRecordHandler
    {
        public bool IsHandshakeEstablished => owner._nextEpoch.State == HandshakeState.Established;

        public void HandleChangeCipherSpec(ByteSpan plaintext) => owner.ProcessChangeCipherSpec(plaintext);

        public bool HandleHandshake(ByteSpan plaintext) => owner.ProcessHandshake(plaintext);

        public void HandleApplicationData(ByteSpan plaintext) => owner.HandleApplicationData(plaintext);
    }
}
