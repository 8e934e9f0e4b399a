/*
 * Feeds datagrams to DtlsRecordLayer and checks what reaches the handler, what is logged and how
 * the sequence state moves. A new layer starts in epoch 0 with null protection, and SwitchEpoch
 * installs another protection with its own numbering. NullRecord and GcmRecord build single
 * records through the layer's static WriteRecord, and tests join them into one datagram that
 * HandleReceive walks in order. RecordingHandler keeps the plaintexts that got through, while
 * LoopbackGcmProtection uses one key for both directions so that the layer can open records sealed
 * here.
 */
using Pellux.Crypto;
using Pellux.Dtls;
using Pellux.Testing;
using Record = Pellux.Dtls.Record;

namespace Pellux.Tests.Dtls;

public sealed class DtlsRecordLayerTests
{
    /// <summary>
    /// The third column lists the accepted numbers in order of arrival. The window covers the
    /// newest number and the 63 before it: after 70 the oldest acceptable number is 70 - 63 = 7, so
    /// 6 is too old and 7 still passes. In the same way 65 leaves room down to 2, and 200 down to
    /// 137.
    /// </summary>
    public static TheoryData<string, ulong, string> WindowTable => new()
    {
        // Each step is a sequence number, followed by ":dup" or ":old" when it must be dropped as a duplicate or
        // as too old; the number is NextExpectedSequence at the end.
        { "1 2 3 3:dup 70 6:old 7", 71, "1 2 3 70 7" },
        { "5 4 4:dup", 6, "5 4" },
        { "0 0:dup 1", 2, "0 1" },
        { "65 1:old 2 2:dup", 66, "65 2" },
        { "200 136:old 137 199 199:dup 201", 202, "200 137 199 201" },
    };

    [Theory]
    [MemberData(nameof(WindowTable))]
    public void TheReplayWindowAcceptsEachRecordOnceWithin64OfTheNewest(string steps, ulong nextExpected, string accepted)
    {
        var log = new CapturingLogger();
        using var layer = new DtlsRecordLayer(log);
        var handler = new RecordingHandler();

        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            var sequence = ulong.Parse(parts[0]);
            // Clearing before each step ties the log lines compared below to that step alone.
            log.Clear();

            // The payload is the sequence number itself, so the handler's list shows which records
            // were accepted. The cast to byte limits the table to numbers up to 255.
            layer.HandleReceive(NullRecord(ContentType.Handshake, 0, sequence, [(byte)sequence]), handler);

            // The too-old line quotes NextExpectedSequence, which can be read after the call
            // because a dropped record does not move it. The text is compared letter by letter, so
            // the spelling here and in the layer must stay the same.
            var expectedLog = parts.Length == 1 ? [] : parts[1] == "dup"
                ? new[] { "Dropping duplicate record" }
                : [$"Dropping too-old record: Sequnce({sequence}) Expected({layer.CurrentEpoch.NextExpectedSequence})"];
            Assert.Equal(expectedLog, log.Errors);
        }

