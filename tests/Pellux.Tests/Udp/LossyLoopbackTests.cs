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
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        WaitFor.Condition(() => toB.Distinct == Total && toA.Distinct == Total, $"all {Total} messages arrived each way (got {toB.Distinct} and {toA.Distinct})", TimeSpan.FromSeconds(30));
        Assert.Equal(0, toB.Duplicates);
        Assert.Equal(0, toA.Duplicates);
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

        const int Total = 70_000;
        SendNumbered(pair.A, Total, SendOption.Reliable);

        WaitFor.Condition(() => toB.Distinct == Total, $"all {Total} messages arrived (got {toB.Distinct})", TimeSpan.FromSeconds(60));
        Assert.Equal(0, toB.Duplicates);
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
        writer.Write(-1);
        pair.A.Send(writer);
        writer.Recycle();
        WaitFor.Condition(() => toB.Seen(-1), "the closing reliable message arrived");
        Thread.Sleep(50);

        Assert.Equal(0, toB.Duplicates);
        Assert.InRange(toB.Distinct, Total / 2, Total + 1);
        Assert.True(toB.Distinct < Total + 1, "no unreliable message was lost, so the relay did nothing");
    }

    private static void SendNumbered(TellurUdpClientConnection connection, int total, SendOption option)
    {
        var writer = MessageWriter.Get(option);
        for (int i = 0; i < total; i++)
        {
            // Keep the ids in flight well inside half the id range, as any sender must; a game sends far slower.
            if (option == SendOption.Reliable && i % 50 == 0)
            {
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
            int value = e.Message.BytesRemaining >= 7 ? e.Message.ReadMessage().ReadInt32() : e.Message.ReadInt32();
            e.Message.Recycle();
            lock (_seen)
            {
                if (!_seen.Add(value))
                {
                    Interlocked.Increment(ref _duplicates);
                }
            }
        }
    }

    private sealed class Pair : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _pump;

        public Pair(LossyRelay relay)
        {
            A = new TellurUdpClientConnection(Loopback(relay.EndPointA));
            B = new TellurUdpClientConnection(Loopback(relay.EndPointB));
            _pump = new Thread(() =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    A.ResendPacketsIfNeeded();
                    B.ResendPacketsIfNeeded();
                    Thread.Sleep(5);
                }
            }) { IsBackground = true };
            _pump.Start();
            B.ConnectAsync();
            A.ConnectAsync();
            WaitFor.Condition(() => A.State == ConnectionState.Connected && B.State == ConnectionState.Connected, "both ends connected through the relay");
        }

        public TellurUdpClientConnection A { get; }

        public TellurUdpClientConnection B { get; }

        public void Dispose()
        {
            _stop.Cancel();
            _pump.Join();
            A.Dispose();
            B.Dispose();
        }

        private static IPEndPoint Loopback(IPEndPoint endPoint) => new(IPAddress.Loopback, endPoint.Port);
    }
}
