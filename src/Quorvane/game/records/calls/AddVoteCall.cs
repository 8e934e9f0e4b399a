using Pellux;

namespace Quorvane.Game.Records.Calls;

/// <summary>AddVote: one client's vote to kick another, both by client id.</summary>
public readonly record struct AddVoteCall(int VoterClientId, int TargetClientId)
{
    public static AddVoteCall Read(MessageReader reader)
    {
        var voter = reader.ReadInt32();
        return new AddVoteCall(voter, reader.ReadInt32());
    }

    public void Write(MessageWriter writer)
    {
        writer.Write(VoterClientId);
        writer.Write(TargetClientId);
    }
}
