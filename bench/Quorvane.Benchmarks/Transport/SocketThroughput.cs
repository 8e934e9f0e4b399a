using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Benchmarks.Transport;

/// <summary>
/// Pellux's reliable stream over real loopback sockets beside bare sockets sending the same wire shape, in the same
/// minutes, so that the ratio of the two can be read on a shared machine whose load moves both. Run with
/// <c>dotnet run -c Release --project bench/Quorvane.Benchmarks -- sockets</c>.
/// </summary>
internal static class SocketThroughput
{
    // Long enough for a gap or two, so that the listener has grown its spare copies before bytes are counted.
    private const int WarmUpMessages = 100_000;

    // The receive threads' names as the system keeps them (15 characters).
    private const string ListenerThread = "Pellux listener";
    private const string ClientThread = "Pellux client r";

    private static readonly byte[] Payload = new byte[16];

    public static void Run(string[] args)
    {
        int runs = ReadOption(args, "--runs", 3);
        int messages = ReadOption(args, "--messages", 200_000);
        int window = ReadOption(args, "--window", 2000);
        var output = Console.Out;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Loopback sockets, {Payload.Length}-byte reliable messages from one client to a listener in this process; {runs} runs of {messages:N0} messages, at most {window:N0} in flight."));

        var pellux = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var allocated = new List<double>();
        var listenerCpu = new List<double>();
        var clientCpu = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            // Alternating the order keeps a warm-up or a neighbour's burst from favouring one side.
            double bareRate;
            Result result;
            if (run % 2 == 0)
            {
                bareRate = MeasureBare(messages, window);
                result = MeasurePellux(messages, window);
            }
            else
            {
                result = MeasurePellux(messages, window);
                bareRate = MeasureBare(messages, window);
            }

            bare.Add(bareRate);
            pellux.Add(result.Rate);
            allocated.Add(result.BytesPerMessage);
            listenerCpu.Add(result.ListenerUs);
            clientCpu.Add(result.ClientUs);
            ratios.Add(result.Rate / bareRate);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  run {run + 1}: Pellux {result.Rate,10:N0} msg/s  bare sockets {bareRate,10:N0} msg/s  ratio {result.Rate / bareRate:F2}  {result.BytesPerMessage:F2} B/msg  resent {result.Resent}  most held {result.MostHeldBefore} after the warm-up, {result.MostHeld} after  receive CPU: listener {result.ListenerUs:F2} us/msg, client {result.ClientUs:F2} us/msg"));
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Median of {runs}: Pellux {Harness.Median(pellux):N0} msg/s, bare sockets {Harness.Median(bare):N0} msg/s, ratio {Harness.Median(ratios):F2}, {Harness.Median(allocated):F2} B/msg allocated in the process, receive threads' CPU {Harness.Median(listenerCpu):F2} us/msg (listener) and {Harness.Median(clientCpu):F2} us/msg (client)"));
    }

    private static double MeasureBare(int messages, int window)
    {
        Collect();
        return BareSocketCeiling.Measure(messages, window);
    }

    // Messages a second from the first send to the last delivery at the listener, and the bytes the whole process
    // allocated a message between the stream's 10% and 90% marks.
    private static Result MeasurePellux(int messages, int window)
    {
        Collect();
        using var pair = new PelluxPair();
        pair.Connect(null);
        Stream(pair, WarmUpMessages, window, null);
        Harness.WaitUntil(() => pair.Unacknowledged == 0, "Pellux never had its warm-up acknowledged");
        int resentBefore = pair.Client.Statistics.MessagesResent;
        int heldBefore = pair.Server?.MostHeld ?? 0;
        var marks = new long[2];
        long listenerBefore = ThreadCpuNs(ListenerThread);
        long clientBefore = ThreadCpuNs(ClientThread);
        long start = Stopwatch.GetTimestamp();
        Stream(pair, messages, window, marks);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double listenerUs = (ThreadCpuNs(ListenerThread) - listenerBefore) / 1000.0 / messages;
        double clientUs = (ThreadCpuNs(ClientThread) - clientBefore) / 1000.0 / messages;
        Harness.WaitUntil(() => pair.Unacknowledged == 0, "Pellux never had its last messages acknowledged");
        int counted = messages - (2 * (messages / 10));
        return new Result(
            messages / seconds,
            (marks[1] - marks[0]) / (double)counted,
            pair.Client.Statistics.MessagesResent - resentBefore,
            heldBefore,
            pair.Server?.MostHeld ?? 0,
            listenerUs,
            clientUs);
    }

    // CPU time in ns of this process's threads with the given name (as the system shortens it), from the
    // scheduler's own count; 0 where the system has none.
    private static long ThreadCpuNs(string name)
    {
        const string Tasks = "/proc/self/task";
        if (!Directory.Exists(Tasks))
        {
            return 0;
        }

        long total = 0;
        foreach (string task in Directory.EnumerateDirectories(Tasks))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd() != name)
                {
                    continue;
                }

                string stat = File.ReadAllText(Path.Combine(task, "schedstat"));
                total += long.Parse(stat.AsSpan(0, stat.IndexOf(' ')), CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return total;
    }

    private static void Stream(PelluxPair pair, int messages, int window, long[]? marks)
    {
        int target = pair.Delivered + messages;
        int from = messages / 10;
        int to = messages - from;
        for (int i = 0; i < messages; i++)
        {
            if (marks != null && (i == from || i == to))
            {
                marks[i == from ? 0 : 1] = GC.GetTotalAllocatedBytes(precise: false);
            }

            pair.WaitForWindow(window);
            pair.Send(Payload);
        }

        Harness.WaitUntil(() => pair.Delivered >= target, $"Pellux never delivered all {messages} messages");
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static int ReadOption(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;
    }

    private readonly record struct Result(double Rate, double BytesPerMessage, int Resent, int MostHeldBefore, int MostHeld, double ListenerUs, double ClientUs);
}
