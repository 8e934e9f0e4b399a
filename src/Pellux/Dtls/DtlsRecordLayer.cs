namespace Pellux.Dtls;

/// <summary>
/// The record layer of the DTLS client: the current epoch with its sequence counters, replay window and
/// protection, the framing of sent records and the filter every received record passes.
/// </summary>
/// <remarks>
/// Has no lock of its own: its owner calls it under the connection's lock, which also serialises the ciphers.
/// Nothing in the receive filter raises or answers the peer; whatever it refuses is logged with a line beginning
/// "Dropping" and leaves the state as it was.
/// </remarks>
public sealed class DtlsRecordLayer : IDisposable
{
    private const int WindowSize = 64;

    private readonly ILogger _logger;
    private ushort _epoch;
    private CurrentEpoch _currentEpoch;

    /// <param name="logger">Receives the drop lines through <see cref="ILogger.WriteError"/>; null logs nothing.</param>
    public DtlsRecordLayer(ILogger? logger = null)
    {
        _logger = logger ?? NullLogger.Instance;
        _currentEpoch.RecordProtection = NullRecordProtection.Instance;
        Reset();
    }

    /// <summary>The number of the current epoch.</summary>
    public ushort Epoch => _epoch;

    /// <summary>A copy of the current epoch's state.</summary>
    public CurrentEpoch CurrentEpoch => _currentEpoch;

    /// <summary>Back to epoch 0 without protection; the protection in use is disposed.</summary>
    public void Reset()
    {
        ReleaseProtection();
        _epoch = 0;
        _currentEpoch.NextOutgoingSequence = 1;
        _currentEpoch.NextExpectedSequence = 1;
        _currentEpoch.PreviousSequenceWindowBitmask = 0;
        _currentEpoch.RecordProtection = NullRecordProtection.Instance;
    }

    /// <summary>
    /// Moves to the next epoch: its protection (now owned here), its number, and its outgoing counter, which
    /// continues after any record already sent in it. The receive window starts empty.
    /// </summary>
    /// <remarks>The protection replaced is not disposed: it is the shared null protection of the first epoch.</remarks>
    public void SwitchEpoch(ushort epoch, IRecordProtection protection, ulong nextOutgoingSequence)
    {
        _epoch = epoch;
        _currentEpoch.RecordProtection = protection;
        _currentEpoch.NextOutgoingSequence = nextOutgoingSequence;
        _currentEpoch.NextExpectedSequence = 1;
        _currentEpoch.PreviousSequenceWindowBitmask = 0;
    }

    /// <summary>A new datagram holding one record of <paramref name="plaintext"/> in the current epoch.</summary>
    public byte[] WriteRecord(ContentType contentType, ByteSpan plaintext)
    {
        var protection = _currentEpoch.RecordProtection;
        var buffer = new byte[Record.Size + protection.GetEncryptedSize(plaintext.Length)];
        WriteRecord(buffer, contentType, _epoch, ref _currentEpoch.NextOutgoingSequence, protection, plaintext);
        return buffer;
    }

    /// <summary>
    /// Writes one record of <paramref name="plaintext"/> in the current epoch at the start of
    /// <paramref name="destination"/> and returns its size on the wire; for several records in one datagram.
    /// </summary>
    public int WriteRecord(ByteSpan destination, ContentType contentType, ByteSpan plaintext) =>
        WriteRecord(destination, contentType, _epoch, ref _currentEpoch.NextOutgoingSequence, _currentEpoch.RecordProtection, plaintext);

    /// <summary>Payload length on the wire of <paramref name="plaintextLength"/> bytes under the current protection.</summary>
    public int GetEncryptedSize(int plaintextLength) => _currentEpoch.RecordProtection.GetEncryptedSize(plaintextLength);

    /// <summary>
    /// Writes one record at the start of <paramref name="destination"/> with the given epoch's protection and
    /// counter (which is then incremented), and returns its size on the wire. For records that go in another
    /// epoch than the current one, or several to a datagram.
    /// </summary>
    public static int WriteRecord(
        ByteSpan destination,
        ContentType contentType,
        ushort epoch,
        ref ulong nextOutgoingSequence,
        IRecordProtection protection,
        ByteSpan plaintext)
    {
        var payloadLength = protection.GetEncryptedSize(plaintext.Length);
        if (payloadLength > ushort.MaxValue)
        {
            throw new ArgumentException($"Record payload too long: {payloadLength}", nameof(plaintext));
        }

        var record = new Record
        {
            ContentType = contentType,
            Epoch = epoch,
            SequenceNumber = nextOutgoingSequence,
            Length = (ushort)payloadLength,
        };
        var whole = destination.Slice(0, Record.Size + payloadLength);
        nextOutgoingSequence++;
        record.Encode(whole);

        var input = whole.Slice(Record.Size, plaintext.Length);
        plaintext.CopyTo(input);
        protection.EncryptClientPlaintext(whole.Slice(Record.Size), input, record);
        return whole.Length;
    }

