
namespace Pellux.Testing;

/// <summary>A transport logger that keeps every line, from any thread, for a test to read.</summary>
public sealed class CapturingLogger : ILogger
{
    private readonly object _lock = new();
    private readonly List<string> _errors = [];
    private readonly List<string> _infos = [];

    /// <summary>A snapshot of the error lines so far, in the order written.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lock)
            {
                return [.. _errors];
            }
        }
    }

    public IReadOnlyList<string> Infos
    {
        get
        {
            lock (_lock)
            {
                return [.. _infos];
            }
        }
    }

    public void WriteError(string msg)
    {
        lock (_lock)
        {
            _errors.Add(msg);
        }
    }

    public void WriteInfo(string msg)
    {
        lock (_lock)
        {
            _infos.Add(msg);
        }
    }

    public bool HasError(string line) => Errors.Contains(line);

    public void Clear()
    {
        lock (_lock)
        {
            _errors.Clear();
            _infos.Clear();
        }
    }
}
