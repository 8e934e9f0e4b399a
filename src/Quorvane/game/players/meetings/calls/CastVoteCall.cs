using Pellux;

namespace Quorvane.Game.Players.Meetings.Calls;

/// <summary>CastVote: a voter's choice, sent to the host alone: a player id or <see cref="PlayerVoteArea.SkippedVote"/>.</summary>
public readonly record struct CastVoteCall(byte VoterId, byte SuspectId)
{
    public static CastVoteCall Read(MessageReader reader)
    {
        var voter = reader.ReadByte();
        return new CastVoteCall(voter, reader.ReadByte());
    }

    public void Write(MessageWriter writer)
    {
        writer.Write(VoterId);
        writer.Write(SuspectId);
    }
}
