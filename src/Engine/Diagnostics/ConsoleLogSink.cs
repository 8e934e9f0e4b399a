namespace Engine.Diagnostics;

/// <summary>Writes log lines to standard error with their level; used by the desktop host and tools.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _lock = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}
