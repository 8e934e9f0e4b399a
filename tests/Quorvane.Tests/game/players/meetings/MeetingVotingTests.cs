/*
 * Runs the meeting's vote from the first ballot to the ejection, on a MeetingWorld whose one
 * client is host and player 0, so a cast vote applies at once. Most tests call OpenVoting, which
 * skips intro and discussion, then feed votes through CastVote until the last living player's vote
 * makes the meeting count itself. Others hand a ready result to VotingComplete, to reach states
 * that votes alone don't give. Time passes only through Step, at thirty steps to the second.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Testing;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Xunit.Abstractions;
using VornNet;

namespace Quorvane.Tests.Game.Players.Meetings;

public sealed class MeetingVotingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Must stay a compile-time constant, because the InlineData rows use it inside attribute
    /// arrays.
    /// </summary>
    private const byte Skip = PlayerVoteArea.SkippedVote;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// capture, which Dispose closes.
    /// </summary>
    private readonly LogCapture _log = new(output);

    public void Dispose() => _log.Dispose();

    // Each row: the five players' votes in id order (255 for none), the ejected id (255 for nobody) and the tie.
    [Theory]
    [InlineData(new byte[] { 1, 1, 2, 2, 3 }, 255, true)]
    [InlineData(new byte[] { Skip, Skip, Skip, 1, 1 }, 255, false)]
    [InlineData(new byte[] { Skip, Skip, 1, 1, 3 }, 255, true)]
    [InlineData(new byte[] { 1, 1, 1, 2, Skip }, 1, false)]
    [InlineData(new byte[] { 3, 3, 3, 3, 3 }, 3, false)]
    public void TheCountEjectsAStrictMajorityAndCallsASharedTopATie(byte[] votes, byte exiled, bool tie)
    {
        // The default world has five players, one for each entry of a row. In the third row skip
        // and player 1 hold two votes each: skip takes part in the tie like a player. In the
        // second, skip leads three to two, so nobody goes, yet it is no tie.
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        // Player ids start at 0 and have no gaps, so the index is the voter's id. The fifth vote
        // closes the voting, and nothing else here asks for the count.
        for (byte voter = 0; voter < votes.Length; voter++)
        {
            world.Vote(voter, votes[voter]);
        }

        Assert.Equal(MeetingHud.VoteStates.Results, meeting.State);
        // 255 in a row becomes null, which is what the lifted PlayerId gives when ExiledPlayer is
        // null.
        Assert.Equal(exiled == 255 ? null : exiled, meeting.ExiledPlayer?.PlayerId);
        Assert.Equal(tie, meeting.WasTie);
    }

    [Fact]
    public void WhenTimeRunsOutWithNoVoteEveryCardMissesAndNobodyIsEjectedOnATie()
    {
        using var world = new MeetingWorld();
        world.Options.VotingTime = 2;
        var meeting = world.OpenVoting();
        // Ninety steps are three seconds, enough to pass the two-second limit set above.
        world.Step(3 * 30);

        Assert.Equal(MeetingHud.VoteStates.Results, meeting.State);
        Assert.All(meeting.PlayerStates, a => Assert.Equal(PlayerVoteArea.MissedVote, a.VotedFor));
        Assert.Null(meeting.ExiledPlayer);
        // With no votes at all no choice leads, and the count reports this as a tie, not as a win
        // for skip.
        Assert.True(meeting.WasTie);
    }

    [Fact]
    public void VotingStaysOpenUntilEveryLivingCardHasVotedAndADeadCardCastsNone()
    {
        // Five players, of whom player 3 is already dead when the meeting opens. Four votes are
        // therefore enough to close it.
        using var world = new MeetingWorld(5, 3);
        var meeting = world.OpenVoting();
        world.Vote(3, 1);
        Assert.False(meeting.PlayerStates.Single(a => a.TargetPlayerId == 3).DidVote);
        foreach (byte voter in new byte[] { 0, 1, 2 })
        {
            world.Vote(voter, 1);
        }

        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);
        // Players 0, 1 and 2 have voted and 3 is not counted, which leaves only player 4.
        Assert.Equal(1, world.In(meeting.GetVotesRemaining));
        // This fourth living vote ends the voting with three for player 1 and one for player 2.
        // The call after it arrives once the result is out and must leave that result standing.
        world.Vote(4, 2);
        world.Vote(4, 1);
        Assert.Equal(MeetingHud.VoteStates.Results, meeting.State);
        Assert.Equal((byte)1, meeting.ExiledPlayer!.PlayerId);
        Assert.True(meeting.DidVote(4));
        // No card has the id 200; the lookup must answer false and not throw.
        Assert.False(meeting.DidVote(200));
    }

    [Fact]
    public void AVoterWhoLeavesStillCountsAndThoseWhoVotedForTheLeaverVoteAgain()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        world.Vote(2, 1);
        world.Vote(1, 2);
        world.Vote(3, 2);
        // The record is marked as disconnected before the meeting is told, and both happen in one
        // call, so no frame runs between them.
        world.In(() =>
        {
            world.Players[2].Data!.Disconnected = true;
            meeting.HandleDisconnect(world.Players[2], DisconnectReasons.ExitGame);
        });

        // The leaver's card turns dead but keeps its vote, while 1 and 3, who had chosen the
        // leaver, lose theirs. Players 0, 1, 3 and 4 are now still to vote, so the meeting stays
        // open.
        Assert.True(meeting.PlayerStates.Single(a => a.TargetPlayerId == 2).AmDead);
        Assert.False(meeting.DidVote(1));
        Assert.False(meeting.DidVote(3));
        Assert.True(meeting.DidVote(2));
        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);

        // The leaver's vote for 1 stands; with 0 and 3 also on 1, the leaver's choice carries it.
        world.Vote(0, 1);
        world.Vote(1, Skip);
        world.Vote(3, 1);
        world.Vote(4, Skip);
        // Player 1 has three votes (2, 0 and 3) against two skips. Without the leaver's vote it
        // would be two each, a tie, and ExiledPlayer would be null.
        Assert.Equal((byte)1, meeting.ExiledPlayer!.PlayerId);
    }

    [Theory]
    [InlineData(GameModes.LocalGame, 1)]
    [InlineData(GameModes.OnlineGame, 3)]
    [InlineData(GameModes.FreePlay, 3)]
    public void TheHostHearsEveryLockInOutsideLocalGamesAndOnlyItsOwnInThem(GameModes mode, int heard)
    {
        using var world = new MeetingWorld();
        world.In(() => world.Match.Client.Client.GameMode = mode);
        var meeting = world.OpenVoting();
        // The local player 0 votes second of three, so a local game must pass over the votes
        // before and after its own. Three of five votes also keep the voting open, so no result
        // gets in the way.
        world.Vote(1, 2);
        world.Vote(0, 2);
        world.Vote(3, 2);
        Assert.Equal(heard, meeting.LockinsPlayed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TokensTakeTheVotersColoursOrGreyWithAnonymousVotes(bool anonymous)
    {
        using var world = new MeetingWorld();
        world.Options.AnonymousVotes = anonymous;
        var meeting = world.OpenVoting();
        foreach (byte voter in new byte[] { 0, 1, 3, 4 })
        {
            world.Vote(voter, 2);
        }

        // The fifth vote closes the voting, and the result then lays out the tokens. As a skip it
        // belongs to the skip area's row, which leaves four tokens on card 2.
        world.Vote(2, Skip);
        var target = meeting.PlayerStates.Single(a => a.TargetPlayerId == 2);
        var tokens = target.GetComponent<VoteSpreader>()!.Votes;
        Assert.Equal(4, tokens.Count);
        var colours = tokens.Select(t => t.Properties.GetColor(PlayerSprites.BodyColorProperty)).ToArray();
        // Players in this world wear the colour whose index is their id, so the expected list
        // follows the order of the voters.
        var expected = anonymous
            ? Enumerable.Repeat(Palette.DisabledGrey, 4)
            : new byte[] { 0, 1, 3, 4 }.Select(id => Palette.PlayerColors[id]);
        Assert.Equal(expected, colours);
        Assert.Single(meeting.SkippedVoting!.GetComponent<VoteSpreader>()!.Votes);
    }

    /// <summary>
    /// Up to seven tokens stand 0.275 apart from -0.5, so the seventh is at -0.5 + 6 * 0.275 =
    /// 1.15. With eight, both ends stay and the gap shrinks to 1.65 / 7, about 0.2357.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { -0.5f, -0.26428f, -0.02857f, 0.20714f, 0.44286f, 0.67857f, 0.91429f, 1.15f })]
    [InlineData(3, new[] { -0.5f, -0.225f, 0.05f })]
    [InlineData(7, new[] { -0.5f, -0.225f, 0.05f, 0.325f, 0.6f, 0.875f, 1.15f })]
    public void TokensSpreadOverSevenFixedSlotsAndSqueezePastSeven(int count, float[] xs)
    {
        using var world = new MeetingWorld();
        var spreader = world.In(() =>
        {
            var row = new GameObject("Row").AddComponent<VoteSpreader>();
            for (var i = 0; i < count; i++)
            {
                var token = new GameObject("Token").AddComponent<SpriteRenderer>();
                token.Transform.SetParent(row.Transform, worldPositionStays: false);
                row.AddVote(token);
            }

            return row;
        });
        // Tokens glide to their slots, so five seconds pass before the positions are read.
        world.Step(150);
        var placed = spreader.Votes.Select(v => v.Transform.LocalPosition.X).ToArray();
        Assert.Equal(xs.Length, placed.Length);
        for (var i = 0; i < xs.Length; i++)
        {
            Assert.Equal(xs[i], placed[i], 0.001f);
            Assert.Equal(VoteSpreader.DefaultCounterY, spreader.Votes[i].Transform.LocalPosition.Y, 0.001f);
        }
    }

    [Fact]
    public void ASecondResultIsIgnoredAndALateStateKeepsTheFlagHidden()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        world.In(() => meeting.VotingComplete([new MeetingHud.VoterState(0, 1)], world.Players[1].Data, false));
        // Differs from the first result in both the ejected player and the tie, so taking over
        // either one would show below.
        world.In(() => meeting.VotingComplete([new MeetingHud.VoterState(0, 2)], world.Players[2].Data, true));
        Assert.Equal((byte)1, meeting.ExiledPlayer!.PlayerId);
        Assert.False(meeting.WasTie);

        var card = meeting.PlayerStates[0];
        // A card state that arrives after the result still records the vote, but must not bring
        // the flag back.
        world.In(() => card.Apply(1, true));
        Assert.False(card.Flag!.Visible);
        Assert.True(card.DidVote);
    }

    [Fact]
    public void AResultNamingAVoterWithoutARecordPlacesNoTokenAndSaysSo()
    {
        _log.Expect(LogLevel.Error, "Couldn't find player info for voter: 99");
        using var world = new MeetingWorld(3);
        var meeting = world.OpenVoting();
        // The unknown voter comes first on purpose: the single token on card 1 shows that the
        // entry is passed over and the rest of the list is still handled.
        world.In(() => meeting.VotingComplete([new MeetingHud.VoterState(99, 1), new MeetingHud.VoterState(0, 1)], null, false));
        Assert.Single(meeting.PlayerStates.Single(a => a.TargetPlayerId == 1).GetComponent<VoteSpreader>()!.Votes);
        _log.AssertLogged(LogLevel.Error, "Couldn't find player info for voter: 99");
    }

    [Fact]
    public void OnlineTheResultCountsDownFiveSecondsAndTheHostClosesIntoTheEjection()
    {
        using var world = new MeetingWorld();
        world.In(() => world.Match.Client.Client.GameMode = GameModes.OnlineGame);
        var meeting = world.OpenVoting();
        world.In(() => meeting.VotingComplete([new MeetingHud.VoterState(0, 1)], world.Players[1].Data, false));
        // One step lets the screen write its countdown before the text is read. The 150 steps
        // further down then use up the five seconds.
        world.Step();
        Assert.Equal("Proceeding In: 5s", meeting.TimerText!.Text);
        Assert.False(meeting.ProceedButton!.GameObject.ActiveSelf);
        world.Step(5 * 30);
        Assert.Equal(MeetingHud.VoteStates.Proceeding, meeting.State);

        // Leaves time for the fade to black, after which the ejection scene has taken the
        // meeting's place.
        world.Step(40);
        var scene = world.In(() => Quorvane.Game.Players.Ejection.ExileController.Instance);
        Assert.NotNull(scene);
        Assert.Equal((byte)1, scene.Exiled!.PlayerId);
        Assert.Null(world.In(() => MeetingHud.Instance));
        Assert.Contains(world.Match.Hud.Fades, f => f.Target == Color.Black && f.Duration == MeetingHud.CloseFade);
    }

    [Fact]
    public void InALocalGameTheResultWaitsForTheProceedButton()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        world.In(() => meeting.VotingComplete([], null, true));
        // Ten seconds are twice the online countdown, so a timer running here by mistake would
        // have closed the meeting.
        world.Step(10 * 30);
        Assert.Equal(MeetingHud.VoteStates.Results, meeting.State);
        Assert.True(meeting.ProceedButton!.GameObject.ActiveSelf);
        Assert.False(meeting.TimerText!.Visible);

        world.In(() => meeting.ProceedButton.ReceiveClickUp());
        Assert.Equal(MeetingHud.VoteStates.Proceeding, meeting.State);
    }

    [Fact]
    public void ConfirmLocksEveryCardAndTheSkipAreaAndRecordsTheLocalVote()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        world.In(() => meeting.Confirm(3));
        Assert.Equal(MeetingHud.VoteStates.Voted, meeting.State);
        Assert.All(meeting.PlayerStates, a => Assert.True(a.VoteComplete));
        Assert.False(meeting.SkipVoteButton!.GameObject.ActiveSelf);
        // The first card is the local player's. The client is its own host, so the confirmed vote
        // is on the card without a further step.
        Assert.Equal((byte)3, meeting.PlayerStates[0].VotedFor);

        // The host gives the vote back: every card is votable again and the skip area returns.
        world.In(meeting.ClearVote);
        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);
        Assert.All(meeting.PlayerStates, a => Assert.False(a.VoteComplete));
        Assert.True(meeting.SkipVoteButton.GameObject.ActiveSelf);
    }
}
