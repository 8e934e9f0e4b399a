/*
 * Compares two networking libraries by driving both through the same TransportPair interface and
 * prints a table of medians with a bare-socket rate below it. Run loops over the runs and, for
 * each selected library, opens one pair directly for speed, allocations and latency, then a second
 * pair through a CountingRelay for wire traffic. The Measure methods send on the calling thread
 * and watch the pair's cumulative Delivered and Echoes counters, which the libraries' receive
 * callbacks advance, so targets are set relative to the current count. They also expect an idle
 * pair with Echo off, and leave it that way for the next one.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Benchmarks.Transport;

/// <summary>
/// Pellux and LiteNetLib side by side on loopback with the same work, each figure the median of several runs.
/// Run with <c>dotnet run -c Release --project bench/Quorvane.Benchmarks -- transport</c>.
/// </summary>
internal static class TransportBenchmark
{
    private const int PayloadBytes = 16;
    /// <summary>
    /// Sent before the throughput and wire streams are measured, so that start-up costs stay out of
    /// those figures.
    /// </summary>
    private const int WarmUpMessages = 5000;
    private const int WarmUpRoundTrips = 500;
    private const int WireMessages = 20000;
    private const int WireRoundTrips = 1000;
    private const int AllocationMessages = 100_000;

    // Both libraries hold the same number of messages in flight while allocations are counted, so neither is
    // measured while it grows a backlog.
    private const int AllocationWindow = PelluxPair.SendWindow;

    /// <summary>
    /// One array is shared by all sends, so building the payload never shows up in the allocation
    /// figures.
    /// </summary>
    private static readonly byte[] Payload = MakePayload();

    public static void Run(string[] args)
    {
        int runs = ReadOption(args, "--runs", 5);
        int messages = ReadOption(args, "--messages", 200_000);
        int roundTrips = ReadOption(args, "--round-trips", 10_000);
        // The name is compared without regard to case. One that matches neither library skips
        // both, and the table then shows NaN in both columns.
        int at = Array.IndexOf(args, "--library");
        string? only = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        var output = Console.Out;
        output.WriteLine($"Loopback, {PayloadBytes}-byte reliable messages; {runs} runs; {messages} messages one way; {roundTrips} round trips.");

        var throughput = new TransportFigure("Throughput (msg/s)", "N0");
        var median = new TransportFigure("Round trip median (us)", "F1");
        var p99 = new TransportFigure("Round trip p99 (us)", "F1");
        var senderAlloc = new TransportFigure("Sender alloc (B/msg)", "F2");
        var processAlloc = new TransportFigure("Process alloc (B/msg)", "F2");
        var streamBytes = new TransportFigure("Wire bytes/msg, stream", "F2");
        var streamDatagrams = new TransportFigure("Datagrams/msg, stream", "F3");
        var pingPongBytes = new TransportFigure("Wire bytes/msg, ping-pong", "F2");
        var ceiling = new List<double>();
        TransportFigure[] figures = [throughput, median, p99, senderAlloc, processAlloc, streamBytes, streamDatagrams, pingPongBytes];

        for (int run = 0; run < runs; run++)
        {
            // Alternating the order keeps a warm-up or a neighbour's load from favouring one library.
            (string Name, Func<TransportPair> Make)[] makers = run % 2 == 0
                ? [("Pellux", () => new PelluxPair()), ("LiteNetLib", () => new LiteNetLibPair())]
                : [("LiteNetLib", () => new LiteNetLibPair()), ("Pellux", () => new PelluxPair())];
            Collect();
            // Measured once per run whatever --library says, with Pellux's window of 1024, so that
            // it bounds the same pattern of sending.
            ceiling.Add(BareSocketCeiling.Measure(messages, PelluxPair.SendWindow));
            foreach (var (name, make) in makers)
            {
                if (only != null && !string.Equals(only, name, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                Collect();
                using (var pair = make())
                {
                    pair.Connect(null);
                    // This must come before MeasureAllocations, which has no warm-up of its own
                    // and relies on the traffic sent here.
                    double rate = MeasureThroughput(pair, messages);
                    // For files any name other than "Pellux" under LiteNetLib, so a pair's Name
                    // decides its column.
                    throughput.For(pair.Name).Add(rate);
                    var (sent, all) = MeasureAllocations(pair);
                    senderAlloc.For(pair.Name).Add(sent);
                    processAlloc.For(pair.Name).Add(all);
                    var (mid, tail) = MeasureLatency(pair, roundTrips);
                    median.For(pair.Name).Add(mid);
                    p99.For(pair.Name).Add(tail);
                    output.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"  run {run + 1} {pair.Name,-10} {rate,12:N0} msg/s  median {mid,8:F1} us  p99 {tail,8:F1} us  sender {sent,6:F2} B/msg  process {all,6:F2} B/msg"));
                }

                // Wire traffic gets its own connection because the relay adds a hop that would
                // distort the timings taken above.
                Collect();
                CountingRelay? relay = null;
                using (var pair = make())
                {
                    // Connect calls this back once the server has its port and before the client
                    // connects, so relay is set by the time Connect returns.
                    pair.Connect(server =>
                    {
                        relay = new CountingRelay(server);
                        return relay.FrontEndPoint;
                    });
                    var (bytes, datagrams, pingPong) = MeasureWire(pair, relay!);
                    streamBytes.For(pair.Name).Add(bytes);
                    streamDatagrams.For(pair.Name).Add(datagrams);
                    pingPongBytes.For(pair.Name).Add(pingPong);
                }

                // The pair is already disposed here, so the relay outlives both ends that send
                // through it.
                relay?.Dispose();
            }
        }

        output.WriteLine();
        output.WriteLine($"{"Figure (median of runs)",-28}{"Pellux",14}{"LiteNetLib",14}{"Pellux/LNL",12}");
        foreach (var figure in figures)
        {
            // A library left out by --library has no values; NaN stands in for its median and
            // carries through to the ratio.
            double pellux = figure.Pellux.Count == 0 ? double.NaN : Harness.Median(figure.Pellux);
            double lite = figure.LiteNetLib.Count == 0 ? double.NaN : Harness.Median(figure.LiteNetLib);
            // Allocation medians can be zero, so division is avoided there: 0 against 0 prints
            // 1.00, and 3 against 0 prints a dash.
            string ratio = lite == 0 ? (pellux == 0 ? "1.00" : "-") : (pellux / lite).ToString("F2", CultureInfo.InvariantCulture);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{figure.Label,-28}{pellux.ToString(figure.Format, CultureInfo.InvariantCulture),14}{lite.ToString(figure.Format, CultureInfo.InvariantCulture),14}{ratio,12}"));
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Bare sockets with Pellux's wire shape (one datagram and one acknowledgement per message): {Harness.Median(ceiling):N0} msg/s"));
    }

    // Messages per second from the first send to the last delivery, each library sending as its owner would.
    private static double MeasureThroughput(TransportPair pair, int messages)
    {
        SendAndSettle(pair, WarmUpMessages);
        int target = pair.Delivered + messages;
        // 1024 for Pellux; int.MaxValue for LiteNetLib, for which WaitForWindow returns at once
        // and the library queues the backlog itself.
        int window = pair.StreamWindow;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < messages; i++)
        {
            pair.WaitForWindow(window);
            pair.Send(Payload);
        }

        Harness.WaitUntil(() => pair.Delivered >= target, $"{pair.Name} never delivered all {messages} messages");
        // The clock is read before the wait for acknowledgements, so their tail is not part of the
        // rate. That wait only leaves the pair idle for the next measurement.
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Harness.WaitUntil(() => pair.Unacknowledged == 0, $"{pair.Name} never had its last messages acknowledged");
        return messages / seconds;
    }

    // Bytes allocated per message between the 10% and 90% marks of a paced stream: on the sending thread, and in
    // the whole process (both ends and every library thread).
    private static (double SenderBytes, double ProcessBytes) MeasureAllocations(TransportPair pair)
    {
        int target = pair.Delivered + AllocationMessages;
        // With 100,000 messages the marks fall at 10,000 and 90,000, so 80,000 messages are
        // counted and both the ramp-up and the drain are left out.
        int from = AllocationMessages / 10;
        int to = AllocationMessages - from;
        long threadStart = 0;
        long threadEnd = 0;
        long processStart = 0;
        long processEnd = 0;
        for (int i = 0; i < AllocationMessages; i++)
        {
            if (i == from)
            {
                // Counts this thread only, which works as the sender's figure because Send is
                // called from this same loop.
                threadStart = GC.GetAllocatedBytesForCurrentThread();
                processStart = GC.GetTotalAllocatedBytes(precise: false);
            }
            else if (i == to)
            {
                threadEnd = GC.GetAllocatedBytesForCurrentThread();
                processEnd = GC.GetTotalAllocatedBytes(precise: false);
            }

            pair.WaitForWindow(AllocationWindow);
            pair.Send(Payload);
        }

        Harness.WaitUntil(() => pair.Delivered >= target, $"{pair.Name} never delivered the paced stream");
        Harness.WaitUntil(() => pair.Unacknowledged == 0, $"{pair.Name} never had the paced stream acknowledged");
        int counted = to - from;
        return ((threadEnd - threadStart) / (double)counted, (processEnd - processStart) / (double)counted);
    }

    private static (double MedianUs, double P99Us) MeasureLatency(TransportPair pair, int roundTrips)
    {
        // The server answers only while Echo is on; without it the first round trip would time
        // out.
        pair.Echo = true;
        RoundTrips(pair, WarmUpRoundTrips, null);
        var samples = new double[roundTrips];
        RoundTrips(pair, roundTrips, samples);
        pair.Echo = false;
        Array.Sort(samples);
        return (Harness.Percentile(samples, 0.5), Harness.Percentile(samples, 0.99));
    }

    // Wire bytes in both directions (data, acknowledgements, pings) per message sent, for a pipelined stream and
    // for strict ping-pong, where each round trip carries two messages.
    private static (double StreamBytes, double StreamDatagrams, double PingPongBytes) MeasureWire(TransportPair pair, CountingRelay relay)
    {
        // Settling before the reset keeps the warm-up's data and acknowledgements out of the
        // relay's count.
        SendAndSettle(pair, WarmUpMessages);
        relay.Reset();
        SendAndSettle(pair, WireMessages);
        double streamBytes = relay.Bytes / (double)WireMessages;
        double streamDatagrams = relay.Datagrams / (double)WireMessages;

        pair.Echo = true;
        RoundTrips(pair, WarmUpRoundTrips, null);
        // Gives the acknowledgement of the last warm-up echo time to pass the relay before the
        // counters are cleared.
        Thread.Sleep(100);
        relay.Reset();
        RoundTrips(pair, WireRoundTrips, null);

        // The last echo's acknowledgement is still on its way when the round trip ends.
        Thread.Sleep(100);
        // 1,000 round trips carry 2,000 messages, the ping and its echo, hence the factor of two.
        double pingPong = relay.Bytes / (2.0 * WireRoundTrips);
        pair.Echo = false;
        return (streamBytes, streamDatagrams, pingPong);
    }

    /// <summary>
    /// Returns only when everything sent has been both delivered and acknowledged. Delivery alone
    /// is not enough, since acknowledgements may still be travelling back.
    /// </summary>
    private static void SendAndSettle(TransportPair pair, int messages)
    {
        int target = pair.Delivered + messages;
        int window = pair.StreamWindow;
        for (int i = 0; i < messages; i++)
        {
            pair.WaitForWindow(window);
            pair.Send(Payload);
        }

        Harness.WaitUntil(() => pair.Delivered >= target, $"{pair.Name} never delivered {messages} messages");
        Harness.WaitUntil(() => pair.Unacknowledged == 0, $"{pair.Name} never had its messages acknowledged");
    }

    /// <summary>
    /// Keeps one message in flight at a time and needs Echo on. Pass null samples for a warm-up;
    /// otherwise the array must hold at least count entries.
    /// </summary>
    private static void RoundTrips(TransportPair pair, int count, double[]? samples)
    {
        // At a frequency of 10,000,000 a tick is 0.1 us, so 250 ticks become 25 us.
        double usPerTick = 1e6 / Stopwatch.Frequency;
        long limit = (long)(Harness.WaitLimit.TotalSeconds * Stopwatch.Frequency);
        for (int i = 0; i < count; i++)
        {
            // Read before sending, because the echo is counted on another thread and may arrive
            // before Send returns.
            int expected = pair.Echoes + 1;
            long start = Stopwatch.GetTimestamp();
            pair.Send(Payload);
            long now;

            // A tight spin: the waiting itself must not add scheduler latency to the figure.
            while (pair.Echoes < expected)
            {
                now = Stopwatch.GetTimestamp();
                if (now - start > limit)
                {
                    throw new TimeoutException($"{pair.Name} never echoed round trip {i + 1}.");
                }
            }

            now = Stopwatch.GetTimestamp();
            if (samples != null)
            {
                samples[i] = (now - start) * usPerTick;
            }
        }
    }

    private static void Collect()
    {
        // The second collection frees objects that only became unreachable once their finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static byte[] MakePayload()
    {
        var bytes = new byte[PayloadBytes];
        for (int i = 0; i < bytes.Length; i++)
        {
            // Gives 0, 17, 34 and so on up to 15 * 17 = 255, so the 16 bytes are all different and
            // the last just fits a byte.
            bytes[i] = (byte)(i * 17);
        }

        return bytes;
    }

    /// <summary>
    /// Falls back when the option is missing, is the last argument, or is followed by something
    /// other than a positive integer, so "--runs 0" gives 5. Callers can therefore divide by the
    /// result and count on at least one run.
    /// </summary>
    private static int ReadOption(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;
    }
}