    /// <summary>
    /// Runs every record of a received datagram through the filter and hands the authentic ones to
    /// <paramref name="handler"/>. Payloads are unprotected in place, inside <paramref name="datagram"/>.
    /// </summary>
    public void HandleReceive(ByteSpan datagram, IDtlsRecordHandler handler)
    {
        var remaining = datagram;
        while (remaining.Length > 0)
        {
            if (!Record.Parse(out var record, remaining))
            {
                Drop("Dropping malformed record");
                return;
            }

            var available = remaining.Length - Record.Size;
            if (available < record.Length)
            {
                Drop($"Dropping malformed record. Length({record.Length}) Available Bytes({available})");
                return;
            }

            var payload = remaining.Slice(Record.Size, record.Length);
            remaining = remaining.Slice(Record.Size + record.Length);

            if (record.ContentType == ContentType.ApplicationData && !handler.IsHandshakeEstablished)
            {
                Drop("Dropping ApplicationData record. Cannot process yet");
                continue;
            }

            if (record.Epoch != _epoch)
            {
                Drop($"Dropping bad-epoch record. RecordEpoch({record.Epoch}) Epoch({_epoch})");
                continue;
            }

            if (!PassesReplayWindow(record.SequenceNumber))
            {
                continue;
            }

            var protection = _currentEpoch.RecordProtection;
            var plaintextLength = protection.GetDecryptedSize(record.Length);
            if (plaintextLength < 0)
            {
                Drop("Dropping non-authentic record");
                return;
            }

            var plaintext = payload.Slice(0, plaintextLength);
            if (!protection.DecryptCiphertextFromServer(plaintext, payload, record))
            {
                Drop("Dropping non-authentic record");
                return;
            }

            MarkSeen(record.SequenceNumber);
            if (!Deliver(record.ContentType, plaintext, handler))
            {
                return;
            }
        }
    }

    public void Dispose() => ReleaseProtection();

    /// <summary>False, with the drop logged, for a record older than the window or already received.</summary>
    private bool PassesReplayWindow(ulong sequence)
    {
        if (sequence >= _currentEpoch.NextExpectedSequence)
        {
            return true;
        }

        var distance = _currentEpoch.NextExpectedSequence - sequence - 1;
        if (distance >= WindowSize)
        {
            Drop($"Dropping too-old record: Sequnce({sequence}) Expected({_currentEpoch.NextExpectedSequence})");
            return false;
        }

        if ((_currentEpoch.PreviousSequenceWindowBitmask & (1UL << (int)distance)) != 0)
        {
            Drop("Dropping duplicate record");
            return false;
        }

        return true;
    }

    // Only an authentic record moves the window, so a forged one can neither advance it nor mark a sequence as seen.
    private void MarkSeen(ulong sequence)
    {
        if (sequence < _currentEpoch.NextExpectedSequence)
        {
            var distance = _currentEpoch.NextExpectedSequence - sequence - 1;
            _currentEpoch.PreviousSequenceWindowBitmask |= 1UL << (int)distance;
            return;
        }

        var shift = sequence + 1 - _currentEpoch.NextExpectedSequence;
        _currentEpoch.PreviousSequenceWindowBitmask =
            shift >= WindowSize ? 0 : _currentEpoch.PreviousSequenceWindowBitmask << (int)shift;
        _currentEpoch.PreviousSequenceWindowBitmask |= 1;
        _currentEpoch.NextExpectedSequence = sequence + 1;
    }

    /// <summary>Hands an authentic record's plaintext to the handler by its type; false when the rest of the datagram must be left unread.</summary>
    private bool Deliver(ContentType type, ByteSpan plaintext, IDtlsRecordHandler handler)
    {
        switch (type)
        {
            case ContentType.ChangeCipherSpec:
                handler.HandleChangeCipherSpec(plaintext);
                break;
            case ContentType.Alert:
                Drop("Dropping unsupported alert record");
                break;
            case ContentType.Handshake:
                return handler.HandleHandshake(plaintext);
            case ContentType.ApplicationData:
                handler.HandleApplicationData(plaintext);
                break;
            default:
                break;
        }

        return true;
    }

    private void ReleaseProtection()
    {
        var protection = _currentEpoch.RecordProtection;
        if (protection != null && !ReferenceEquals(protection, NullRecordProtection.Instance))
        {
            protection.Dispose();
        }

        _currentEpoch.RecordProtection = NullRecordProtection.Instance;
    }

    private void Drop(string line) => _logger.WriteError(line);
}
