using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    /// <summary>One connected client of the server; a participant only once it is in <see cref="Clients"/>.</summary>
    public sealed class Player
    {
        /// <summary>The shortest time between two reports of malformed datagrams from one client.</summary>
        public const int MalformedReportIntervalMs = 5000;

        private readonly Lock _reportLock = new();
        private int _left;
        private long _lastMalformedReport = long.MinValue;
        private int _malformedSuppressed;

        internal Player(int id, Connection connection)
        {
            Id = id;
            Connection = connection;
        }

        public int Id { get; }

        public Connection Connection { get; }

        /// <summary>The remote address as text, the form kept in the ban set.</summary>
        public string Address => Connection.EndPoint.Address.ToString();

        // True for the first caller only: the departure runs once, whichever way the client went.
        internal bool MarkLeft() => Interlocked.Exchange(ref _left, 1) == 0;

        // True when a malformed datagram received at nowMs is to be reported; suppressed tells how many were
        // not reported since the last report.
        internal bool TakeMalformedReport(long nowMs, out int suppressed)
        {
            lock (_reportLock)
            {
                if (_lastMalformedReport != long.MinValue && nowMs - _lastMalformedReport < MalformedReportIntervalMs)
                {
                    _malformedSuppressed++;
                    suppressed = 0;
                    return false;
                }

                _lastMalformedReport = nowMs;
                suppressed = _malformedSuppressed;
                _malformedSuppressed = 0;
                return true;
            }
        }

        public override string ToString() => $"{Id} ({Connection.EndPoint})";
    }
}
