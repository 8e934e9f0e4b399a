/*
 * Builds the datagrams the client sends during the handshake and puts them in the outbox, which
 * callers empty once the lock is released. SendClientHello opens or restarts an attempt;
 * SendClientKeyExchangeFlight answers ServerHelloDone and also works out the value that the
 * server's Finished must match. Until the epoch switch a resend rebuilds that second flight from
 * live key material; afterwards ResendFlightAwaitingFinished uses the saved messages. Both ways
 * set the next resend time, which ResendPacketsIfNeeded checks.
 */
using System.Security.Cryptography;

namespace Pellux.Dtls;

public sealed partial class DtlsTellurConnection
{
    private const int ClientKeyExchangeMessageSize = Handshake.Size + X25519EcdheRsaSha256.ClientMessageSize;
    private const int FinishedMessageSize = Handshake.Size + FinishedSize;

    // Under the lock. Restarts the transcript: the server's whole flight is needed again after this.
    private void SendClientHello()
    {
        _nextEpoch.VerificationStream.SetLength(0);
        var hello = new ClientHello
        {
            Random = _nextEpoch.ClientRandom,
            Cookie = _nextEpoch.Cookie,
            CipherSuites = OfferedSuites,
            SupportedCurves = OfferedCurves,
        };
        var bodySize = hello.CalculateSize();
        var message = new byte[Handshake.Size + bodySize];
        new Handshake
        {
            MessageType = HandshakeType.ClientHello,
            Length = (uint)bodySize,
            MessageSequence = 0,
            FragmentOffset = 0,
            FragmentLength = (uint)bodySize,
        }.Encode(message);
        hello.Encode(new ByteSpan(message, Handshake.Size, bodySize));
        // Header and body both enter the transcript. A ClientHello sent earlier, such as the one
        // without a cookie, was cut off above and does not count towards the Finished hash.
        _nextEpoch.VerificationStream.Write(message);

        _outbox.Add(_recordLayer.WriteRecord(ContentType.Handshake, message));
        _nextEpoch.State = HandshakeState.ExpectingServerHello;
        _nextEpoch.NextPacketResendTime = ResendDueTime();
    }

    // Under the lock: ClientKeyExchange and ChangeCipherSpec in the current epoch, Finished in the next, one datagram.
    private void SendClientKeyExchangeFlight(bool isRetransmit)
    {
        var next = _nextEpoch;
        if (next.Handshake == null || next.RecordProtection == null)
        {
            return;
        }

        var clientKeyExchange = new byte[ClientKeyExchangeMessageSize];
        // Sequences 5 and 6 here continue the server's 1 to 4, and ProcessFinished then expects 7
        // from the server.
        WholeHeader(HandshakeType.ClientKeyExchange, X25519EcdheRsaSha256.ClientMessageSize, 5).Encode(clientKeyExchange);
        next.Handshake.EncodeClientKeyExchangeMessage(new ByteSpan(clientKeyExchange, Handshake.Size, X25519EcdheRsaSha256.ClientMessageSize));
        // On a resend the message is already in the transcript; a second copy would change the
        // hash and so both Finished values.
        if (!isRetransmit)
        {
            next.VerificationStream.Write(clientKeyExchange);
        }

        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so the hash stops at Length.
        var handshakeHash = SHA256.HashData(next.VerificationStream.GetBuffer().AsSpan(0, (int)next.VerificationStream.Length));
        // The server's expected value uses the same hash as the client's Finished, so that
        // Finished is not itself part of the hash. ProcessFinished compares against it later.
        PrfSha256.ExpandSecret(next.ServerVerification, next.MasterSecret, PrfLabel.SERVER_FINISHED, handshakeHash);
        var finished = new byte[FinishedMessageSize];
        WholeHeader(HandshakeType.Finished, FinishedSize, 6).Encode(finished);
        PrfSha256.ExpandSecret(new ByteSpan(finished, Handshake.Size, FinishedSize), next.MasterSecret, PrfLabel.CLIENT_FINISHED, handshakeHash);

        var changeCipherSpec = new byte[ChangeCipherSpec.Size];
        ChangeCipherSpec.Encode(changeCipherSpec);

        var size = (3 * Record.Size)
            + _recordLayer.GetEncryptedSize(ClientKeyExchangeMessageSize)
            + _recordLayer.GetEncryptedSize(ChangeCipherSpec.Size)
            + next.RecordProtection.GetEncryptedSize(FinishedMessageSize);
        var datagram = new ByteSpan(new byte[size]);
        var at = _recordLayer.WriteRecord(datagram, ContentType.Handshake, clientKeyExchange);
        at += _recordLayer.WriteRecord(datagram.Slice(at), ContentType.ChangeCipherSpec, changeCipherSpec);
        // The next epoch is not active yet, so its own counter is passed by reference. SwitchEpoch
        // later takes that counter over, and sending carries on from there.
        DtlsRecordLayer.WriteRecord(datagram.Slice(at), ContentType.Handshake, next.Epoch, ref next.NextOutgoingSequence, next.RecordProtection, finished);

        if (_sentFinished != null)
        {
            CryptographicOperations.ZeroMemory(_sentFinished);
        }

        // ProcessChangeCipherSpec discards the key agreement, transcript and master secret, so
        // these copies are what a later resend has to work with.
        _sentClientKeyExchange = clientKeyExchange;
        _sentFinished = finished;
        next.State = HandshakeState.ExpectingChangeCipherSpec;
        next.NextPacketResendTime = ResendDueTime();
        _outbox.Add(datagram.GetUnderlyingArray());
    }

