namespace Engine.Diagnostics;

/// <summary>Receives log lines. Called from whatever thread logged, so implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
