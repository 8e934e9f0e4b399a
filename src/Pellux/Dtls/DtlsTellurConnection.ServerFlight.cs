/*
 * Takes the client through the server's side of the handshake, one message at a time.
 * ProcessHandshake splits a decrypted record into messages and hands each to a handler, which
 * checks the shared state and the message's sequence number before it acts. Accepted messages up
 * to ServerHelloDone are added to the transcript and move the state on; ServerHelloDone then
 * triggers the client's key exchange flight. ProcessChangeCipherSpec switches the record layer to
 * the new keys, and ProcessFinished verifies the server and releases the queued data. The handlers
 * run under the connection's lock, so replies go to the outbox instead of the socket.
 */
using System.Security.Cryptography.X509Certificates;
using Pellux.Crypto;

namespace Pellux.Dtls;

public sealed partial class DtlsTellurConnection
{
    // Under the lock, from the record filter. False drops the rest of the datagram.
    private bool ProcessHandshake(ByteSpan plaintext)
    {
        var remaining = plaintext;
        while (remaining.Length > 0)
        {
            if (!Handshake.Parse(out var header, remaining))
            {
                _logger.WriteError("Dropping malformed handshake message");
                return false;
            }

            var available = remaining.Length - Handshake.Size;
            // This check has to precede the slice below: it keeps the fragment inside the record
            // and its length within int range for the cast.
            if (available < header.FragmentLength)
            {
                _logger.WriteError($"Dropping malformed handshake message: AvailableBytes({available}) Size({header.FragmentLength})");
                return false;
            }

            var message = remaining.Slice(0, Handshake.Size + (int)header.FragmentLength);
            var body = message.Slice(Handshake.Size);
            // Advancing before any further check lets a skipped or refused message be passed over,
            // so the loop still reaches the next one.
            remaining = remaining.Slice(message.Length);

            // Reassembly exists for Certificate alone. Another message that arrives in pieces is
            // dropped, and the rest of the record is still read.
            if (header.MessageType != HandshakeType.Certificate && !header.IsWhole)
            {
                _logger.WriteError(
                    $"Dropping fragmented handshake message Type({header.MessageType}) Offset({header.FragmentOffset}) FragmentLength({header.FragmentLength}) Length({header.Length})");
                continue;
            }

            // Types not named here are passed over without a log line, while the named but
            // unwanted ones are logged through Refuse.
            var goOn = header.MessageType switch
            {
                HandshakeType.HelloVerifyRequest => ProcessHelloVerifyRequest(header, body),
                HandshakeType.ServerHello => ProcessServerHello(header, message, body),
                HandshakeType.Certificate => ProcessCertificate(header, body),
                HandshakeType.ServerKeyExchange => ProcessServerKeyExchange(header, message, body),
                HandshakeType.ServerHelloDone => ProcessServerHelloDone(header, message),
                HandshakeType.Finished => ProcessFinished(header, body),
                HandshakeType.HelloRequest or HandshakeType.CertificateRequest => Refuse($"Dropping unsupported handshake message MessageType({header.MessageType})"),
                HandshakeType.ClientHello or HandshakeType.CertificateVerify or HandshakeType.ClientKeyExchange =>
                    Refuse($"Dropping client handshake message MessageType({header.MessageType})"),
                _ => true,
            };
            if (!goOn)
            {
                return false;
            }
        }

        return true;
    }