        Assert.Equal(nextExpected, layer.CurrentEpoch.NextExpectedSequence);
        Assert.Equal(accepted.Split(' ').Select(s => (byte)ulong.Parse(s)), handler.Handshakes.Select(h => h[0]));
    }

    [Fact]
    public void JumpingAheadByMoreThanTheWindowEmptiesIt()
    {
        using var layer = new DtlsRecordLayer();
        var handler = new RecordingHandler();
        foreach (var sequence in new ulong[] { 1, 2, 3, 70 })
        {
            layer.HandleReceive(NullRecord(ContentType.Handshake, 0, sequence, []), handler);
        }

        Assert.Equal(71UL, layer.CurrentEpoch.NextExpectedSequence);
        // Bit 0 stands for the newest record, 70, and the marks of 1, 2 and 3 are gone. The jump
        // from 3 is 67 places, and C# takes a 64-bit shift count modulo 64, so a plain shift would
        // move the marks by only 3 and leave them set.
        Assert.Equal(1UL, layer.CurrentEpoch.PreviousSequenceWindowBitmask);
    }

    /// <summary>
    /// The second column lists the payloads that must reach the handler out of 1, 2 and 3. A wrong
    /// epoch, a repeat, an alert or early application data costs only the middle record, while a
    /// bad tag or version ends the datagram and record 3 is lost too.
    /// </summary>
    public static TheoryData<string, string, string> BadMiddleRecords => new()
    {
        { "wrong epoch", "1 3", "Dropping bad-epoch record. RecordEpoch(2) Epoch(1)" },
        { "repeated sequence", "1 3", "Dropping duplicate record" },
        { "forged tag", "1", "Dropping non-authentic record" },
        { "bad version", "1", "Dropping malformed record" },
        { "alert", "1 3", "Dropping unsupported alert record" },
        { "early application data", "1 3", "Dropping ApplicationData record. Cannot process yet" },
    };

    [Theory]
    [MemberData(nameof(BadMiddleRecords))]
    public void ABadMiddleRecordOfThreeDropsItselfOrTheRestOfTheDatagram(string fault, string handled, string logLine)
    {
        var log = new CapturingLogger();
        using var layer = new DtlsRecordLayer(log);
        using var protection = new LoopbackGcmProtection();
        // The last argument is the next outgoing sequence number in the new epoch; it has no
        // bearing on the numbers expected from the peer.
        layer.SwitchEpoch(1, protection, 1);
        var handler = new RecordingHandler();

        ulong sequence = 1;
        var first = GcmRecord(protection, ContentType.Handshake, 1, ref sequence, [1]);
        var middleType = fault switch
        {
            "alert" => ContentType.Alert,
            "early application data" => ContentType.ApplicationData,
            _ => ContentType.Handshake,
        };
        // The middle record normally takes number 2, which sequence holds after the first write.
        // The repeat case seals a different payload under number 1, so it is authentic and only
        // the replay check can stop it.
        var middleSequence = fault == "repeated sequence" ? 1UL : sequence;
        var middle = GcmRecord(protection, middleType, fault == "wrong epoch" ? (ushort)2 : (ushort)1, ref middleSequence, [2]);
        // The middle record advanced its own counter, so sequence is still 2 here and has to be
        // set by hand.
        sequence = 3;
        var third = GcmRecord(protection, ContentType.Handshake, 1, ref sequence, [3]);
        switch (fault)
        {
            case "forged tag":
                // The last byte belongs to the GCM tag, so one flipped bit leaves the header and
                // ciphertext as they were and fails authentication.
                middle[^1] ^= 0x01;
                break;
            case "bad version":
                // Bytes 1 and 2 hold the version, so FEFD becomes FEFE and the header is no longer
                // accepted.
                middle[2] = 0xFE;
                break;
        }

        layer.HandleReceive(first.Concat(middle).Concat(third).ToArray(), handler);

        Assert.Equal(handled.Split(' ').Select(byte.Parse), handler.Handshakes.Select(h => h[0]));
        Assert.Equal([logLine], log.Errors);
    }

    [Fact]
    public void SealedRecordsRoundTripWithSequenceNumbersFromOne()
    {
        using var layer = new DtlsRecordLayer();
        var protection = new LoopbackGcmProtection();
        layer.SwitchEpoch(1, protection, 1);
        // Application data is dropped until the handler reports an established handshake, so this
        // must be set for the records to come back.
        var handler = new RecordingHandler { IsHandshakeEstablished = true };
        var payload = "ping"u8.ToArray();

        var first = layer.WriteRecord(ContentType.ApplicationData, payload);
        var second = layer.WriteRecord(ContentType.ApplicationData, payload);

        // The overhead of 29 bytes is the 13-byte record header plus the 16-byte tag, so "ping"
        // takes 33.
        Assert.Equal(payload.Length + 29, first.Length);
        Assert.True(Record.Parse(out var header, first));
        Assert.Equal((ContentType.ApplicationData, (ushort)1, 1UL, (ushort)(payload.Length + 16)), (header.ContentType, header.Epoch, header.SequenceNumber, header.Length));
        Assert.True(Record.Parse(out header, second));
        Assert.Equal(2UL, header.SequenceNumber);
        Assert.Equal(3UL, layer.CurrentEpoch.NextOutgoingSequence);

        // The layer can read its own output because the loopback protection seals and opens with
        // the same key and IV.
        layer.HandleReceive(first.Concat(second).ToArray(), handler);
        Assert.Equal(2, handler.ApplicationData.Count);
        Assert.All(handler.ApplicationData, data => Assert.Equal(payload, data));
    }

    [Fact]
    public void NullProtectionRecordsTravelAsTheyAre()
    {
        using var layer = new DtlsRecordLayer();
        var datagram = layer.WriteRecord(ContentType.Handshake, "abc"u8.ToArray());
        // The fields are type, version, epoch, 48-bit sequence number and length, followed by the
        // unchanged payload. The first number sent is 1, not 0.
        Assert.Equal(Hex.Bytes("16 FEFD 0000 000000000001 0003 616263"), datagram);
    }

    [Fact]
    public void AnEmptyPayloadIsValidWithoutProtectionAndForgedUnderGcm()
    {
        var log = new CapturingLogger();
        var handler = new RecordingHandler();
        var empty = Hex.Bytes("16 FEFD 0001 000000000001 0000");

        using (var plain = new DtlsRecordLayer(log))
        {
            // Bytes 3 and 4 hold the epoch, so changing byte 4 moves the same record between epoch
            // 0 and epoch 1.
            empty[4] = 0;
            plain.HandleReceive(empty, handler);
            Assert.Single(handler.Handshakes);
            Assert.Empty(handler.Handshakes[0]);
            Assert.Empty(log.Errors);
        }

        using var layer = new DtlsRecordLayer(log);
        layer.SwitchEpoch(1, new LoopbackGcmProtection(), 1);
        empty[4] = 1;
        layer.HandleReceive(empty, handler);
        // The handler is shared with the first half, so a count of one means that the second
        // delivery added nothing.
        Assert.Single(handler.Handshakes);
        Assert.Equal(["Dropping non-authentic record"], log.Errors);
        // A forged record must not advance the window; otherwise made-up numbers could push
        // genuine records out of it.
        Assert.Equal(1UL, layer.CurrentEpoch.NextExpectedSequence);
    }

    [Fact]
    public void ARecordLongerThanTheDatagramEndsIt()
    {
        var log = new CapturingLogger();
        using var layer = new DtlsRecordLayer(log);
        var handler = new RecordingHandler();
        var datagram = NullRecord(ContentType.Handshake, 0, 1, [1])
            .Concat(Hex.Bytes("16 FEFD 0000 000000000002 000A 010203"))
            .ToArray();

        layer.HandleReceive(datagram, handler);

        Assert.Single(handler.Handshakes);
        Assert.Equal(["Dropping malformed record. Length(10) Available Bytes(3)"], log.Errors);
    }

    [Fact]
    public void RejectedRecordsLeaveTheWindowAsItWas()
    {
        using var layer = new DtlsRecordLayer();
        using var protection = new LoopbackGcmProtection();
        layer.SwitchEpoch(1, protection, 1);
        var handler = new RecordingHandler();
        ulong sequence = 10;
        var genuine = GcmRecord(protection, ContentType.ApplicationData, 1, ref sequence, [9]);
        // Each delivery gets its own copy, so genuine can be sent again even if the layer writes
        // into the buffer it is given.
        var forged = genuine.ToArray();
        forged[^3] ^= 0x40;

        layer.HandleReceive(forged, handler);
        layer.HandleReceive(genuine.ToArray(), handler);
        // Neither the failed tag nor the refusal of early application data may mark number 10 as
        // seen. If either did, the last delivery would be dropped as a duplicate.
        Assert.Equal(1UL, layer.CurrentEpoch.NextExpectedSequence);
        Assert.Empty(handler.ApplicationData);

        handler.IsHandshakeEstablished = true;
        layer.HandleReceive(genuine.ToArray(), handler);
        Assert.Equal(11UL, layer.CurrentEpoch.NextExpectedSequence);
        Assert.Equal([9], Assert.Single(handler.ApplicationData));
    }

    [Fact]
    public void AFalseHandshakeResultDropsTheRestOfTheDatagram()
    {
        using var layer = new DtlsRecordLayer();
        var handler = new RecordingHandler { HandshakeResult = false };
        var datagram = NullRecord(ContentType.Handshake, 0, 1, [1]).Concat(NullRecord(ContentType.Handshake, 0, 2, [2])).ToArray();

        layer.HandleReceive(datagram, handler);

        Assert.Single(handler.Handshakes);
        // The first record still counts as received although the handler returned false, so the
        // next expected number is 2. Had the second record been processed, it would be 3.
        Assert.Equal(2UL, layer.CurrentEpoch.NextExpectedSequence);
    }

    [Fact]
    public void RecordsAfterAChangeCipherSpecAreCheckedInTheNewEpoch()
    {
        var log = new CapturingLogger();
        using var layer = new DtlsRecordLayer(log);
        var protection = new LoopbackGcmProtection();
        // The switch happens inside the handler callback, while HandleReceive is still walking the
        // datagram, so the layer must look up the current epoch again for each record.
        var handler = new RecordingHandler { OnChangeCipherSpec = () => layer.SwitchEpoch(1, protection, 2) };
        // Numbering restarts with the epoch, so number 1 is valid again even though the
        // ChangeCipherSpec used it in epoch 0.
        ulong sequence = 1;
        var datagram = NullRecord(ContentType.ChangeCipherSpec, 0, 1, [1])
            .Concat(GcmRecord(protection, ContentType.Handshake, 1, ref sequence, [7]))
            .Concat(NullRecord(ContentType.Handshake, 0, 2, [8]))
            .ToArray();

        layer.HandleReceive(datagram, handler);

        Assert.Equal(1, layer.Epoch);
        Assert.Equal(2UL, layer.CurrentEpoch.NextOutgoingSequence);
        Assert.Equal([7], Assert.Single(handler.Handshakes));
        Assert.Equal(["Dropping bad-epoch record. RecordEpoch(0) Epoch(1)"], log.Errors);
    }

    [Fact]
    public void ResetDisposesTheProtectionAndReturnsToTheFirstEpoch()
    {
        var protection = new LoopbackGcmProtection();
        using var layer = new DtlsRecordLayer();
        // Starting from 5, and receiving number 9 below, moves the counters and the window away
        // from their initial values, so the final comparison can tell a real reset from an
        // untouched state.
        layer.SwitchEpoch(1, protection, 5);
        ulong sequence = 9;
        layer.HandleReceive(GcmRecord(protection, ContentType.Handshake, 1, ref sequence, [1]), new RecordingHandler());
        Assert.Equal(10UL, layer.CurrentEpoch.NextExpectedSequence);

        layer.Reset();

        Assert.True(protection.Disposed);
        Assert.Equal(0, layer.Epoch);
        Assert.Same(NullRecordProtection.Instance, layer.CurrentEpoch.RecordProtection);
        Assert.Equal((1UL, 1UL, 0UL), (layer.CurrentEpoch.NextOutgoingSequence, layer.CurrentEpoch.NextExpectedSequence, layer.CurrentEpoch.PreviousSequenceWindowBitmask));
    }

    /// <summary>
    /// The sequence is taken by value, so the increment made by WriteRecord stays in this method
    /// and callers name each number explicitly.
    /// </summary>
    private static byte[] NullRecord(ContentType type, ushort epoch, ulong sequence, byte[] payload)
    {
        var bytes = new byte[Record.Size + payload.Length];
        DtlsRecordLayer.WriteRecord(bytes, type, epoch, ref sequence, NullRecordProtection.Instance, payload);
        return bytes;
    }

    /// <summary>
    /// The sequence is passed on by reference, so after the call the caller's variable holds the
    /// number for the next record.
    /// </summary>
    private static byte[] GcmRecord(IRecordProtection protection, ContentType type, ushort epoch, ref ulong sequence, byte[] payload)
    {
        var bytes = new byte[Record.Size + protection.GetEncryptedSize(payload.Length)];
        DtlsRecordLayer.WriteRecord(bytes, type, epoch, ref sequence, protection, payload);
        return bytes;
    }

    /// <summary>AES-GCM protection that opens what it seals, standing in for the server's side of the keys.</summary>
    private sealed class LoopbackGcmProtection : IRecordProtection
    {
        private readonly Aes128Gcm _cipher = new(Hex.Bytes("000102030405060708090a0b0c0d0e0f"));
        /// <summary>
        /// The IV is the fixed 4-byte part of the nonce; the epoch and sequence number supply the
        /// rest for each record.
        /// </summary>
        private readonly ByteSpan _iv = Hex.Bytes("10111213");

        public bool Disposed { get; private set; }

        public int GetEncryptedSize(int dataSize) => Aes128GcmRecordProtection.GetEncryptedSizeImpl(dataSize);

        public int GetDecryptedSize(int dataSize) => Aes128GcmRecordProtection.GetDecryptedSizeImpl(dataSize);

        public void EncryptClientPlaintext(ByteSpan output, ByteSpan input, Record record) =>
            Aes128GcmRecordProtection.EncryptPlaintext(output, input, record, _cipher, _iv);

        public bool DecryptCiphertextFromServer(ByteSpan output, ByteSpan input, Record record) =>
            Aes128GcmRecordProtection.DecryptCiphertext(output, input, record, _cipher, _iv);

        public void Dispose()
        {
            Disposed = true;
            _cipher.Dispose();
        }
    }

    private sealed class RecordingHandler : IDtlsRecordHandler
    {
        public bool IsHandshakeEstablished { get; set; }

        /// <summary>
        /// Returning false from HandleHandshake makes the layer drop the rest of the datagram.
        /// </summary>
        public bool HandshakeResult { get; init; } = true;

        public Action? OnChangeCipherSpec { get; init; }

        public List<byte[]> Handshakes { get; } = [];

        public List<byte[]> ApplicationData { get; } = [];

        public void HandleChangeCipherSpec(ByteSpan plaintext) => OnChangeCipherSpec?.Invoke();

        public bool HandleHandshake(ByteSpan plaintext)
        {
            // The bytes are copied because the span is only a view of a buffer that the handler
            // does not own.
            Handshakes.Add(plaintext.ToArray());
            return HandshakeResult;
        }

        public void HandleApplicationData(ByteSpan plaintext) => ApplicationData.Add(plaintext.ToArray());
    }
}
