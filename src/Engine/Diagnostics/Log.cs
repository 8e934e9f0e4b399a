namespace Engine.Diagnostics;

/// <summary>
/// The engine log. Any thread may log. Lines go to every sink registered process-wide (the console sink of
/// the desktop host, a test's capture); by convention a line begins with the logging class's name.
/// </summary>
public static class Log
{
    private static readonly Lock SinkLock = new();
    private static ILogSink[] _sinks = [];

    /// <summary>Adds a sink; dispose the result to remove it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            _sinks = [.. _sinks, sink];
        }

        return new Registration(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Copy-on-write array: writers never take the lock, so logging from socket threads cannot stall.
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A failing sink must not take the logging thread down with it.
            }
        }
    }

    private static void Remove(ILogSink sink)
    {
        lock (SinkLock)
        {
            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    private sealed class Registration(ILogSink sink) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                Remove(sink);
            }
        }
    }
}