    private bool ProcessHelloVerifyRequest(Handshake header, ByteSpan body)
    {
        if (_nextEpoch.State != HandshakeState.ExpectingServerHello)
        {
            return Refuse($"Dropping unexpected HelloVerifyRequest handshake message State({_nextEpoch.State})");
        }

        if (header.MessageSequence != 0)
        {
            return Refuse($"Dropping bad-sequence HelloVerifyRequest MessageSequence({header.MessageSequence})");
        }

        if (!HelloVerifyRequest.Parse(out var request, body))
        {
            return Refuse("Dropping malformed HelloVerifyRequest handshake message");
        }

        // The server answers every copy of our ClientHello, so the same cookie can come back more than once. A fresh
        // random for each copy would leave two ClientHellos in flight, and the ServerHello accepted might answer the
        // other one: the keys would never match. A copy only gets the current ClientHello again.
        var held = _nextEpoch.Cookie;
        if (held.Length > 0 && held.AsReadOnlySpan().SequenceEqual(request.Cookie.AsReadOnlySpan()))
        {
            SendClientHello();
            return true;
        }

        // The cookie must outlive this datagram, whose reader HandleReceive recycles, so it gets
        // an array of its own. Cookie and random are both set before SendClientHello, which reads
        // them.
        _nextEpoch.Cookie = request.Cookie.ToArray();
        _nextEpoch.ClientRandom.FillWithRandom(_random);
        SendClientHello();
        return true;
    }

    private bool ProcessServerHello(Handshake header, ByteSpan message, ByteSpan body)
    {
        var next = _nextEpoch;
        if (next.State != HandshakeState.ExpectingServerHello)
        {
            return Refuse($"Dropping unexpected ServerHello handshake message State({next.State})");
        }

        if (header.MessageSequence != 1)
        {
            return Refuse($"Dropping bad-sequence ServerHello MessageSequence({header.MessageSequence})");
        }

        if (!ServerHello.Parse(out var hello, body))
        {
            return Refuse("Dropping malformed ServerHello message");
        }

        if (hello.CipherSuite != CipherSuite.TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256)
        {
            return Refuse($"Dropping malformed ServerHello message. Unsupported CipherSuite({hello.CipherSuite})");
        }

        // A handshake restarted by a resent ClientHello leaves the previous attempt's objects behind.
        next.Handshake?.Dispose();
        // The key agreement object lives from here to the epoch switch: ProcessServerKeyExchange
        // derives the shared key with it, and the client flight encodes its ClientKeyExchange from
        // it.
        next.Handshake = new X25519EcdheRsaSha256(_random);
        next.SelectedCipherSuite = hello.CipherSuite;
        // The server's random is kept because ProcessServerKeyExchange needs it for both the
        // master secret and the record keys.
        hello.Random.CopyTo(next.ServerRandom);
        next.State = HandshakeState.ExpectingCertificate;
        // Pieces gathered in an earlier attempt must not count towards this one. With the payload
        // empty, the next piece allocates a new buffer of its own length.
        next.CertificateFragments.Clear();
        next.CertificatePayload = ByteSpan.Empty;
        AppendToTranscript(message);
        return true;
    }

    private bool ProcessCertificate(Handshake header, ByteSpan fragment)
    {
        var next = _nextEpoch;
        if (next.State != HandshakeState.ExpectingCertificate)
        {
            return Refuse($"Dropping unexpected Certificate handshake message State({next.State})");
        }

        if (header.MessageSequence != 2)
        {
            return Refuse($"Dropping bad-sequence Certificate MessageSequence({header.MessageSequence})");
        }

        // The length sizes a reassembly buffer before anything about the message is authenticated.
        if (header.Length > MaxCertificateSize)
        {
            return Refuse($"Dropping oversized Certificate message Length({header.Length})");
        }

        ByteSpan body;
        if (header.IsWhole)
        {
            body = fragment;
        }
        else if (!TryAssembleCertificate(header, fragment, out body))
        {
            // Still incomplete, or the piece was refused: the state stays at ExpectingCertificate,
            // so further pieces are accepted.
            return true;
        }

        if (!Certificate.Parse(out var certificate, body) || certificate == null)
        {
            return Refuse("Dropping malformed Certificate message");
        }

        // The certificate is disposed on every path out of this block. The RSA key taken from it
        // is a separate object, which the next epoch owns once it is stored below.
        using (certificate)
        {
            if (!IsPinned(certificate))
            {
                return Refuse("Dropping malformed Certificate message: Certificate not authentic");
            }

            var key = certificate.GetRSAPublicKey();
            if (key == null)
            {
                return Refuse("Dropping malfomed Certificate message: Certificate is not RSA signed");
            }

            // The transcript gets a header rebuilt as if the message had come whole, so the hash
            // does not depend on how it was split. A 3000-byte body received as 1200 and 1800
            // bytes is hashed as one header with length 3000, then the body.
            var transcriptHeader = WholeHeader(HandshakeType.Certificate, (int)header.Length, 2);
            var headerBytes = new byte[Handshake.Size];
            transcriptHeader.Encode(headerBytes);
            AppendToTranscript(headerBytes);
            AppendToTranscript(body);

            next.ServerPublicKey?.Dispose();
            next.ServerPublicKey = key;
            next.State = HandshakeState.ExpectingServerKeyExchange;
            return true;
        }
    }

