namespace Engine.Diagnostics;

/// <summary>The engine log's three levels.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
