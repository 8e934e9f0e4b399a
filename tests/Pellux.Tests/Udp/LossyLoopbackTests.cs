/*
 * Runs two client connections against each other over loopback sockets, with a relay between them
 * that can drop, duplicate, delay or cut datagrams, and checks what each side hands over. A test
 * builds the relay, then a Pair, which connects both ends through it and drives their resends on
 * its own thread until disposed. SendNumbered or SendOne puts a number into each message, and a
 * Tally or Sequence subscribed at the receiver records it: Tally tells distinct from repeated,
 * Sequence keeps the order. Both recorders lock, since handlers can run beside the test thread.
 */
using System.Net;
using Pellux.Testing;
using Pellux.Udp;

namespace Pellux.Tests.Udp;

/// <summary>Two client connections talking to each other over real loopback sockets through a lossy relay.</summary>
public sealed class LossyLoopbackTests
{
    [Fact]
    public void TenThousandReliableMessagesEachWayArriveExactlyOnceThroughLossAndDuplication()
    {
        using var relay = new LossyRelay(new LossyRelayOptions { Seed = 10, DropChance = 0.1, DuplicateChance = 0.05, DelayChance = 0.05, MaxDelayMs = 15 });
        using var pair = new Pair(relay);
        // Both directions use the numbers 0 to 9,999, so each receiver has its own tally; a shared
        // one would count the second direction as duplicates.
        var toB = new Tally();
        var toA = new Tally();
        pair.B.DataReceived += toB.Count;
        pair.A.DataReceived += toA.Count;

        const int Total = 10_000;
        // A failure on a sending thread is carried to the test's: thrown there, it would end the whole test run.
        Exception? failure = null;
        void Send(TellurUdpClientConnection from)
        {
            try
            {
                SendNumbered(from, Total, SendOption.Reliable);
            }
            catch (Exception ex)
            {
                // Both senders can fail, and only the first exception is kept. The joins below
                // make sure the write is visible before the test reads it.
                Interlocked.CompareExchange(ref failure, ex, null);
            }
        }

        var sendToB = new Thread(() => Send(pair.A));
        var sendToA = new Thread(() => Send(pair.B));
        sendToB.Start();
        sendToA.Start();
        sendToB.Join();
        sendToA.Join();
        if (failure != null)
        {
            // Rethrows with the stack trace from the sending thread, which a plain throw would
            // replace.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        WaitFor.Condition(() => toB.Distinct == Total && toA.Distinct == Total, $"all {Total} messages arrived each way (got {toB.Distinct} and {toA.Distinct})", TimeSpan.FromSeconds(30));
        Assert.Equal(0, toB.Duplicates);
        Assert.Equal(0, toA.Duplicates);
        // Without any loss or copies the zero duplicates above would prove nothing, so the relay
        // must have done both.
        Assert.True(relay.Dropped > 0 && relay.Duplicated > 0, "the relay neither dropped nor duplicated anything");
        Assert.Equal(ConnectionState.Connected, pair.A.State);
        Assert.Equal(ConnectionState.Connected, pair.B.State);
    }

    [Fact]
    public void SeventyThousandMessagesCrossTheIdWrapWithLossAndLateAcksAndNothingTwice()
    {
        using var relay = new LossyRelay(new LossyRelayOptions { Seed = 70, DropChance = 0.05, DuplicateChance = 0.02, DelayChance = 0.2, MaxDelayMs = 25 });
        using var pair = new Pair(relay);
        var toB = new Tally();
        pair.B.DataReceived += toB.Count;

        // Ids are 16 bits wide, 65,536 values, so 70,000 messages run at least 4,464 past a full
        // round and reuse ids. A receiver that took a reused id for a repeat would swallow a
        // message, and the wait below would time out.
        const int Total = 70_000;
        SendNumbered(pair.A, Total, SendOption.Reliable);

        WaitFor.Condition(() => toB.Distinct == Total, $"all {Total} messages arrived (got {toB.Distinct})", TimeSpan.FromSeconds(60));
        Assert.Equal(0, toB.Duplicates);
        // The last message can arrive before its acknowledgement is back through the relay, so the
        // sender's count is waited for, not asserted at once.
        WaitFor.Condition(() => pair.A.OutstandingReliableCount == 0, "every message was acknowledged");
        Assert.True(pair.A.Statistics.MessagesResent > 0, "nothing was resent, so the loss never bit");
    }

    [Fact]
    public void UnreliableMessagesArriveAtMostOnce()
    {
        using var relay = new LossyRelay(new LossyRelayOptions { Seed = 3, DropChance = 0.1, DelayChance = 0.1, MaxDelayMs = 10 });
        using var pair = new Pair(relay);
        var toB = new Tally();
        pair.B.DataReceived += toB.Count;

        const int Total = 5_000;
        SendNumbered(pair.A, Total, SendOption.None);

        // The last reliable message comes behind the unreliable ones, so its arrival means they have settled.
        var writer = MessageWriter.Get(SendOption.Reliable);
        // A bare number without the frame the others have; Tally.Count tells them apart by length.
        // -1 lies outside 0 to 4,999, so it can't stand in for a lost number.
        writer.Write(-1);
        pair.A.Send(writer);
        writer.Recycle();
        WaitFor.Condition(() => toB.Seen(-1), "the closing reliable message arrived");
        Thread.Sleep(50);

        Assert.Equal(0, toB.Duplicates);
        // The closing -1 is counted too, so 5,001 distinct values would mean no loss at all. The
        // lower bound of 2,500 leaves wide room around a drop chance of 10%.
        Assert.InRange(toB.Distinct, Total / 2, Total + 1);
        Assert.True(toB.Distinct < Total + 1, "no unreliable message was lost, so the relay did nothing");
    }

    // The second row crosses the 16-bit id wrap.
    [Theory]
    [InlineData(21, 0.1, 5_000)]
    [InlineData(22, 0.1, 66_000)]
    public void ReliableMessagesThroughDropsAndReorderingArriveOnceEachAndInOrder(int seed, double drop, int total)
    {
        using var relay = new LossyRelay(new LossyRelayOptions { Seed = seed, DropChance = drop, DuplicateChance = 0.02, DelayChance = 0.2, MaxDelayMs = 40 });

        // Tens of thousands of sends make a datagram lost five or six times over likely on a loaded machine, whose
        // doubling resend delays then pass the default 5 s; this test is about order, not about giving up.
        using var pair = new Pair(relay, disconnectTimeout: 30_000);
        var toB = new Sequence();
        pair.B.DataReceived += toB.Record;

        SendNumbered(pair.A, total, SendOption.Reliable);

        // Waits for at least the total: a duplicate takes the count past it, and an equality test
        // could miss that moment between two polls. The pause that follows is longer than the
        // relay's 40 ms delay, so a late copy can still show up in the comparison.
        WaitFor.Condition(() => toB.Count >= total, $"all {total} messages arrived (got {toB.Count})", TimeSpan.FromSeconds(60));
        Thread.Sleep(50);
        Assert.Equal(Enumerable.Range(0, total), toB.Values);
        Assert.True(pair.A.Statistics.MessagesResent > 0 && relay.DelayedCount > 0, "neither loss nor reordering bit");
        Assert.Equal(0, pair.B.HeldCount);
    }

    [Fact]
    public void UnreliableMessagesGoOnAtOnceWhileReliableOnesWaitForAGap()
    {
        using var relay = new LossyRelay(new LossyRelayOptions());
        using var pair = new Pair(relay);
        var reliable = new Sequence();
        var unreliable = new Sequence();
        pair.B.DataReceived += e => (e.SendOption == SendOption.Reliable ? reliable : unreliable).Record(e);

        // The relay's predicate may read this on another thread, hence the Volatile access. The
        // cut is set only after the pair has connected, so the handshake passes.
        int cutting = 1;
        relay.Cut = d => Volatile.Read(ref cutting) == 1 && CarriesNumber(d, SendOption.Reliable, 0);
        SendOne(pair.A, SendOption.Reliable, 0);
        SendOne(pair.A, SendOption.Reliable, 1);
        SendOne(pair.A, SendOption.None, 100);

        WaitFor.Condition(() => unreliable.Count == 1, "the unreliable message arrived");
        // Message 1 has reached B without message 0, so it is held, not delivered. 100 was handed
        // over because an unreliable message has no place in that order to wait for.
        WaitFor.Condition(() => pair.B.HeldCount == 1, "the reliable message behind the gap was held");
        Assert.Empty(reliable.Values);

        Volatile.Write(ref cutting, 0);
        WaitFor.Condition(() => reliable.Count == 2, "the resent message filled the gap");
        Assert.Equal([0, 1], reliable.Values);
        Assert.Equal([100], unreliable.Values);
    }

    [Fact]
    public void AGapThatNeverFillsEndsTheConnectionByTheSendersTimeOutWithTheHoldBounded()
    {
        using var relay = new LossyRelay(new LossyRelayOptions());
        using var pair = new Pair(relay);
        // Only A's limit is shortened, so it is A that gives up on message 0, and its reason names
        // the unacknowledged packet.
        pair.A.DisconnectTimeout = 2500;
        var toB = new Sequence();
        pair.B.DataReceived += toB.Record;
        string? reasonA = null;
        bool endedB = false;
        pair.A.Disconnected += (_, e) => reasonA = e.Reason;
        pair.B.Disconnected += (_, _) => endedB = true;

        relay.Cut = d => CarriesNumber(d, SendOption.Reliable, 0);
        const int Behind = 2_000;
        // Sends 0 to 2,000. Number 0 is cut on its resends as well, which leaves 2,000 messages
        // waiting behind it at B.
        SendNumbered(pair.A, Behind + 1, SendOption.Reliable);

        WaitFor.Condition(() => Volatile.Read(ref endedB) && reasonA != null, "both ends ended");
        Assert.StartsWith("Reliable packet", reasonA);
        Assert.Contains("was not ack'd", reasonA);
        // Held: the messages behind the gap and the keep-alive pings after them, nothing more, and none left over
        // once the end has run its course (the handlers hear of it before the connection lets go of its hold).
        Assert.InRange(pair.B.MostHeld, Behind, Behind + 5);
        WaitFor.Condition(() => pair.B.HeldCount == 0, "the ended connection let go of what it held");
        Assert.DoesNotContain(0, toB.Values);
    }

    // The datagram SendOne and SendNumbered build: kind, id, then one message of tag 1 holding the number.
    private static bool CarriesNumber(byte[] datagram, SendOption option, int number)
    {
        // The frame is 2 bytes of length, 1 of tag and 4 of number, 7 in all. A reliable datagram
        // is therefore 10 bytes with the number at offset 6, an unreliable one 8 bytes with it at
        // offset 4. The length is tested first, so a shorter datagram such as an empty one is
        // never indexed.
        int header = option == SendOption.Reliable ? 3 : 1;
        return datagram.Length == header + 7 && datagram[0] == (byte)option && BitConverter.ToInt32(datagram, header + 3) == number;
    }

    private static void SendOne(TellurUdpClientConnection connection, SendOption option, int number)
    {
        var writer = MessageWriter.Get(option);
        writer.StartMessage(1);
        writer.Write(number);
        writer.EndMessage();
        connection.Send(writer);
        writer.Recycle();
    }

    /// <summary>
    /// Sends 0 to total - 1, one number per message, through a single writer that is cleared before
    /// each use. This relies on Send having finished with the writer's buffer when it returns.
    /// </summary>
    private static void SendNumbered(TellurUdpClientConnection connection, int total, SendOption option)
    {
        var writer = MessageWriter.Get(option);
        for (int i = 0; i < total; i++)
        {
            // Keep the ids in flight well inside half the id range, as any sender must; a game sends far slower.
            if (option == SendOption.Reliable && i % 50 == 0)
            {
                // Checked only before each block of 50, so the limit can be overshot: 1,999
                // outstanding passes, and 50 more sends can make it 2,049. Draining depends on the
                // peer's acknowledgements and the pair's resends, so a stalled connection fails
                // here, not in the caller's wait.
                WaitFor.Condition(
                    () => connection.OutstandingReliableCount < 2000 && connection.OutstandingIdSpan < 16_000,
                    "the outstanding reliable messages drained");
            }

            writer.Clear(option);
            writer.StartMessage(1);
            writer.Write(i);
            writer.EndMessage();
            connection.Send(writer);
        }

        writer.Recycle();
    }

    /// <summary>The numbers in the order they were handed over.</summary>
    private sealed class Sequence
    {
        private readonly List<int> _values = [];

        public int Count
        {
            get
            {
                lock (_values)
                {
                    return _values.Count;
                }
            }
        }

        public int[] Values
        {
            get
            {
                lock (_values)
                {
                    // Hands out a copy made under the lock, so an assertion can walk it while
                    // Record goes on adding.
                    return [.. _values];
                }
            }
        }

        public void Record(DataReceivedEventArgs e)
        {
            // The number is read before the recycle, after which the message may be reused for
            // another datagram.
            int value = e.Message.ReadMessage().ReadInt32();
            e.Message.Recycle();
            lock (_values)
            {
                _values.Add(value);
            }
        }
    }

    private sealed class Tally
    {
        private readonly HashSet<int> _seen = [];
        private int _duplicates;

        public int Distinct
        {
            get
            {
                lock (_seen)
                {
                    return _seen.Count;
                }
            }
        }

        public int Duplicates => Volatile.Read(ref _duplicates);

        public bool Seen(int value)
        {
            lock (_seen)
            {
                return _seen.Contains(value);
            }
        }

        public void Count(DataReceivedEventArgs e)
        {
            // A framed number takes 7 bytes, a bare one 4; the closing message of the unreliable
            // test is the bare kind.
            int value = e.Message.BytesRemaining >= 7 ? e.Message.ReadMessage().ReadInt32() : e.Message.ReadInt32();
            e.Message.Recycle();
            lock (_seen)
            {
                if (!_seen.Add(value))
                {
                    // Counts arrivals beyond the first, so a number seen three times adds two.
                    // Duplicates reads the field without the lock, hence the atomic write.
                    Interlocked.Increment(ref _duplicates);
                }
            }
        }
    }

    private sealed class Pair : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _pump;

        public Pair(LossyRelay relay, int? disconnectTimeout = null)
        {
            A = new TellurUdpClientConnection(Loopback(relay.EndPointA));
            B = new TellurUdpClientConnection(Loopback(relay.EndPointB));
            if (disconnectTimeout is { } timeout)
            {
                // Set before the pump starts, so its first check already uses this limit; null
                // leaves the connections' default in place.
                A.DisconnectTimeout = timeout;
                B.DisconnectTimeout = timeout;
            }

            _pump = new Thread(() =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    A.ResendPacketsIfNeeded();
                    B.ResendPacketsIfNeeded();
                    Thread.Sleep(5);
                }
            }) { IsBackground = true };
            // Runs before either side connects, because the relay may drop a hello or its
            // acknowledgement, and only a resend gets the handshake past that.
            _pump.Start();
            B.ConnectAsync();
            A.ConnectAsync();
            WaitFor.Condition(() => A.State == ConnectionState.Connected && B.State == ConnectionState.Connected, "both ends connected through the relay");
        }

        public TellurUdpClientConnection A { get; }

        public TellurUdpClientConnection B { get; }

        public void Dispose()
        {
            // The pump is stopped and joined first, so it can't call into a connection that is
            // already disposed.
            _stop.Cancel();
            _pump.Join();
            A.Dispose();
            B.Dispose();
        }

        private static IPEndPoint Loopback(IPEndPoint endPoint) => new(IPAddress.Loopback, endPoint.Port);
    }
}
