using Quorvane.Game.Seams;

namespace Quorvane.Game.Players.Meetings;

/// <summary>The chat window docks under the meeting screen and reads who has voted from it.</summary>
public sealed partial class MeetingHud : IChatMeeting
{
}