    // False while pieces are missing. Repeated and overlapping pieces are merged into the covered ranges, so a
    // duplicate that the network made cannot stall the reassembly.
    private bool TryAssembleCertificate(Handshake header, ByteSpan fragment, out ByteSpan body)
    {
        var next = _nextEpoch;
        body = ByteSpan.Empty;
        var length = (int)header.Length;
        // The first piece, or one announcing a different total length, starts a new buffer, and
        // the coverage recorded for the old one is dropped with it.
        if (next.CertificatePayload.Length != length)
        {
            next.CertificatePayload = new byte[length];
            next.CertificateFragments.Clear();
        }

        // The sum is taken as long so that a large offset cannot wrap round and pass. Beyond this
        // point offset and length fit both the buffer and an int.
        if ((long)header.FragmentOffset + header.FragmentLength > length)
        {
            Refuse("Dropping malformed Certificate message");
            return false;
        }

        fragment.CopyTo(next.CertificatePayload.Slice((int)header.FragmentOffset));
        AddCoveredRange(next.CertificateFragments, (int)header.FragmentOffset, (int)header.FragmentLength);

        var ranges = next.CertificateFragments;
        // The body is complete when the merged ranges have become one that runs from 0 to the full
        // length.
        if (ranges.Count != 1 || ranges[0].Offset != 0 || ranges[0].Length != length)
        {
            return false;
        }

        // Coverage is reset on completion, so if ProcessCertificate then refuses the body, it has
        // to be received in full again.
        ranges.Clear();
        body = next.CertificatePayload;
        return true;
    }

    /// <summary>
    /// Adds a piece to the list and keeps it sorted, merged and free of overlaps, which it also
    /// relies on at entry. Ranges that merely touch are joined: with (0,100) and (200,100) held,
    /// adding offset 100 and length 100 gives the single range (0,300). An empty piece changes
    /// nothing.
    /// </summary>
    internal static void AddCoveredRange(List<FragmentRange> ranges, int offset, int length)
    {
        if (length <= 0)
        {
            return;
        }

        var start = offset;
        var end = offset + length;
        var index = 0;
        // Skips ranges that end before the new one with a gap between. With (0,50) held, adding
        // offset 60 leaves index at 1, so the insert below keeps the order.
        while (index < ranges.Count && ranges[index].Offset + ranges[index].Length < start)
        {
            index++;
        }

        // Absorbs each range that overlaps or touches, widening start and end. The index stays put
        // because RemoveAt moves the next range into its place.
        while (index < ranges.Count && ranges[index].Offset <= end)
        {
            start = Math.Min(start, ranges[index].Offset);
            end = Math.Max(end, ranges[index].Offset + ranges[index].Length);
            ranges.RemoveAt(index);
        }

        ranges.Insert(index, new FragmentRange(start, end - start));
    }

