using Engine.Diagnostics;

namespace Engine.Testing;

/// <summary>One captured log line and the managed thread that wrote it.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, int ThreadId);
