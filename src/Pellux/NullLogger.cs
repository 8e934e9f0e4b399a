/*
 * Discards every message, so one shared instance serves any caller needing an ILogger.
 */
namespace Pellux;

public sealed class NullLogger : ILogger
{
    public static readonly NullLogger Instance = new();

    private NullLogger()
    {
    }

    public void WriteError(string msg)
    {
    }

    public void WriteInfo(string msg)
    {
    }
}
