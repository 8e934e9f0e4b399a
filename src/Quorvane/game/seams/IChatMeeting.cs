using Engine.Core;

namespace Quorvane.Game.Seams;

/// <summary>What the chat window needs of the meeting screen: a place to dock under and who has voted.</summary>
public interface IChatMeeting
{
    Transform Transform { get; }

    bool DidVote(byte playerId);

    int GetVotesRemaining();
}
