namespace VornNet;

/// <summary>What the server did with a report; one byte on the wire.</summary>
public enum ReportOutcome
{
    NotReportedUnknown = 0,
    NotReportedNoAccount = 1,
    NotReportedNotFound = 2,
    NotReportedRateLimit = 3,
    Reported = 4,
}
