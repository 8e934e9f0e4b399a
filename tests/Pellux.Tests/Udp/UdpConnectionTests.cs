/*
 * Tests the wire format and timing of a Pellux UDP connection against hex datagrams and a clock
 * that moves only when a test advances it. Some tests join two connections with
 * MemoryConnection.CreatePair, where a send reaches the peer before the call returns; others feed
 * raw datagrams to a lone accepted connection from Accepted. Advancing the clock fires keep-alive
 * ticks, while due resends go out when Pump is called, so tests of resending must do both.
 * Delivery is observed through DataReceived, whose handlers copy what they need before recycling
 * the message. Hello, reliable data and pings draw on one 16-bit id sequence, which is why the
 * expected ids depend on what was sent earlier.
 */
using Pellux.Testing;
using Pellux.Udp;

namespace Pellux.Tests.Udp;

public sealed class UdpConnectionTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own clock at zero and no timers left from another.
    /// </summary>
    private readonly ManualClock _clock = new();

    [Fact]
    public void HelloCarriesIdOneAndItsAckHasMaskFE()
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();

        // Kind 08, id 0001 with the high byte first, then the zero byte that follows the id in a
        // hello.
        Assert.Equal("08000100", Hex.Of(client.Sent[0]));
        // Bit k of the mask stands for the id k + 1 below the acknowledged one and is set unless
        // that id is missing. For id 1, bit 0 stands for id 0, which never arrived, so FF becomes
        // FE.
        Assert.Equal("0A0001FE", Hex.Of(server.Sent[0]));
        Assert.Equal(ConnectionState.Connected, client.State);
        Assert.Equal(1, server.Statistics.HelloMessagesReceived);
        Assert.Equal(4, server.Statistics.TotalBytesReceived);
        // The acknowledgement came back inside ConnectAsync, so the hello is already settled and
        // nothing is left to resend.
        Assert.Equal(0, client.OutstandingReliableCount);
    }

    [Fact]
    public void HelloPayloadFollowsTheZeroByteAndIsLoggedAsReliableSend()
    {
        var (client, _) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync([0xAB, 0xCD]);
        Assert.Equal("08000100ABCD", Hex.Of(client.Sent[0]));
        Assert.Equal(1, client.Statistics.ReliableMessagesSent);
        // The zero byte counts as data: 1 + 2 payload bytes make 3, and the 3 bytes of kind and id
        // bring the total to 6.
        Assert.Equal(3, client.Statistics.DataBytesSent);
        Assert.Equal(6, client.Statistics.TotalBytesSent);
    }

    [Fact]
    public void SendBeforeConnectedIsRefusedWithItsText()
    {
        // Without a peer nothing answers the hello, so the connection has started connecting but
        // is not connected when Send is called.
        var client = new MemoryConnection(_clock);
        client.ConnectAsync();
        var writer = MessageWriter.Get(SendOption.Reliable);
        var error = Assert.Throws<InvalidOperationException>(() => client.Send(writer));
        Assert.Equal("Could not send data as this Connection is not connected. Did you disconnect?", error.Message);
        writer.Recycle();
    }

    /// <summary>
    /// One writer can be sent repeatedly because the id goes into the outgoing bytes and not into
    /// the writer, whose two id bytes stay zero. A caller may therefore broadcast the same writer
    /// over several connections.
    /// </summary>
    [Fact]
    public void ReliableAndUnreliableSendsStampIdsAndLeaveTheWriterUnchanged()
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        var received = new List<(SendOption, string)>();
        server.DataReceived += e =>
        {
            received.Add((e.SendOption, Hex.Of(e.Message.Buffer.AsSpan(e.Message.Offset, e.Message.Length))));
            e.Message.Recycle();
        };
        client.ConnectAsync();
        // Drops the hello from the record but not from the id sequence, so the first data message
        // below still gets id 2.
        client.ClearSent();

        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(5);
        writer.Write((byte)1);
        writer.EndMessage();
        client.Send(writer);
        client.Send(writer);
        Assert.Equal("01000001000501", Hex.Of(writer.ToByteArray(true)));
        // Clearing with SendOption.None also changes the header: an unreliable message has only
        // the kind byte, so its datagram is 00 77 with no id.
        writer.Clear(SendOption.None);
        writer.Write((byte)0x77);
        client.Send(writer);
        writer.Recycle();

        Assert.Equal(["01000201000501", "01000301000501", "0077"], client.Sent.Select(s => Hex.Of(s)));
        Assert.Equal([(SendOption.Reliable, "01000501"), (SendOption.Reliable, "01000501"), (SendOption.None, "77")], received);
        // The sender counts its hello as a reliable message, giving 1 + 2 = 3, while the receiver
        // counts hellos separately and so reports 2 below.
        Assert.Equal(3, client.Statistics.ReliableMessagesSent);
        Assert.Equal(1, client.Statistics.UnreliableMessagesSent);
        Assert.Equal(2, server.Statistics.ReliableMessagesReceived);
        Assert.Equal(1, server.Statistics.UnreliableMessagesReceived);
    }

    [Fact]
    public void IdsOneThreeTwoAreDeliveredInIdOrderAndASecondThreeIsOnlyAcknowledged()
    {
        var server = Accepted();
        var delivered = CollectReliable(server);

        server.Receive(Hex.Bytes("01 0001 A1"));
        server.Receive(Hex.Bytes("01 0003 A3"));
        // Id 3 arrived while 2 was absent, so 3 is acknowledged at once but held back from the
        // subscriber until 2 fills the gap.
        Assert.True(server.IsMissing(2));
        Assert.Equal(["A1"], delivered);
        Assert.Equal(1, server.HeldCount);
        server.Receive(Hex.Bytes("01 0002 A2"));
        Assert.False(server.IsMissing(2));
        Assert.Equal(0, server.HeldCount);
        // A repeat must still be acknowledged, because the sender may be resending only since the
        // first acknowledgement was lost.
        server.Receive(Hex.Bytes("01 0003 A3"));

        Assert.Equal(["A1", "A2", "A3"], delivered);
        // The masks follow what had arrived at each moment. For id 3, bits 0, 1 and 2 stand for
        // ids 2, 1 and 0: with 2 and 0 missing the mask is FA, and once 2 has arrived only bit 2
        // is clear, giving FB. For id 2, only bit 1 (id 0) is clear, giving FD.
        Assert.Equal(["0A0001FE", "0A0003FA", "0A0002FD", "0A0003FB"], server.Sent.Select(s => Hex.Of(s)));
        // Received messages are counted before duplicates are sorted out, so the repeated id 3 is
        // included.
        Assert.Equal(4, server.Statistics.ReliableMessagesReceived);
    }

    // A gap after a quiet second may be a lost ping, never resent, and is given up sooner than one between
    // datagrams that came close together, which can only be a reliable datagram still being resent. The round-trip
    // estimate of a connection that has had no acknowledgement is 500 ms: 1000 + 4 x 500 and 4000 + 4 x 500.
    [Theory]
    [InlineData(1000, 2900, 3100)]
    [InlineData(100, 5900, 6100)]
    public void AGapIsGivenUpSoonerWhenAPingMayLieInIt(int quietBeforeGapMs, int stillHeldAtMs, int handedOverByMs)
    {
        var server = Accepted();
        var delivered = CollectReliable(server);
        server.Receive(Hex.Bytes("01 0001 A1"));
        // This pause before id 3 is what decides the length of the wait: 1000 ms gives the short
        // one, 100 ms the long one.
        _clock.Advance(quietBeforeGapMs);
        server.Receive(Hex.Bytes("01 0003 A3"));
        // A ping takes an id as well, so it waits in the queue behind the gap although it has
        // nothing to deliver.
        server.Receive(Hex.Bytes("0C 0004"));
        server.Receive(Hex.Bytes("01 0005 A5"));
        Assert.Equal(["A1"], delivered);

        _clock.Advance(stillHeldAtMs);
        // Unreliable data has no place in the id order and is handed over at once. Its arrival
        // also makes the connection look at the age of the gap, which here is 100 ms short of the
        // limit.
        server.Receive(Hex.Bytes("00 77"));
        Assert.Equal(["A1", "77"], delivered);
        // Ids 3, 4 and 5 are held, the ping among them.
        Assert.Equal(3, server.HeldCount);

        _clock.Advance(handedOverByMs - stillHeldAtMs);
        server.Receive(Hex.Bytes("00 78"));
        // The overdue gap is dealt with before the arriving datagram is delivered, so A3 and A5
        // come ahead of 78.
        Assert.Equal(["A1", "77", "A3", "A5", "78"], delivered);
        Assert.Equal(0, server.HeldCount);

        // The given-up id still comes through once, at once, should it arrive after all.
        server.Receive(Hex.Bytes("01 0002 A2"));
        server.Receive(Hex.Bytes("01 0002 A2"));
        Assert.Equal(["A1", "77", "A3", "A5", "78", "A2"], delivered);
    }

    // With a settled round trip a lost datagram is resent at 100, 300 and 900 ms. Given up before the third, a copy
    // lost twice still came after the messages behind it, and the game applied older state over newer.
    [Fact]
    public void AGapThatMayHoldAPingWaitsForTheThirdResendOfADatagramLostThere()
    {
        var server = Accepted();
        SettleRoundTrip(server);
        var delivered = CollectReliable(server);
        server.Receive(Hex.Bytes("01 0001 A1"));
        _clock.Advance(2000);
        server.Receive(Hex.Bytes("01 0003 A3"));
        // With the estimate at 50 ms the short wait is 1000 + 4 x 50 = 1200 ms, so 950 ms lies
        // after the third resend at 900 and before the gap is given up.
        _clock.Advance(950);
        server.Receive(Hex.Bytes("00 77"));
        server.Receive(Hex.Bytes("01 0002 A2"));
        Assert.Equal(["A1", "77", "A2", "A3"], delivered);

        // A gap that stays open past that is a lost ping after all, and what waited behind it goes on.
        server.Receive(Hex.Bytes("01 0005 A5"));
        // 1300 ms is past the short wait of 1200 but far below the long one of 4000 + 4 x 50 =
        // 4200, so the gap at id 4 must have been given the short wait for this to pass.
        _clock.Advance(1300);
        server.Receive(Hex.Bytes("00 78"));
        Assert.Equal(["A1", "77", "A2", "A3", "A5", "78"], delivered);
        Assert.Equal(0, server.HeldCount);
    }

    [Fact]
    public void DatagramsBehindAGapAreHeldNoFurtherThanTheReceiveWindowAndAllComeThroughOnce()
    {
        var server = Accepted();
        var delivered = new List<int>();
        server.DataReceived += e =>
        {
            // The message's buffer still holds the datagram from its kind byte on, so the id can
            // be read at indexes 1 and 2, ahead of Offset.
            delivered.Add((e.Message.Buffer[1] << 8) | e.Message.Buffer[2]);
            e.Message.Recycle();
        };

        server.Receive([1, 0, 1, 0]);
        // The clock stands still throughout, so only the size of the window, and not the age of
        // the gap, can release the held messages.
        for (int id = 3; id <= 40_000; id++)
        {
            server.Receive([1, (byte)(id >> 8), (byte)id, 0]);
        }

        // Past the window the missing id is given up, and everything behind it goes on in order.
        Assert.Equal(32768, server.MostHeld);
        Assert.Equal(0, server.HeldCount);
        Assert.Equal([1, .. Enumerable.Range(3, 40_000 - 2)], delivered);
    }

    // Datagrams late, lost and resent, doubled, with pings among them and payloads of every copy size (one past
    // the largest kept copy too), all within the time a gap waits: every message comes through once, in id order,
    // with its own bytes, though the copies of held ones are made in arrays used again and again.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void ShuffledLossyArrivalsAreHandedOverOnceInIdOrderWithTheirOwnBytes(int seed)
    {
        const int Ids = 3000;
        // The seed fixes sizes, losses, order and clock steps together, so a failing seed can be
        // replayed. Adding or removing one draw changes everything drawn after it.
        var random = new Random(seed);
        var server = Accepted();
        var delivered = new List<(int Id, byte[] Bytes)>();
        server.DataReceived += e =>
        {
            var message = e.Message;
            // The bytes are copied out before Recycle, since the array behind the message may be
            // filled with another message afterwards.
            byte[] bytes = message.Buffer.AsSpan(message.Offset, message.Length).ToArray();
            delivered.Add(((bytes[0] << 8) | bytes[1], bytes));
            message.Recycle();
        };

        var arrivals = new List<(double At, byte[] Datagram)>();
        var expected = new List<(int Id, byte[] Bytes)>();
        for (int id = 1; id <= Ids; id++)
        {
            byte[] datagram;
            if (random.Next(10) == 0)
            {
                // About one id in ten is a ping. It is left out of the expected list, but its id
                // must still arrive for later messages to pass.
                datagram = [12, (byte)(id >> 8), (byte)id];
            }
            else
            {
                // Lengths start at 2 because the first two payload bytes repeat the id, which lets
                // the checks tell which message the bytes belong to.
                int length = random.Next(20) switch
                {
                    0 => random.Next(2049, 2300),
                    1 => random.Next(257, 2049),
                    < 5 => random.Next(33, 257),
                    _ => random.Next(2, 33),
                };
                byte[] payload = new byte[length];
                random.NextBytes(payload);
                payload[0] = (byte)(id >> 8);
                payload[1] = (byte)id;
                expected.Add((id, payload));
                datagram = [1, (byte)(id >> 8), (byte)id, .. payload];
            }

            // These times only set the order of arrival; the clock does not follow them.
            // Neighbours are mixed within about 30 places, and a lost datagram lands up to 3 x 399
            // places later.
            double at = id + random.Next(30);
            if (random.Next(5) == 0)
            {
                // Lost, perhaps more than once, and resent later.
                at += random.Next(50, 400) * (1 + random.Next(3));
            }

            arrivals.Add((at, datagram));
            if (random.Next(20) == 0)
            {
                arrivals.Add((at + random.Next(1, 500), datagram));
            }
        }

        foreach (var (_, datagram) in arrivals.OrderBy(a => a.At))
        {
            server.Receive(datagram);
            // The clock gains 1 ms for about one arrival in ten, a few hundred milliseconds in
            // all, which stays well within even the short wait of 3000 ms.
            if (random.Next(10) == 0)
            {
                _clock.Advance(1);
            }
        }

        // Ids are compared first, so a loss, a repeat or a wrong order shows up before the byte
        // comparison and the loop can index both lists alike.
        Assert.Equal(expected.Select(e => e.Id), delivered.Select(d => d.Id));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Bytes, delivered[i].Bytes);
        }

        Assert.Equal(0, server.HeldCount);
    }

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            seeds.Add(seed);
        }

        return seeds;
    }

    [Fact]
    public void IdMoreThanHalfTheRangeAheadIsADuplicateButStillAcknowledged()
    {
        var server = Accepted();
        var delivered = CollectReliable(server);
        for (byte id = 1; id <= 5; id++)
        {
            server.Receive([1, 0, id, id]);
        }

        // Ids are compared around the 16-bit circle: 40000 is 39995 ahead of 5, more than 32768,
        // so it counts as an old id lying 25541 behind.
        server.Receive([1, 40000 >> 8, 40000 & 0xFF, 0x40]);
        Assert.Equal(["01", "02", "03", "04", "05"], delivered);
        // The reply carries the id that was received, not the newest one, so the sender can settle
        // exactly that datagram.
        Assert.Equal(0x0A, server.Sent[^1][0]);
        Assert.Equal(40000, (server.Sent[^1][1] << 8) | server.Sent[^1][2]);
    }

    [Fact]
    public void IdAfterTheWrapIsNewAndMarksTheIdsBetweenMissing()
    {
        var server = Accepted();
        var delivered = CollectReliable(server);
        // Each step stays below half the range so that it counts as forward: 0 to 32767, then to
        // 65534, both 32767 ahead, then 4 ahead across the wrap to 2.
        server.Receive([1, 0x7F, 0xFF, 1]);
        server.Receive([1, 0xFF, 0xFE, 2]);
        server.Receive([1, 0x00, 0x02, 3]);

        Assert.True(server.IsMissing(65535));
        Assert.True(server.IsMissing(0));
        Assert.True(server.IsMissing(1));
        Assert.False(server.IsMissing(2));

        // Jumps this long leave gaps no resend fills; once given up, everything that arrived is handed over once.
        _clock.Advance(10_000);
        // Time alone releases nothing; an arrival is needed to trigger the check, and a ping
        // provides one without adding a message to the list.
        server.Receive([12, 0x00, 0x03]);
        // Order() sorts the list first, so this checks that each message came through once and not
        // the sequence in which they came.
        Assert.Equal(["01", "02", "03"], delivered.Order());
        Assert.Equal(0, server.HeldCount);
    }

    /// <summary>
    /// A missing mark that outlived half a round of ids would make a new message with the same
    /// number look like a late old one. The test runs the ids once around to show that the mark is
    /// gone and the normal duplicate check applies.
    /// </summary>
    [Fact]
    public void AnIdLeftMissingBeforeTheWrapIsNeverDeliveredTwiceAfterIt()
    {
        var server = Accepted();
        int deliveredFive = 0;
        server.DataReceived += e =>
        {
            if (e.Message.Buffer[2] == 5 && e.Message.Buffer[1] == 0)
            {
                deliveredFive++;
            }

            e.Message.Recycle();
        };

        // Id 5 (a lost ping, say) never arrives in the first round of ids; in the second round it arrives, then again.
        for (int i = 1; i <= 65536 + 4; i++)
        {
            ushort id = (ushort)i;
            if (id != 5)
            {
                server.Receive([1, (byte)(id >> 8), (byte)id]);
            }
        }

        // Id 5 was marked missing in the first round and dropped once it fell half the range
        // behind, so the first arrival below counts as new and the second as a repeat.
        Assert.False(server.IsMissing(5));
        server.Receive([1, 0, 5]);
        server.Receive([1, 0, 5]);
        Assert.Equal(1, deliveredFive);
    }

    [Fact]
    public void MissingIdsFallingHalfTheRangeBehindArePruned()
    {
        var server = Accepted();
        server.Receive([1, 0, 10]);
        Assert.True(server.IsMissing(9));
        // The newest id is now 32776, which puts 9 exactly 32767 behind, the greatest distance at
        // which a missing id is still remembered.
        server.Receive([1, (10 + 32766) >> 8, (10 + 32766) & 0xFF]);
        Assert.True(server.IsMissing(9));
        Assert.True(server.IsMissing(11));
        // The newest id moves to 32778. Id 9 is now 32769 behind and forgotten, 11 is 32767 behind
        // and kept, and 32777, just skipped, becomes missing.
        server.Receive([1, (10 + 32768) >> 8, (10 + 32768) & 0xFF]);
        Assert.False(server.IsMissing(9));
        Assert.False(server.IsMissing(10));
        Assert.True(server.IsMissing(11));
        Assert.True(server.IsMissing(10 + 32767));
    }

    /// <summary>
    /// Mask 03 has bits 0 and 1 set, so an acknowledgement of 10 also settles 9 and 8. With three
    /// or five bytes there is no valid mask and only the id itself counts. The last case checks
    /// that predecessors run below zero to 65535 without harm.
    /// </summary>
    [Theory]
    [InlineData("0A 000A 03", new ushort[] { 10, 9, 8 })]
    [InlineData("0A 000A 03 00", new ushort[] { 10 })]
    [InlineData("0A 000A", new ushort[] { 10 })]
    [InlineData("0A 0002 FF", new ushort[] { 2, 1, 0, 65535, 65534, 65533, 65532, 65531, 65530 })]
    public void AcknowledgementConfirmsItsIdAndMaskedPredecessorsOnlyWhenFourBytes(string ack, ushort[] confirmed)
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();
        // Set only after connecting: had the hello been lost too, Send would refuse. From here on
        // the 12 messages with ids 2 to 13 stay outstanding.
        client.DropOutgoing = _ => true;
        var writer = MessageWriter.Get(SendOption.Reliable);
        var ids = new List<ushort>();
        for (int i = 0; i < 12; i++)
        {
            client.Send(writer);
            ids.Add((ushort)(2 + i));
        }

        writer.Recycle();
        int before = client.OutstandingReliableCount;
        int acksBefore = client.Statistics.ReliableMessagesReceived;
        client.Receive(Hex.Bytes(ack));
        // Confirmed ids that were never outstanding must change nothing. For 0002 FF only id 2 is
        // in the list, so the count drops by one although nine ids are named.
        int confirmedOutstanding = confirmed.Count(ids.Contains);
        Assert.Equal(before - confirmedOutstanding, client.OutstandingReliableCount);
        // An acknowledgement is itself counted among the reliable messages received.
        Assert.Equal(acksBefore + 1, client.Statistics.ReliableMessagesReceived);
        _ = server;
    }

    [Fact]
    public void RoundTripEstimateMovesBySeventyThirtyAndNeverFallsBelowFifty()
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();
        // The hello was answered in 0 ms, so the starting 500 becomes 0.7 x 500 + 0.3 x 0 = 350.
        Assert.Equal(350f, client.AveragePingMs, 3);
        server.HoldOutgoing = true;

        var writer = MessageWriter.Get(SendOption.Reliable);
        // A second client takes over the same server so that its first round trip can be timed.
        // Its hello repeats id 1, which the server has already seen, and works because repeats are
        // acknowledged too.
        var fresh = new MemoryConnection(_clock) { Peer = server };
        server.Peer = fresh;
        fresh.ConnectAsync();
        Assert.Equal(500f, fresh.AveragePingMs);
        _clock.Advance(120);
        server.DeliverHeld();
        // The held acknowledgement arrives after 120 ms: 0.7 x 500 + 0.3 x 120 = 386.
        Assert.Equal(386f, fresh.AveragePingMs, 3);

        server.HoldOutgoing = false;
        for (int i = 0; i < 20; i++)
        {
            fresh.Send(writer);
        }

        // Each instant acknowledgement multiplies the estimate by 0.7; from 386 the sixth would
        // give about 45, so the floor of 50 applies from there on.
        Assert.Equal(50f, fresh.AveragePingMs);
        writer.Recycle();
    }

    /// <summary>
    /// The times are milliseconds since the hello was first sent, not gaps between resends: the
    /// defaults 300, 900, 1900 mean waits of 300, 600 and 1000. The last number is when the
    /// connection gives up.
    /// </summary>
    public static TheoryData<string, int[], int> ResendSchedules => new()
    {
        { "defaults", [300, 900, 1900, 2900, 3900, 4900], 5000 },
        { "game connection", [300, 660, 1452, 2452, 3452, 4452, 5452, 6452, 7452], 7500 },
        { "local server connection", [300, 750, 1750, 2750, 3750, 4750, 5750], 6000 },
        { "announcement request", [1000, 2000, 3000, 4000], 5000 },
    };

    [Theory]
    [MemberData(nameof(ResendSchedules))]
    public void ResendsFallDueOnScheduleAndTheConnectionEndsAtTheTimeout(string owner, int[] resendTimes, int endTime)
    {
        var timings = owner switch
        {
            "defaults" => UdpConnectionTimings.Defaults,
            "game connection" => UdpConnectionTimings.GameConnection,
            "local server connection" => UdpConnectionTimings.LocalServerConnection,
            _ => UdpConnectionTimings.AnnouncementRequest,
        };
        var client = new MemoryConnection(_clock);
        var server = new MemoryConnection(_clock) { Peer = client };
        client.Peer = server;
        timings.ApplyTo(client);
        // The server is accepted by hand because the hello never reaches it, yet it has to answer
        // the client's pings.
        server.Accept();

        // Only data is lost: pings and their acknowledgements keep the connection otherwise alive.
        client.DropOutgoing = d => d[0] == 8;
        string? reason = null;
        long endedAt = -1;
        client.Disconnected += (_, e) =>
        {
            reason = e.Reason;
            endedAt = _clock.ElapsedMilliseconds;
        };
        client.ConnectAsync();

        var resentAt = new List<int>();
        // Steps of 1 ms give each resend its exact time. The extra 100 ms let a connection that
        // ends too late fail on the time comparison instead of looking as if it never ended.
        for (int t = 1; t <= endTime + 100 && endedAt < 0; t++)
        {
            _clock.Advance(1);
            if (client.Pump() == 1)
            {
                resentAt.Add(t);
            }
        }

        Assert.Equal(resendTimes, resentAt);
        // The clock was at zero when the hello was sent, so the absolute time of the event equals
        // the time waited.
        Assert.Equal(endTime, endedAt);
        Assert.Equal($"Reliable packet 1 (size=4) was not ack'd after {endTime}ms ({resendTimes.Length} resends)", reason);
        Assert.Equal(resendTimes.Length, client.Statistics.MessagesResent);
        Assert.Equal(ConnectionState.NotConnected, client.State);
    }

    [Fact]
    public void ResendLimitEndsTheConnectionAfterTooManyResends()
    {
        // The default schedule resends at 300, 900 and 1900 ms. With a limit of 2 the third
        // attempt ends the connection at 1900 ms, well before the 5000 ms timeout could, and the
        // message counts that attempt.
        var client = new MemoryConnection(_clock) { ResendLimit = 2, DropOutgoing = _ => true };
        string? reason = null;
        client.Disconnected += (_, e) => reason = e.Reason;
        client.ConnectAsync();
        for (int t = 0; t < 3000 && reason == null; t++)
        {
            _clock.Advance(1);
            client.Pump();
        }

        Assert.Equal("Reliable packet 1 (size=4) was not ack'd after 3 resends (1900ms)", reason);
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(1000)]
    public void SixUnansweredPingsThenTheSeventhTickEndsTheConnection(int interval)
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.KeepAliveInterval = interval;
        client.ConnectAsync();
        // The server still receives the pings but its answers are lost; dropping them earlier
        // would also have lost the answer to the hello.
        server.DropOutgoing = _ => true;
        string? reason = null;
        long endedAt = -1;
        client.Disconnected += (_, e) =>
        {
            reason = e.Reason;
            endedAt = _clock.ElapsedMilliseconds;
        };

        // Ticks one to six each send a ping. At 1500 ms the sixth falls at 9000 and the seventh is
        // due at 10500, so this stops 1 ms before the end.
        _clock.Advance(interval * 7 - 1);
        Assert.Null(reason);
        Assert.Equal(6, client.Sent.Count(d => d[0] == 12));
        // Pings continue the sequence after hello id 1.
        Assert.Equal(["0C0002", "0C0003"], client.Sent.Where(d => d[0] == 12).Take(2).Select(d => Hex.Of(d)));
        _clock.Advance(1);
        Assert.Equal("Sent 6 pings that remote has not responded to.", reason);
        Assert.Equal(interval * 7, endedAt);
        Assert.Equal(0x09, client.Sent[^1][0]);
        // A timer left running would keep firing on a connection that has ended.
        Assert.Equal(0, _clock.ActiveTimerCount);
    }

    [Fact]
    public void AcknowledgedPingsKeepTheConnectionAliveAndReliableSendsPostponeTheTick()
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();
        _clock.Advance(1500 * 20);
        Assert.Equal(ConnectionState.Connected, client.State);
        Assert.Equal(20, server.Statistics.PingMessagesReceived);

        client.ClearSent();
        var writer = MessageWriter.Get(SendOption.Reliable);
        _clock.Advance(1000);
        client.Send(writer);
        // The send at 1000 ms restarts the interval, so the ping is due 1500 ms after it. Without
        // the restart it would have gone out after 500 ms and this check would fail.
        _clock.Advance(1499);
        Assert.DoesNotContain(client.Sent, d => d[0] == 12);
        _clock.Advance(1);
        Assert.Contains(client.Sent, d => d[0] == 12);
        writer.Recycle();
    }

    [Theory]
    [InlineData("09", "")]
    [InlineData("09 0100 05 AA", "010005AA")]
    public void PeersDisconnectGivesItsPayloadAndReasonOnce(string datagram, string payload)
    {
        var server = Accepted();
        var seen = new List<(string Reason, string Payload)>();
        // The event carries a message even when the peer sent no payload; it is then empty and not
        // null.
        server.Disconnected += (_, e) => seen.Add((e.Reason, Hex.Of(e.Message!.Buffer.AsSpan(e.Message.Offset, e.Message.Length))));
        server.Receive(Hex.Bytes(datagram));
        server.Receive(Hex.Bytes(datagram));
        server.Disconnect("later");

        Assert.Equal([("The remote sent a disconnect request", payload)], seen);
        Assert.Equal(ConnectionState.NotConnected, server.State);
        // One bare 09 answers the first request. The repeated request and the later Disconnect
        // find the connection closed and send nothing more.
        Assert.Equal(["09"], server.Sent.Select(s => Hex.Of(s)));
    }

    [Fact]
    public void OwnersDisconnectSendsPayloadOnceAndRaisesOnce()
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();
        var reasons = new List<string>();
        var serverReasons = new List<string>();
        // The owner supplied the payload itself, so its own event has no message; only the peer's
        // event carries one.
        client.Disconnected += (_, e) => reasons.Add(e.Reason + (e.Message == null ? "" : "+msg"));
        server.Disconnected += (_, e) => serverReasons.Add(e.Reason);
        client.ClearSent();

        var writer = MessageWriter.Get(SendOption.None);
        writer.StartMessage(1);
        writer.Write((byte)2);
        writer.EndMessage();
        client.Disconnect("bye", writer);
        client.Disconnect("again", writer);
        writer.Recycle();

        // The writer's kind byte is replaced by 09 and the rest goes out as written: length 0100
        // with the low byte first, tag 01, data 02. The second call sends nothing.
        Assert.Equal(["09010001" + "02"], client.Sent.Select(s => Hex.Of(s)));
        Assert.Equal(["bye"], reasons);
        Assert.Equal(["The remote sent a disconnect request"], serverReasons);
        Assert.Equal(0, _clock.ActiveTimerCount);
    }

    /// <summary>
    /// The writer is checked before any state changes, so a caller that catches the exception still
    /// has a working connection.
    /// </summary>
    [Fact]
    public void ReliableDisconnectPayloadIsRefusedAndTheConnectionLives()
    {
        var (client, _) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.Write((byte)1);
        var error = Assert.Throws<ArgumentException>(() => client.Disconnect("bye", writer));
        Assert.StartsWith("Disconnect messages can only be unreliable.", error.Message);
        Assert.Equal(ConnectionState.Connected, client.State);
        writer.Recycle();
    }

    [Fact]
    public void UnknownKindIsUnreliableDataAfterTheKindByte()
    {
        var server = Accepted();
        string? seen = null;
        SendOption? option = null;
        server.DataReceived += e =>
        {
            seen = Hex.Of(e.Message.Buffer.AsSpan(e.Message.Offset, e.Message.Length));
            option = e.SendOption;
            Assert.Equal(0, e.Message.Position);
            e.Message.Recycle();
        };
        // Kind 03 has no meaning here, so no id is read: everything after the first byte is
        // payload, and the subscriber sees SendOption.None.
        server.Receive(Hex.Bytes("03 0100 07 AA"));
        Assert.Equal("010007AA", seen);
        Assert.Equal(SendOption.None, option);
    }

    /// <summary>
    /// Reliable data, acknowledgements, pings and hellos each need a kind byte and two id bytes.
    /// Replying to less would mean acknowledging an id that was not fully received.
    /// </summary>
    [Theory]
    [InlineData("01")]
    [InlineData("01 00")]
    [InlineData("0A 00")]
    [InlineData("0C")]
    [InlineData("08 00")]
    public void DatagramShorterThanItsHeaderIsDroppedWithoutReply(string datagram)
    {
        var server = Accepted();
        int delivered = 0;
        server.DataReceived += e =>
        {
            delivered++;
            e.Message.Recycle();
        };
        server.Receive(Hex.Bytes(datagram));
        Assert.Equal(0, delivered);
        Assert.Empty(server.Sent);
        Assert.Equal(ConnectionState.Connected, server.State);
    }

    [Fact]
    public void FaultySubscriberDoesNotStopTheOthersOrTheConnection()
    {
        var server = Accepted();
        int second = 0;
        // The throwing handler is added first, so the counter rises only if each subscriber is
        // called separately from the failure of the one before.
        server.DataReceived += _ => throw new InvalidOperationException("subscriber fault");
        server.DataReceived += e => second++;
        server.Disconnected += (_, _) => throw new InvalidOperationException("subscriber fault");
        server.Receive(Hex.Bytes("01 0001 00"));
        server.Receive(Hex.Bytes("00 11"));
        Assert.Equal(2, second);
        server.Receive(Hex.Bytes("09"));
        // The connection must finish closing even though the Disconnected handler throws.
        Assert.Equal(ConnectionState.NotConnected, server.State);
    }

    [Fact]
    public void DisposeRecyclesOutstandingWithoutRunningTheirCallbacksAndStopsResending()
    {
        var client = new MemoryConnection(_clock) { DropOutgoing = _ => true };
        client.ConnectAsync();
        Assert.Equal(1, client.OutstandingReliableCount);
        client.Dispose();
        Assert.Equal(0, client.OutstandingReliableCount);
        // Goes far past every default resend time and the 5000 ms timeout, so Pump would have had
        // work to do if the hello were still tracked.
        _clock.Advance(10_000);
        Assert.Equal(0, client.Pump());
        Assert.Equal(ConnectionState.NotConnected, client.State);
    }

    [Fact]
    public void InternalDisconnectCarriesTheOwnersPayloadAndRecyclesIt()
    {
        // Everything but the disconnect datagram is lost, so the hello runs into its timeout.
        var client = new MemoryConnection(_clock) { DropOutgoing = d => d[0] != 9 };
        var payload = MessageWriter.Get(SendOption.None);
        payload.Write((byte)0x2A);
        // The payload is returned for one error only, so finding it in the last datagram also
        // proves which error was reported.
        client.OnInternalDisconnect = error => error == PelluxInternalErrors.ReliablePacketWithoutResponse ? payload : null;
        client.ConnectAsync();
        // Reaches the default timeout of 5000 ms, while unanswered pings would need seven ticks of
        // 1500 ms, so the missing acknowledgement ends the connection first.
        for (int t = 0; t < 5001; t++)
        {
            _clock.Advance(1);
            client.Pump();
        }

        Assert.Equal("092A", Hex.Of(client.Sent[^1]));
        // The connection takes over the writer it was given; a length of zero shows that it was
        // recycled, so the hook must not hand out a writer it still needs.
        Assert.Equal(0, payload.Length);
    }

    [Fact]
    public void SeventyThousandReliableMessagesOverLossAndLateAcksCrossTheWrapExactlyOnce()
    {
        var (client, server) = MemoryConnection.CreatePair(_clock);
        client.ConnectAsync();
        // Both directions draw their losses from this one seeded generator, which makes the whole
        // run repeatable.
        var random = new Random(70);
        client.DropOutgoing = _ => random.NextDouble() < 0.1;
        server.HoldOutgoing = true;
        server.DropOutgoing = _ => random.NextDouble() < 0.1;
        var seen = new HashSet<int>();
        int duplicates = 0;
        server.DataReceived += e =>
        {
            // Add returns false for a value already present. The payload is the loop counter and
            // not the id, because ids repeat after 65536 messages and could not reveal a
            // duplicate.
            if (!seen.Add(e.Message.ReadInt32()))
            {
                duplicates++;
            }

            e.Message.Recycle();
        };

        const int Total = 70_000;
        var writer = MessageWriter.Get(SendOption.Reliable);
        for (int i = 0; i < Total; i++)
        {
            writer.Clear(SendOption.Reliable);
            writer.Write(i);
            client.Send(writer);
            if (i % 50 == 49)
            {
                // Acknowledgements come late, in batches, and some are lost.
                _clock.Advance(20);
                server.DeliverHeld();
                client.Pump();
            }
        }

        writer.Recycle();
        server.HoldOutgoing = false;

        // Messages behind the id of a lost keep-alive ping wait until that gap is given up, on a later arrival.
        for (int t = 0; t < 1000 && (client.OutstandingReliableCount > 0 || server.HeldCount > 0); t++)
        {
            _clock.Advance(10);
            server.DeliverHeld();
            client.Pump();
        }

        Assert.Equal(0, duplicates);
        Assert.Equal(Total, seen.Count);
        Assert.Equal(ConnectionState.Connected, client.State);
    }

    // Round trips of no time bring the estimate down to its floor of 50 ms.
    private static void SettleRoundTrip(MemoryConnection connection)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        for (int i = 1; i <= 20; i++)
        {
            connection.Send(writer);
            connection.Receive([10, (byte)(i >> 8), (byte)i, 0xFF]);
        }

        writer.Recycle();
        Assert.Equal(50f, connection.AveragePingMs);
        // Removes these sends from the record so that the caller's checks see only its own
        // traffic.
        connection.ClearSent();
    }

    /// <summary>
    /// Gives a connected receiver without a hello, so id 1 is still free for the first data
    /// message. It has no peer: its replies only collect in Sent.
    /// </summary>
    private MemoryConnection Accepted()
    {
        var server = new MemoryConnection(_clock);
        server.Accept();
        return server;
    }

    /// <summary>
    /// Returns the list at once and fills it as messages arrive. Unreliable messages are recorded
    /// as well, which the gap tests rely on to see both kinds in one order.
    /// </summary>
    private static List<string> CollectReliable(MemoryConnection connection)
    {
        var delivered = new List<string>();
        connection.DataReceived += e =>
        {
            delivered.Add(Hex.Of(e.Message.Buffer.AsSpan(e.Message.Offset, e.Message.Length)));
            e.Message.Recycle();
        };
        return delivered;
    }
}