    /// <summary>
    /// Compares the complete encoded certificate, so a reissued one with the same key does not
    /// match. The collection starts empty, and until SetValidServerCertificates fills it every
    /// certificate is refused.
    /// </summary>
    private bool IsPinned(X509Certificate2 certificate)
    {
        var offered = certificate.RawDataMemory.Span;
        foreach (var pinned in _serverCertificates)
        {
            if (pinned.RawDataMemory.Span.SequenceEqual(offered))
            {
                return true;
            }
        }

        return false;
    }

    private bool ProcessServerKeyExchange(Handshake header, ByteSpan message, ByteSpan body)
    {
        var next = _nextEpoch;
        if (next.State != HandshakeState.ExpectingServerKeyExchange)
        {
            return Refuse($"Dropping unexpected ServerKeyExchange handshake message State({next.State})");
        }

        if (next.ServerPublicKey == null)
        {
            return Refuse("Dropping unexpected ServerKeyExchange handshake message: No server public key");
        }

        if (next.Handshake == null)
        {
            return Refuse("Dropping unexpected ServerKeyExchange handshake message: No key agreement interface");
        }

        if (header.MessageSequence != 3)
        {
            return Refuse($"Dropping bad-sequence ServerKeyExchange MessageSequence({header.MessageSequence})");
        }

        var shared = new ByteSpan(new byte[next.Handshake.SharedKeySize()]);
        // Checks the server's message with the key from the pinned certificate and fills the
        // shared key. On failure the state does not move, and returning false abandons the rest of
        // the datagram, unlike the refusals above.
        if (!next.Handshake.VerifyServerMessageAndGenerateSharedKey(shared, body, next.ServerPublicKey))
        {
            shared.SecureClear();
            _logger.WriteError("Dropping malformed ServerKeyExchangeMessage");
            return false;
        }

        // The seed is 64 bytes, the client's random first and the server's from offset 32. The
        // record protection below takes the two in the opposite order, so they must not be swapped
        // in either place.
        var seed = new byte[2 * RandomSize];
        next.ClientRandom.CopyTo(seed, 0);
        next.ServerRandom.CopyTo(seed, RandomSize);
        var masterSecret = new ByteSpan(new byte[MasterSecretSize]);
        PrfSha256.ExpandSecret(masterSecret, shared, PrfLabel.MASTER_SECRET, seed);
        shared.SecureClear();

        if (next.SelectedCipherSuite != CipherSuite.TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256)
        {
            masterSecret.SecureClear();
            _logger.WriteError("Dropping malformed ServerKeyExchangeMessage: Could not create record protection");
            return false;
        }

        next.RecordProtection?.Dispose();
        // Created now although the epoch switches later, because the client's Finished already has
        // to be encrypted with it.
        next.RecordProtection = new Aes128GcmRecordProtection(masterSecret, next.ServerRandom, next.ClientRandom);
        next.State = HandshakeState.ExpectingServerHelloDone;
        // The previous attempt's secret is wiped before the reference to it is replaced.
        next.MasterSecret.SecureClear();
        next.MasterSecret = masterSecret;
        AppendToTranscript(message);
        return true;
    }

    private bool ProcessServerHelloDone(Handshake header, ByteSpan message)
    {
        if (_nextEpoch.State != HandshakeState.ExpectingServerHelloDone)
        {
            return Refuse($"Dropping unexpected ServerHelloDone handshake message State({_nextEpoch.State})");
        }

        if (header.MessageSequence != 4)
        {
            return Refuse($"Dropping bad-sequence ServerHelloDone MessageSequence({header.MessageSequence})");
        }

        _nextEpoch.State = HandshakeState.ExpectingChangeCipherSpec;
        // This must come before the flight is built, since SendClientKeyExchangeFlight adds its
        // own message and hashes the transcript straight away.
        AppendToTranscript(message);
        SendClientKeyExchangeFlight(false);
        return true;
    }

