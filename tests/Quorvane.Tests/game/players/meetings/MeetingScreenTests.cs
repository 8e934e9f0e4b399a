/*
 * Drives one meeting screen at a time in a local meeting world and checks its intro, timers, card
 * layout, results, network messages and menu navigation. A test sets the options, opens the
 * screen, and then steps frames or feeds it hand-written messages. StartMeeting opens the screen
 * and sends the start that plays the intro, while OpenVoting goes to a screen already taking
 * votes. Thirty frames make one second throughout. The log capture is shared by a test's steps,
 * and a log line that a test provokes is announced to it beforehand.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Engine.Input;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Players.Meetings;

public sealed class MeetingScreenTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _log = new(output);

    public void Dispose() => _log.Dispose();

    [Fact]
    public void WithNoDiscussionVotingOpensOnTheFirstFrameAfterTheIntroAndNoVotingTimeHidesTheTimer()
    {
        using var world = new MeetingWorld();
        world.Options.DiscussionTime = 0;
        world.Options.VotingTime = 0;
        var meeting = StartMeeting(world, target: null);
        // The 600 frames are a ceiling of twenty seconds, and the run stops on the very frame the
        // state leaves Animating.
        world.In(() => world.Match.Client.Host.RunUntil(() => meeting.State != MeetingHud.VoteStates.Animating, 600, "the intro ended"));

        // Routines run before the frame's update, so the frame that ends the intro is the discussion's first.
        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);
        // One frame at 30 a second is about 0.033, so the range admits a single update and would
        // reject a second one at 0.067.
        Assert.InRange(meeting.DiscussionTimer, 0f, 0.05f);
        Assert.False(meeting.TimerText!.Visible);
        Assert.Equal(1, meeting.IntrosRun);
    }

    [Fact]
    public void ResultsThatArriveDuringTheIntroStandAndTheIntroOpensNoSecondMenu()
    {
        using var world = new MeetingWorld();
        var meeting = StartMeeting(world, target: null);
        // Two frames take the screen into its intro, so the result below arrives while the state
        // is still Animating.
        world.Step(2);
        Assert.Equal(MeetingHud.VoteStates.Animating, meeting.State);
        const byte Skip = PlayerVoteArea.SkippedVote;
        MeetingHud.VoterState[] votes = [new(0, Skip), new(1, Skip), new(2, Skip), new(3, Skip), new(4, Skip)];
        world.In(() => meeting.VotingComplete(votes, null, false));
        // Ten seconds let the intro play out, which is when it could wrongly overwrite the Results
        // state with a voting one.
        world.Step(10 * 30);

        Assert.Equal(MeetingHud.VoteStates.Results, meeting.State);
        Assert.Equal(1, meeting.IntrosRun);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AHostThatProceedsBeforeItsIntroEndsKeepsTheResultsAndTheirMenuUntilTheScreenGoes()
    {
        using var world = new MeetingWorld();
        world.Options.DiscussionTime = 0;
        var meeting = StartMeeting(world, target: null);
        // The navigation object is fetched early because it is still read after the screen itself
        // has been destroyed.
        var nav = world.In(() => ControllerManager.Instance);
        // The panel coming up is the zero point for the frame counts that follow, so any wait
        // before it doesn't shift them.
        world.In(() => world.Match.Client.Host.RunUntil(() => meeting.MeetingIntro!.GameObject.ActiveSelf, 600, "the intro's panel came up"));

        // Into the intro's last slide, with less of it left than the close's fade: the host counts and proceeds.
        world.Step((int)((MeetingIntroAnimation.SlamTime + MeetingIntroAnimation.DeadHold) * 30) + 5);
        Assert.Equal(MeetingHud.VoteStates.Animating, meeting.State);
        const byte Skip = PlayerVoteArea.SkippedVote;
        MeetingHud.VoterState[] votes = [new(0, Skip), new(1, Skip), new(2, Skip), new(3, Skip), new(4, Skip)];
        world.In(() => meeting.VotingComplete(votes, null, false));
        world.In(meeting.HandleProceed);
        // Proceeding is accepted although the intro is still running, and must hold until the
        // screen is destroyed.
        Assert.Equal(MeetingHud.VoteStates.Proceeding, meeting.State);

        // The intro is over and the fade is not.
        world.Step((int)(MeetingIntroAnimation.SlideTime * 30) + 2);
        Assert.False(meeting.MeetingIntro!.GameObject.ActiveSelf);
        Assert.True(EngineObject.Exists(meeting));
        Assert.Equal(MeetingHud.VoteStates.Proceeding, meeting.State);
        // The menu on top is still the meeting's own and the only one: the end of the intro
        // neither closed it nor opened another.
        Assert.Equal((1, meeting.GameObject.Name), (nav.OpenMenuCount, nav.CurrentUiState.MenuName));
        Assert.Same(meeting.ProceedButtonUi, nav.CurrentSelection);

        // The slide's frames have already passed since the press, so a full fade on top is more
        // than enough to reach the end.
        world.Step((int)(MeetingHud.CloseFade * 30));
        Assert.False(EngineObject.Exists(meeting));
        Assert.Equal(0, nav.OpenMenuCount);
        Assert.Equal(1, meeting.IntrosRun);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ALongSplashDoesNotShortenTheDiscussionAndShowsTheBodysFigure()
    {
        using var world = new MeetingWorld();
        // The splash stays open for 600 frames, or twenty seconds. If the discussion clock ran
        // behind it, the timer would be far beyond the 0.05 checked below.
        var overlay = new RecordingKillOverlay(openFrames: 20 * 30);
        world.Match.Hud.KillOverlay = overlay;
        world.In(() => world.Match.Ship.ReportOverlay = MeetingCalledTemplate.Report);
        // Player 3 is marked dead before the start, so the body exists in the records when the
        // meeting is called over it.
        world.In(() => world.Players[3].Data!.IsDead = true);
        var meeting = StartMeeting(world, target: 3);
        // The ceiling is 1200 frames here because the splash alone takes 600 of them.
        world.In(() => world.Match.Client.Host.RunUntil(() => meeting.State != MeetingHud.VoteStates.Animating, 1200, "the intro ended"));

        Assert.InRange(meeting.DiscussionTimer, 0f, 0.05f);
        var (splash, record) = Assert.Single(overlay.Meetings);
        Assert.Same(MeetingCalledTemplate.Report, splash);
        Assert.Equal((byte)3, record!.PlayerId);
    }

    [Fact]
    public void AnEmergencyMeetingShowsTheCallersFigure()
    {
        using var world = new MeetingWorld();
        var overlay = new RecordingKillOverlay(openFrames: 2);
        world.Match.Hud.KillOverlay = overlay;
        world.In(() => world.Match.Ship.EmergencyOverlay = MeetingCalledTemplate.Emergency);
        // With no body there is nobody else to show, so the record handed to the splash is that of
        // the caller, player 2.
        StartMeeting(world, target: null, reporter: 2);
        world.Step(3);

        var (splash, record) = Assert.Single(overlay.Meetings);
        Assert.Same(MeetingCalledTemplate.Emergency, splash);
        Assert.Equal((byte)2, record!.PlayerId);
    }

    [Fact]
    public void APlayerWhoDiesDuringTheMeetingKeepsTheirCardsPlace()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var card = meeting.PlayerStates.Single(a => a.TargetPlayerId == 1);
        var place = card.Transform.LocalPosition;
        // With all five alive, slots follow the ids, so player 1 starts in slot 1.
        Assert.Equal(meeting.SlotPosition(1), place);
        world.In(() => world.Players[1].Data!.IsDead = true);
        world.Step();

        Assert.True(card.AmDead);
        // If the cards were sorted again with the dead last, this one would jump to slot 4. It
        // must stay, so that nobody's vote lands on a card that has just moved.
        Assert.Equal(place, card.Transform.LocalPosition);
        Assert.True(card.Overlay!.Visible);
    }

    [Fact]
    public void CardsAreLaidOutLivingFirstThenDeadInThreeColumns()
    {
        using var world = new MeetingWorld(5, 1);
        var meeting = world.OpenVoting();
        // Player 1 is dead from the start, so the living keep id order in slots 0 to 3 and player
        // 1 comes last.
        byte[] order = [0, 2, 3, 4, 1];
        for (var slot = 0; slot < order.Length; slot++)
        {
            var card = meeting.PlayerStates.Single(a => a.TargetPlayerId == order[slot]);
            Assert.Equal(meeting.SlotPosition(slot), card.Transform.LocalPosition);
        }

        // Slot 0 is the top left corner. Slot 4 is column 1 of row 1 (4 = 1 × 3 + 1), which is 3.6
        // to the right, 0.91 down and 0.01 less in depth. The small distance allows for float
        // rounding.
        Assert.True(System.Numerics.Vector3.Distance(new(-3.6f, 1.75f, -0.9f), meeting.SlotPosition(0)) < 0.0001f);
        Assert.True(System.Numerics.Vector3.Distance(new(0f, 0.84f, -0.91f), meeting.SlotPosition(4)) < 0.0001f);
    }

    [Fact]
    public void TheLastSecondsTickFromTenToZeroWithRisingPitchOnlyBeforeVoting()
    {
        using var world = new MeetingWorld();
        // Twelve seconds start the clock above ten, so the whole countdown is heard and none of it
        // is cut off.
        world.Options.VotingTime = 12;
        var meeting = world.OpenVoting();
        world.In(() => world.Match.Client.Host.RunUntil(() => meeting.State == MeetingHud.VoteStates.Results, 20 * 30, "the time ran out"));

        // Ten down to zero, both included, makes eleven ticks.
        Assert.Equal(11, meeting.TickPitches.Count);
        Assert.Equal(0.87f, meeting.TickPitches[0], 0.001f);
        Assert.Equal(1.5f, meeting.TickPitches[^1], 0.001f);
        // Pairs each pitch with the next one. Equal neighbours pass, so the pitch may pause but
        // not fall.
        Assert.True(meeting.TickPitches.Zip(meeting.TickPitches.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void AFrameThatSkipsSecondsIsFollowedByCatchUpTicksAndAVoterHearsNone()
    {
        using var world = new MeetingWorld();
        world.Options.VotingTime = 30;
        var meeting = world.OpenVoting();
        // Jumps the clock by hand, as one very long frame would, past several seconds that should
        // each have ticked.
        world.In(() => meeting.DiscussionTimer = 25.5f);
        world.Step();
        Assert.Single(meeting.TickPitches);
        world.Step(5);
        // The missed ticks are made up one per frame: one after the first step and six after five
        // more, not a burst at once.
        Assert.Equal(6, meeting.TickPitches.Count);

        using var voted = new MeetingWorld();
        voted.Options.VotingTime = 30;
        var other = voted.OpenVoting();
        // The vote is cast before the same jump, so the silence that follows comes from having
        // voted and not from the clock.
        voted.In(() => other.Confirm(2));
        voted.In(() => other.DiscussionTimer = 25.5f);
        voted.Step(6);
        Assert.Empty(other.TickPitches);
    }

    [Fact]
    public void SevenBodiesMakeRowsOfThreeThreeAndOneCentredOnTheMiddleRow()
    {
        using var world = new MeetingWorld(8);
        var meeting = world.Open();
        var bodies = world.In(() => world.Players.Skip(1).Select(p => p.Data).ToArray());
        // Init is called directly to lay out seven bodies without a kill. The reporter, player 0,
        // is left out of them by the Skip above.
        world.In(() => meeting.MeetingIntro!.Init(world.Players[0].Data, bodies));
        var cards = meeting.MeetingIntro!.DeadCards;

        Assert.Equal(7, cards.Count);
        var ys = cards.Select(c => c.Transform.LocalPosition.Y).ToArray();
        // Rows lie at heights 1, 0 and -1, so the three rows centre on 0. Rounding to three places
        // keeps float noise out of the comparison.
        Assert.Equal(new[] { 1f, 1f, 1f, 0f, 0f, 0f, -1f }, ys.Select(y => MathF.Round(y, 3)));
        Assert.Equal(0f, cards[6].Transform.LocalPosition.X, 0.001f);
        // The outer cards of a full row mirror each other around 0, where the lone seventh card
        // stands.
        Assert.Equal(-cards[0].Transform.LocalPosition.X, cards[2].Transform.LocalPosition.X, 0.001f);
        // The records were never marked dead, so the cards get this from being in the list of
        // bodies.
        Assert.All(cards, c => Assert.True(c.AmDead));
        Assert.False(meeting.MeetingIntro.DeadBodiesText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void NoBodiesShowsTheTextWithoutTheSplatOrTheDeathSound()
    {
        using var world = new MeetingWorld();
        var meeting = StartMeeting(world, target: null);
        world.In(() => world.Match.Client.Host.RunUntil(() => meeting.State != MeetingHud.VoteStates.Animating, 600, "the intro ended"));
        var intro = meeting.MeetingIntro!;

        Assert.Empty(intro.DeadCards);
        Assert.Equal("No dead bodies found.", intro.DeadBodiesText!.Text);
        Assert.False(intro.BloodSplat!.Visible);
        Assert.False(intro.PlayedDeadSound);
        Assert.True(intro.ReporterCard!.DidReport);
    }

    [Fact]
    public void ANewerMeetingStartReplacesTheOneWaitingSoTheMeetingRunsOneIntro()
    {
        // Has to be announced before the second start, which is what writes the line.
        _log.Expect(LogLevel.Info, "replaces the one still waiting");
        using var world = new MeetingWorld();
        // No screen is open yet, so this start has to wait, and it is still waiting when player
        // 2's start arrives.
        world.In(() => world.Players[1].RpcStartMeeting(null));
        world.Step();
        world.In(() => world.Players[2].RpcStartMeeting(null));
        // The screen opens after both starts and takes up the one that is left, so one intro runs
        // and one replacement is counted.
        var meeting = world.Open(2);
        world.Step(10);

        Assert.Equal(1, meeting.IntrosRun);
        Assert.Equal(1, world.In(() => MeetingStarter.InstanceIn(world.Match.World)!.Replaced));
        _log.AssertLogged(LogLevel.Info, "replaces the one still waiting");

        // A stray start once the intro has run waits for the next screen instead of running it again here.
        world.In(() => world.Players[1].RpcStartMeeting(null));
        world.Step(10);
        Assert.Equal(1, meeting.IntrosRun);
    }

    // Each row: a meeting state whose count or bytes do not fit five cards.
    [Theory]
    [InlineData(6, 6)]
    [InlineData(3, 2)]
    [InlineData(200, 5)]
    public void AMeetingStateWithTooManyCardsOrTooFewBytesChangesNothing(int count, int entries)
    {
        _log.Expect(LogLevel.Warning, "MeetingHud: dropped a meeting state");
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var writer = MessageWriter.Get();
        writer.WritePacked(count);
        // An entry is a message tagged with the card's id, holding a vote and a report mark. With
        // 3 announced and 2 written, both entries are whole and the third is missing.
        for (byte id = 0; id < entries; id++)
        {
            writer.StartMessage(id);
            writer.Write((byte)2);
            writer.Write(false);
            writer.EndMessage();
        }

        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        world.In(() => meeting.Deserialize(reader, false));

        // Every entry written carries a vote for player 2, so a state applied in part would show
        // here as a card that has voted. The message has to be refused before any of it takes
        // effect.
        Assert.All(meeting.PlayerStates, a => Assert.False(a.DidVote));
        _log.AssertLogged(LogLevel.Warning, "MeetingHud: dropped a meeting state");
    }

    [Theory]
    [InlineData(9, 5)]
    [InlineData(4, 2)]
    public void AResultWithTooManyEntriesOrTooFewBytesChangesNothing(int count, int entries)
    {
        _log.Expect(LogLevel.Warning, "MeetingHud: dropped a result");
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var writer = MessageWriter.Get();
        writer.WritePacked(count);
        // Five entries under a count of 9 exceed the five cards, while two under a count of 4 run
        // out of bytes.
        for (byte id = 0; id < entries; id++)
        {
            new MeetingHud.VoterState(id, 1).Serialize(writer);
        }

        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        world.In(() => meeting.HandleRpc((byte)RpcCalls.VotingComplete, reader));

        // Had the result been accepted, the state would have moved on to Results.
        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);
        _log.AssertLogged(LogLevel.Warning, "MeetingHud: dropped a result");
    }

    [Theory]
    [InlineData(PlayerVoteArea.SkippedVote, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(200, false)]
    public void TheHostTakesACastVoteOnlyForSkipOrALivingPlayersCard(byte suspect, bool taken)
    {
        // The refused rows are player 3, who is dead in this world, and 200, who has no card at
        // all. Skipping and player 2 must pass without a warning.
        if (!taken)
        {
            _log.Expect(LogLevel.Warning, "who is no living card");
        }

        using var world = new MeetingWorld(5, 3);
        var meeting = world.OpenVoting();
        // The message is the voter's id followed by the suspect's, so it is always player 1 who
        // votes.
        var reader = MessageReader.Get(new byte[] { 1, suspect });
        world.In(() => meeting.HandleRpc((byte)RpcCalls.CastVote, reader));
        Assert.Equal(taken, meeting.DidVote(1));
    }

    // A dead host's intro waits behind its kill cut-in, so the living's honest votes can reach it while its own
    // intro still shows; what is early is told by the time since the host's meeting began.
    [Theory]
    [InlineData(0, false)]
    [InlineData(30 * 6, true)]
    public void TheHostTakesAVoteWhileItsOwnIntroShowsOnlyOnceAnHonestAppCouldHaveVoted(int framesSinceBegun, bool taken)
    {
        if (!taken)
        {
            _log.Expect(LogLevel.Warning, "before the voting opened");
        }

        using var world = new MeetingWorld(5);
        world.Options.DiscussionTime = 0;
        var meeting = world.Open();
        // Either no time or 180 frames, six seconds, have passed since the meeting began; that is
        // the one difference between the two rows.
        world.Step(framesSinceBegun);
        // Put back by hand after the stepping, so the host looks as if it were still in its intro
        // when the vote arrives.
        world.In(() => meeting.State = MeetingHud.VoteStates.Animating);
        var reader = MessageReader.Get(new byte[] { 1, PlayerVoteArea.SkippedVote });
        world.In(() => meeting.HandleRpc((byte)RpcCalls.CastVote, reader));
        Assert.Equal(taken, meeting.DidVote(1));
    }

    [Fact]
    public void TheStateCarriesEachCardsVoteAndReportMarkAndAClientTakesTheReporterFromIt()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting(reporter: 2);
        world.Vote(1, 3);
        var writer = MessageWriter.Get();
        world.In(() => meeting.Serialize(writer, true));
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        // The first byte is the count of five. An entry is a two-byte length of 2, low byte first,
        // then the card's id, its vote and its report mark. Card 1 reads 02 00 01 03 00, a vote
        // for player 3; card 2 ends in 01 as the reporter; FF stands where no vote was cast.
        Assert.Equal(Convert.FromHexString("05" + "020000FF00" + "0200010300" + "020002FF01" + "020003FF00" + "020004FF00"), bytes);

        // A second world plays the receiving client. It is opened without naming a reporter, so
        // the 2 checked below can come from the bytes alone.
        using var client = new MeetingWorld();
        var copy = client.OpenVoting();
        client.In(() => copy.Deserialize(MessageReader.Get(bytes), false));
        Assert.Equal(2, copy.ReporterId);
        Assert.True(copy.PlayerStates.Single(a => a.TargetPlayerId == 1).Flag!.Visible);
    }

    // Each press of a walk leaves one ring shown, on the button the next press acts on: from the first press,
    // whichever of the keys or the pad walks.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWalkOfTheVotingShowsTheHighlightOnTheSelectionFromTheFirstPress(bool pad)
    {
        using var world = new MeetingWorld();
        world.Options.DiscussionTime = 0;
        var meeting = StartMeeting(world, target: null);
        var nav = world.In(() => ControllerManager.Instance);
        world.In(() => world.Match.Client.Host.RunUntil(() => meeting.State == MeetingHud.VoteStates.NotVoted, 1200, "voting opened"));
        world.Step(2);
        var input = world.Match.Client.Host.Input;
        (Key Key, GamepadButton Button)[] walk =
        [
            (Key.Up, GamepadButton.DpadUp), (Key.Right, GamepadButton.DpadRight), (Key.Left, GamepadButton.DpadLeft),
            (Key.Down, GamepadButton.DpadDown),
        ];
        // Counts the presses that changed the selection. The first press has nothing to compare
        // with, so four presses give three at most.
        var moved = 0;
        UiElement? before = null;
        foreach (var (key, button) in walk)
        {
            if (pad)
            {
                input.PressButton(0, button);
            }
            else
            {
                input.Press(key);
            }

            // Three frames let the press be read and the highlight follow before either is looked
            // at.
            world.Step(3);
            var selection = world.In(() => nav.CurrentSelection);
            moved += before != null && !ReferenceEquals(before, selection) ? 1 : 0;
            before = selection;
            // Gathers the buttons whose highlight can really be seen: one that is switched on
            // under an inactive object doesn't count.
            var lit = world.In(() => meeting.GetComponentsInChildren<PassiveButton>()
                .Where(b => MeetingArt.HighlightOf(b) is { Visible: true } && b.GameObject.ActiveInHierarchy).ToList());
            Assert.True(selection is PassiveButton, $"after {key}: the selection is {selection?.Name ?? "none"}");
            // Compares whole lists, so a ring left behind on the previous button fails just as a
            // missing one does.
            Assert.Equal([(PassiveButton)selection!], lit);
        }

        // Without this, a walk stuck on one lit button would pass every check above.
        Assert.True(moved > 0, "the walk never moved the selection");
    }

    /// <summary>
    /// Opens the screen and then sends the start from the same reporter, so the start finds a
    /// screen to play its intro on. Both arguments are indexes into the world's players; a null
    /// target means an emergency meeting without a body. It returns before the intro has run, so
    /// the caller has to step the world.
    /// </summary>
    private static MeetingHud StartMeeting(MeetingWorld world, byte? target, byte reporter = 0)
    {
        var meeting = world.Open(reporter);
        world.In(() => world.Players[reporter].RpcStartMeeting(target == null ? null : world.Players[target.Value].Data));
        return meeting;
    }
}