    // Under the lock, after the epoch switch. The handshake material is gone by now, so the flight is rebuilt from
    // the copies kept when it was first sent: without it, a lost server Finished would leave the client stuck.
    private void ResendFlightAwaitingFinished()
    {
        if (_sentClientKeyExchange == null || _sentFinished == null)
        {
            return;
        }

        var changeCipherSpec = new byte[ChangeCipherSpec.Size];
        ChangeCipherSpec.Encode(changeCipherSpec);
        var empty = NullRecordProtection.Instance;
        var size = (3 * Record.Size)
            + empty.GetEncryptedSize(ClientKeyExchangeMessageSize)
            + empty.GetEncryptedSize(ChangeCipherSpec.Size)
            + _recordLayer.GetEncryptedSize(FinishedMessageSize);
        var datagram = new ByteSpan(new byte[size]);
        // The record layer has moved on, so epoch 0, its null protection and its saved counter are
        // given explicitly. Finished goes through the record layer, whose current epoch is now the
        // new one.
        var at = DtlsRecordLayer.WriteRecord(datagram, ContentType.Handshake, 0, ref _firstEpochNextOutgoing, empty, _sentClientKeyExchange);
        at += DtlsRecordLayer.WriteRecord(datagram.Slice(at), ContentType.ChangeCipherSpec, 0, ref _firstEpochNextOutgoing, empty, changeCipherSpec);
        _recordLayer.WriteRecord(datagram.Slice(at), ContentType.Handshake, _sentFinished);

        _nextEpoch.NextPacketResendTime = ResendDueTime();
        _outbox.Add(datagram.GetUnderlyingArray());
    }

    private static Handshake WholeHeader(HandshakeType type, int length, ushort sequence) => new()
    {
        MessageType = type,
        Length = (uint)length,
        MessageSequence = sequence,
        FragmentOffset = 0,
        FragmentLength = (uint)length,
    };

    /// <summary>
    /// With the 200 ms timeout, a flight built at clock 5000 is due again at 5200.
    /// </summary>
    private long ResendDueTime() => Clock.ElapsedMilliseconds + (long)HandshakeResendTimeout.TotalMilliseconds;
}
