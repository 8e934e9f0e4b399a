namespace Quorvane.Game.Tutorial;

/// <summary>
/// The open meeting as the dummies see it: a world service while a meeting screen is up, absent otherwise.
/// </summary>
/// <remarks>TODO: the meeting screen's own instance and its vote call replace this once the meeting screen exists.</remarks>
public interface IDummyMeeting
{
    /// <summary>Asks the host to count <paramref name="srcPlayerId"/>'s vote for <paramref name="suspectPlayerId"/> (253 skips).</summary>
    void CmdCastVote(byte srcPlayerId, byte suspectPlayerId);
}
