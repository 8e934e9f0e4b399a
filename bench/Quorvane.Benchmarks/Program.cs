using BenchmarkDotNet.Running;
using Quorvane.Benchmarks.Transport;

namespace Quorvane.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // The transport comparison has its own harness: it needs two libraries' threads running at once.
        if (args.Length > 0 && args[0] == "transport")
        {
            TransportBenchmark.Run(args[1..]);
            return;
        }

        // One reliable stream over loopback sockets beside bare sockets with the same wire shape.
        if (args.Length > 0 && args[0] == "sockets")
        {
            SocketThroughput.Run(args[1..]);
            return;
        }

        // Window frames in a plain loop, for the CPU of all the renderer's threads.
        if (args.Length > 0 && args[0] == "frames")
        {
            FrameCpu.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
