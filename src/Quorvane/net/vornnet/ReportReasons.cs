namespace VornNet;

/// <summary>Why a participant is reported: one byte in a request, four in the server's reply.</summary>
public enum ReportReasons
{
    InappropriateName = 0,
    InappropriateChat = 1,
    Cheating_Hacking = 2,
    Harassment_Misconduct = 3,
}
