using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    /// <summary>One connected client of the server; a participant only once it is in <see cref="Clients"/>.</summary>
    public sealed class Player
    {
        /// <summary>The shortest time between two reports of malformed datagrams, or of floodable drops, from one client.</summary>
        public const int MalformedReportIntervalMs = 5000;

        private readonly ReportInterval _malformedReports = new(MalformedReportIntervalMs);
        private readonly ReportInterval _floodReports = new(MalformedReportIntervalMs);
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

        // The same for sub-messages of a kind a client can send in floods, such as states of its own player.
        internal bool TakeFloodReport(long nowMs, out int suppressed) => _floodReports.Take(nowMs, out suppressed);

        public override string ToString() => $"{Id} ({Connection.EndPoint})";
    }
}
