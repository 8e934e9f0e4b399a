using System.Numerics;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Players.Meetings;

/// <summary>
/// One offline client that is its own host, with players 0 to n-1 (0 is the local player) and a meeting screen made
/// from the registered template and reported by player 0. Nothing is sent; the host's calls apply here.
/// </summary>
internal sealed class MeetingWorld : IDisposable
{
    public MeetingWorld(int players = 5, params byte[] deadIds)
    {
        Match = new MatchWorld();
        for (byte id = 0; id < players; id++)
        {
            var player = Match.AddPlayer(id, new Vector2(id * 2f, 0f), impostor: id == ImpostorId, local: id == 0);
            Players.Add(player);
            if (deadIds.Contains(id))
            {
                Match.In(() => player.Data!.IsDead = true);
            }
        }
    }

    public const byte ImpostorId = 4;

    public MatchWorld Match { get; }

    public List<PlayerControl> Players { get; } = [];

    public MeetingHud Meeting { get; private set; } = null!;

    public GameOptionsData Options => Match.In(() => PlayerControl.GameOptions);

    /// <summary>Makes and starts the meeting screen, reported by <paramref name="reporter"/>.</summary>
    public MeetingHud Open(byte reporter = 0)
    {
        Meeting = Match.In(() => MeetingHud.OpenFor(Match.World, null, Players[reporter])!.GetComponent<MeetingHud>()!);
        Match.Step();
        return Meeting;
    }

    /// <summary>Opens the meeting and goes straight to voting, as if the intro and the discussion were over.</summary>
    public MeetingHud OpenVoting(byte reporter = 0)
    {
        Options.DiscussionTime = 0;
        Open(reporter);
        Match.In(() => Meeting.State = MeetingHud.VoteStates.NotVoted);
        return Meeting;
    }

    public void Vote(byte voter, byte suspect) => Match.In(() => Meeting.CastVote(voter, suspect));

    public T In<T>(Func<T> action) => Match.In(action);

    public void In(Action action) => Match.In(action);

    public void Step(int frames = 1) => Match.Step(frames);

    public void Dispose() => Match.Dispose();
}
