/*
 * Registers as a log sink on construction and keeps a line only when its own world is current at
 * the moment of writing. One lock guards the list, and readers get a copy, so a snapshot does not
 * change while more lines arrive. Collection lasts until Dispose ends the registration; the
 * collected lines stay readable afterwards.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Testing;

/// <summary>Collects the log lines written while one world is current, so tests running in parallel stay apart.</summary>
public sealed class WorldLogLines : ILogSink, IDisposable
{
    private readonly World _world;
    private readonly Lock _lock = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly IDisposable _registration;

    public WorldLogLines(World world)
    {
        _world = world;
        _registration = Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }

    public IReadOnlyList<string> Messages => [.. Lines.Select(l => l.Message)];

    public void Clear()
    {
        lock (_lock)
        {
            _lines.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        // HasCurrent is asked first, so Current is read only when some world is current.
        if (!World.HasCurrent || !ReferenceEquals(World.Current, _world))
        {
            return;
        }

        lock (_lock)
        {
            _lines.Add((level, message));
        }
    }

    public void Dispose() => _registration.Dispose();
}
