using Pellux;

namespace Quorvane.Game.Players.Calls;

/// <summary>
/// ReportDeadBody (a player asks the host for a meeting) and StartMeeting (the host opens it): the player id of the
/// body, or <see cref="PlayerControl.EmergencyReportId"/> for the emergency button.
/// </summary>
public readonly record struct ReportCall(byte TargetId)
{
    public static ReportCall Read(MessageReader reader) => new(reader.ReadByte());

    public void Write(MessageWriter writer) => writer.Write(TargetId);
}
