using System.Diagnostics;
using System.Globalization;
using Quorvane.Benchmarks.Game;

namespace Quorvane.Benchmarks;

/// <summary>
/// The window frames of the benchmarks in a plain loop, for what BenchmarkDotNet cannot show: the process's CPU a
/// frame over all its threads, where a software renderer spends nearly all of it (its raster threads run while the
/// main thread waits). Prints the wall time, the CPU time and the main thread's allocated bytes a frame after a
/// warm-up. Needs an X display.
/// "frames SCREEN [FRAMES]", SCREEN one of camera-wall, vitals, vision, vision-no-shadow, backend.
/// </summary>
internal static class FrameCpu
{
    public static void Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("frames SCREEN [FRAMES]: SCREEN is camera-wall, vitals, vision, vision-no-shadow or backend");
            return;
        }

        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 400;
        Func<int> frame;
        Action cleanup;
        switch (args[0])
        {
            case "camera-wall" or "vitals":
                var screen = new ConsoleScreenBenchmarks { Screen = args[0] == "vitals" ? "VitalsMinigame" : "SurveillanceMinigame" };
                screen.Setup();
                (frame, cleanup) = (screen.Frame, screen.Cleanup);
                break;
            case "vision" or "vision-no-shadow":
                var vision = new VisionFrameBenchmarks { Shadow = args[0] == "vision" };
                vision.Setup();
                (frame, cleanup) = (vision.Frame, vision.Cleanup);
                break;
            case "backend":
                var backend = new RenderBackendBenchmarks { Antialiasing = false };
                backend.Setup();
                (frame, cleanup) = (backend.DrawFrame, backend.Cleanup);
                break;
            default:
                Console.Error.WriteLine($"frames: no screen \"{args[0]}\"");
                return;
        }

        for (var i = 0; i < 30; i++)
        {
            frame();
        }

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        wall.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        process.Refresh();
        var perFrame = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        cleanup();
        Console.Out.Write(string.Create(CultureInfo.InvariantCulture, $"{args[0]}: {wall.Elapsed.TotalMilliseconds / frames:F2} ms wall, {perFrame:F2} ms CPU, {bytes:F1} B on the main thread a frame over {frames} frames{Environment.NewLine}"));
    }
}
