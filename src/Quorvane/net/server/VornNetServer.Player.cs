using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    /// <summary>One connected client of the server; a participant only once it is in <see cref="Clients"/>.</summary>
    public sealed class Player
    {
        /// <summary>The shortest time between two reports of malformed datagrams, or of refusals of one kind, from one client.</summary>
        public const int MalformedReportIntervalMs = 5000;

        private readonly ReportInterval _malformedReports = new(MalformedReportIntervalMs);

        // One per kind of refusal; the kinds are the server's own few words, never the client's.
        private readonly Dictionary<string, ReportInterval> _refusalReports = [];
        private int _left;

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
        internal bool TakeMalformedReport(long nowMs, out int suppressed) => _malformedReports.Take(nowMs, out suppressed);

        // The same for refused sub-messages of one kind: a client can send any of them in floods.
        internal bool TakeRefusalReport(string kind, long nowMs, out int suppressed)
        {
            ReportInterval reports;
            lock (_refusalReports)
            {
                if (!_refusalReports.TryGetValue(kind, out reports!))
                {
                    reports = new ReportInterval(MalformedReportIntervalMs);
                    _refusalReports[kind] = reports;
                }
            }

            return reports.Take(nowMs, out suppressed);
        }

        public override string ToString() => $"{Id} ({Connection.EndPoint})";
    }
}
