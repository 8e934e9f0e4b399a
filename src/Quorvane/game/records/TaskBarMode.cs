namespace Quorvane.Game.Records;

/// <summary>When the shared task bar moves.</summary>
public enum TaskBarMode : byte
{
    Normal = 0,
    MeetingOnly = 1,
    Invisible = 2,
}
