using Engine.Diagnostics;
using VornNet;

namespace Quorvane.Game.Players;

/// <summary>
/// The warnings of one receiving object about calls it refused: one line per kind of refusal per interval, with a
/// count of the ones held back, so a member that floods forged calls costs each app a line now and then and never
/// one per call. The kinds are the caller's constants, so the table stays small.
/// </summary>
public sealed class RefusalLog
{
    public const int IntervalMs = 10_000;

    private readonly Dictionary<string, ReportInterval> _kinds = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="message"/> unless a refusal of <paramref name="kind"/> was logged within the interval.</summary>
    public void Warn(string kind, string message)
    {
        ReportInterval? interval;
        lock (_kinds)
        {
            if (!_kinds.TryGetValue(kind, out interval))
            {
                interval = new ReportInterval(IntervalMs);
                _kinds[kind] = interval;
            }
        }

        if (interval.Take(Environment.TickCount64, out var suppressed))
        {
            Log.Warning(suppressed > 0 ? $"{message} ({suppressed} more since the last)" : message);
        }
    }
}
