namespace VornNet;

/// <summary>
/// Lets one report through per interval and counts the ones it holds back, so that junk a client sends in floods
/// costs one log line per interval. Safe from any thread.
/// </summary>
internal sealed class ReportInterval(int intervalMs)
{
    private readonly Lock _lock = new();
    private long _last = long.MinValue;
    private int _suppressed;

    /// <summary>True when a report at <paramref name="nowMs"/> is to be made; <paramref name="suppressed"/> tells how many were held back since the last.</summary>
    public bool Take(long nowMs, out int suppressed)
    {
        lock (_lock)
        {
            if (_last != long.MinValue && nowMs - _last < intervalMs)
            {
                _suppressed++;
                suppressed = 0;
                return false;
            }

            _last = nowMs;
            suppressed = _suppressed;
            _suppressed = 0;
            return true;
        }
    }
}
