using System.Buffers.Text;
using System.Diagnostics;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Writes what each frame of a real-time host cost to a text file, for measuring the game in its window. One line a
/// frame, "F frame interval_ms update_ms draw_ms alloc_B gen0 gen1 gen2": the time since the previous frame began,
/// the time spent before drawing (input, the fixed steps, the updates), the time spent drawing and presenting, the
/// bytes the main thread allocated during the frame and the collection counts so far. Once a second a line
/// "S seconds frame working_set_MB gc_heap_MB cpu_ms": the seconds since the recorder began, the frame reached,
/// the process's working set, the managed heap and the process CPU time so far (all threads, the GL driver's
/// included). The first line, "# first frame N ms after process start", says how long the launch took.
/// Frames are kept in a fixed buffer and formatted outside the measured frames, so recording allocates nothing
/// inside them; the host does none of this when no recorder is given.
/// </summary>
public sealed class FrameStatsRecorder : IDisposable
{
    private const int BufferedFrames = 256;

    private readonly FileStream _file;
    private readonly Frame[] _frames = new Frame[BufferedFrames];
    private readonly byte[] _line = new byte[160];
    private readonly long _start = Stopwatch.GetTimestamp();
    private long _nextSecond;
    private long _lastBegan;
    private int _count;
    private long _frameNumber;
    private bool _wroteFirst;

    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public FrameStatsRecorder(string path)
    {
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _nextSecond = _start;
    }

    /// <summary>
    /// Records one frame: the timestamps (<see cref="Stopwatch.GetTimestamp"/>) at which it began, began drawing and
    /// ended, and the bytes the main thread allocated inside it. The interval is measured on the machine's clock from
    /// the previous frame's beginning (0 for the first), whatever clock the host steps the world with.
    /// </summary>
    public void Record(long began, long drawBegan, long ended, long allocated)
    {
        var intervalMs = _lastBegan == 0 ? 0.0 : Stopwatch.GetElapsedTime(_lastBegan, began).TotalMilliseconds;
        _lastBegan = began;
        if (!_wroteFirst)
        {
            _wroteFirst = true;
            var sinceLaunch = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
            WriteText("# first frame " + sinceLaunch.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after process start\n");
        }

        drawBegan = Math.Clamp(drawBegan, began, ended);
        _frames[_count++] = new Frame(
            ++_frameNumber,
            intervalMs,
            Stopwatch.GetElapsedTime(began, drawBegan).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawBegan, ended).TotalMilliseconds,
            allocated,
            GC.CollectionCount(0),
            GC.CollectionCount(1),
            GC.CollectionCount(2));
        if (_count == BufferedFrames)
        {
            WriteFrames();
        }

        if (ended >= _nextSecond)
        {
            _nextSecond = ended + Stopwatch.Frequency;
            WriteFrames();
            WriteSecond(ended);
        }
    }

    public void Dispose()
    {
        WriteFrames();
        _file.Dispose();
    }

    private void WriteFrames()
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var f = ref _frames[i];
            var n = 0;
            Put("F ", ref n);
            Put(f.Number, ref n);
            Put(f.IntervalMs, ref n);
            Put(f.UpdateMs, ref n);
            Put(f.DrawMs, ref n);
            Put(f.Allocated, ref n);
            Put(f.Gen0, ref n);
            Put(f.Gen1, ref n);
            Put(f.Gen2, ref n);
            _line[n - 1] = (byte)'\n';
            _file.Write(_line, 0, n);
        }

        _count = 0;
    }

    private void WriteSecond(long now)
    {
        var n = 0;
        Put("S ", ref n);
        Put(Stopwatch.GetElapsedTime(_start, now).TotalSeconds, ref n);
        Put(_frameNumber, ref n);
        Put(Environment.WorkingSet / 1048576.0, ref n);
        Put(GC.GetTotalMemory(false) / 1048576.0, ref n);
        Put(Environment.CpuUsage.TotalTime.TotalMilliseconds, ref n);
        _line[n - 1] = (byte)'\n';
        _file.Write(_line, 0, n);

        // A run that is killed rather than closed still leaves every whole second on disk.
        _file.Flush();
    }

    private void WriteText(string text) => _file.Write(Encoding.ASCII.GetBytes(text));

    private void Put(string text, ref int n)
    {
        n += Encoding.ASCII.GetBytes(text, _line.AsSpan(n));
    }

    // Each number is followed by a blank; the last blank of a line becomes its line feed.
    private void Put(long value, ref int n)
    {
        Utf8Formatter.TryFormat(value, _line.AsSpan(n), out var written);
        n += written;
        _line[n++] = (byte)' ';
    }

    private void Put(double value, ref int n)
    {
        Utf8Formatter.TryFormat(Math.Round(value, 3), _line.AsSpan(n), out var written, new System.Buffers.StandardFormat('F', 3));
        n += written;
        _line[n++] = (byte)' ';
    }

    private readonly record struct Frame(long Number, double IntervalMs, double UpdateMs, double DrawMs, long Allocated, int Gen0, int Gen1, int Gen2);
}