    private bool ProcessFinished(Handshake header, ByteSpan body)
    {
        var next = _nextEpoch;
        // This state is reached only through ProcessChangeCipherSpec, so by now the record layer
        // is already using the new epoch.
        if (next.State != HandshakeState.ExpectingFinished)
        {
            return Refuse($"Dropping unexpected Finished handshake message State({next.State})");
        }

        if (body.Length != FinishedSize)
        {
            return Refuse($"Dropping malformed Finished handshake message Size({body.Length})");
        }

        if (header.MessageSequence != 7)
        {
            return Refuse($"Dropping bad-sequence Finished MessageSequence({header.MessageSequence})");
        }

        // The expected value was computed when the client flight was last built. A mismatch leaves
        // the state as it is, so the resend timer keeps running.
        if (Const.ConstantCompareSpans(body, next.ServerVerification) == 0)
        {
            _logger.WriteError("Dropping non-verified Finished handshake message");
            return false;
        }

        // Established stops the handshake resends and lets later writes go out directly instead of
        // being queued.
        next.State = HandshakeState.Established;
        next.Epoch++;
        next.NextPacketResendTime = long.MinValue;
        next.ServerVerification.SecureClear();
        next.MasterSecret.SecureClear();
        ForgetSentFlight();
        // The datagrams queued during the handshake are encrypted into the outbox in the order
        // they were written. HandleReceive sends them after it has released the lock.
        FlushQueuedApplicationData();
        return true;
    }

    // Under the lock, for an authentic ChangeCipherSpec record of the current epoch.
    private void ProcessChangeCipherSpec(ByteSpan plaintext)
    {
        var next = _nextEpoch;
        if (next.State != HandshakeState.ExpectingChangeCipherSpec)
        {
            Refuse($"Dropping unexpected ChangeCipherSpec State({next.State})");
            return;
        }

        if (next.RecordProtection == null)
        {
            return;
        }

        if (!ChangeCipherSpec.Parse(plaintext))
        {
            Refuse("Dropping malformed ChangeCipherSpec message");
            return;
        }

        // The counter has to be read before SwitchEpoch replaces the current epoch.
        // ResendFlightAwaitingFinished continues from it, so resent epoch 0 records get new
        // sequence numbers.
        _firstEpochNextOutgoing = _recordLayer.CurrentEpoch.NextOutgoingSequence;
        _recordLayer.SwitchEpoch(next.Epoch, next.RecordProtection, next.NextOutgoingSequence);

        next.State = HandshakeState.ExpectingFinished;
        next.SelectedCipherSuite = CipherSuite.TLS_NULL_WITH_NULL_NULL;
        // The record layer now holds this object, so the reference is dropped without disposing
        // it; ResetConnectionState would otherwise dispose protection that is in use.
        next.RecordProtection = null;
        // From here on the flight can no longer be built from scratch. ServerVerification is left
        // out of this cleanup because ProcessFinished still needs it.
        next.Handshake?.Dispose();
        next.Handshake = null;
        next.Cookie = ByteSpan.Empty;
        next.VerificationStream.SetLength(0);
        next.ServerPublicKey?.Dispose();
        next.ServerPublicKey = null;
        next.ServerRandom.SecureClear();
        next.ClientRandom.SecureClear();
        next.MasterSecret.SecureClear();
    }

    /// <summary>
    /// Handlers call this only once a message has passed their checks. Since the state moves on at
    /// the same time, a repeated message is refused before it could be hashed twice.
    /// </summary>
    private void AppendToTranscript(ByteSpan bytes) => _nextEpoch.VerificationStream.Write(bytes.AsReadOnlySpan());

    /// <summary>
    /// Logs and returns true, so only this message is lost and the rest of the datagram is still
    /// processed. Handlers return false themselves where the remainder should go too.
    /// </summary>
    private bool Refuse(string line)
    {
        _logger.WriteError(line);
        return true;
    }
}
