using Pellux;

namespace Quorvane.Game.Players.Meetings;

public sealed partial class MeetingHud
{
    /// <summary>One entry of a result: a voter and what its card held. On the wire a nested message tagged with the voter.</summary>
    public readonly record struct VoterState(byte VoterId, byte VotedForId)
    {
        public bool AmDead => VotedForId == PlayerVoteArea.DeadVote;

        public bool SkippedVote => VotedForId == PlayerVoteArea.SkippedVote;

        public static VoterState Deserialize(MessageReader reader) => new(reader.Tag, reader.ReadByte());

        public void Serialize(MessageWriter writer)
        {
            writer.StartMessage(VoterId);
            writer.Write(VotedForId);
            writer.EndMessage();
        }
    }
}
