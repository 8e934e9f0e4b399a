using Engine.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Testing;

/// <summary>
/// Collects the log lines of one test, from every thread the test's flow of execution reaches (threads, tasks,
/// timers and socket callbacks started after the capture inherit it), while ignoring tests that run in parallel.
/// Dispose it at the end of the test: an unexpected warning or error then fails the test there, never on the
/// thread that logged it.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Active = new();

    private readonly Lock _lock = new();
    private readonly List<LogLine> _lines = [];
    private readonly List<(LogLevel Level, string Fragment)> _expected = [];
    private readonly ITestOutputHelper? _output;
    private readonly IDisposable _registration;
    private readonly LogCapture? _outer;
    private bool _disposed;

    /// <param name="output">When given, every captured line is also written to the test's output.</param>
    public LogCapture(ITestOutputHelper? output = null)
    {
        _output = output;
        _outer = Active.Value;
        Active.Value = this;
        _registration = Log.AddSink(this);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Allows warnings or errors (of <paramref name="level"/> or milder) that contain <paramref name="fragment"/>.</summary>
    public LogCapture Expect(LogLevel level, string fragment)
    {
        lock (_lock)
        {
            _expected.Add((level, fragment));
        }

        return this;
    }

    public bool Contains(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Fails unless a line of <paramref name="level"/> containing <paramref name="fragment"/> was logged.</summary>
    public void AssertLogged(LogLevel level, string fragment)
    {
        if (!Contains(level, fragment))
        {
            Assert.Fail($"Expected a {level} line containing \"{fragment}\"; logged:{Environment.NewLine}{Describe(Lines)}");
        }
    }

    /// <summary>Fails if a line of <paramref name="level"/> containing <paramref name="fragment"/> was logged.</summary>
    public void AssertNotLogged(LogLevel level, string fragment)
    {
        if (Contains(level, fragment))
        {
            Assert.Fail($"Did not expect a {level} line containing \"{fragment}\"; logged:{Environment.NewLine}{Describe(Lines)}");
        }
    }

    /// <summary>The warnings and errors no <see cref="Expect"/> allowed.</summary>
    public IReadOnlyList<LogLine> Unexpected()
    {
        lock (_lock)
        {
            return [.. _lines.Where(l => l.Level != LogLevel.Info && !IsExpected(l))];
        }
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        if (!ReferenceEquals(Active.Value, this))
        {
            return;
        }

        var line = new LogLine(level, message, Environment.CurrentManagedThreadId);
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _lines.Add(line);
        }

        try
        {
            _output?.WriteLine($"[{level}] {message}");
        }
        catch (InvalidOperationException)
        {
            // The test has already finished; its output no longer takes lines.
        }
    }

    /// <summary>Stops capturing; fails the test when an unexpected warning or error was logged.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        _registration.Dispose();
        if (ReferenceEquals(Active.Value, this))
        {
            Active.Value = _outer;
        }

        var unexpected = Unexpected();
        if (unexpected.Count > 0)
        {
            Assert.Fail($"Unexpected warnings or errors were logged:{Environment.NewLine}{Describe(unexpected)}");
        }
    }

    private static string Describe(IEnumerable<LogLine> lines) =>
        string.Join(Environment.NewLine, lines.Select(l => $"  [{l.Level}] {l.Message}"));

    private bool IsExpected(LogLine line) =>
        _expected.Any(e => line.Level <= e.Level && line.Message.Contains(e.Fragment, StringComparison.Ordinal));
}
