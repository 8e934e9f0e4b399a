/*
 * Drives the cards of the meeting screen as a player would, by clicks and by Select, and checks
 * what each card shows and which gamepad menu is in front. Picking a card brings out its confirm
 * and cancel buttons; confirm passes the vote on to the meeting, cancel returns to it. Tests
 * needing an open vote start from OpenVoting, while those about discussion or intro use Open and
 * set the state themselves. Slides, wobbles and the removal of destroyed objects need steps before
 * they can be checked.
 */
using Quorvane.Game.Players.Meetings;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Game.Players.Meetings;

public sealed class PlayerVoteAreaTests
{
    [Fact]
    public void PickingACardSlidesItsButtonsOutAndPickingAnotherClosesTheFirst()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var first = Card(meeting, 1);
        var second = Card(meeting, 2);
        world.In(() => first.PlayerButton!.ReceiveClickUp());
        Assert.True(first.ButtonsShown);
        // Half a second is enough for the slide to end, so the buttons must be at their resting
        // places to within a hundredth.
        world.Step(15);
        Assert.Equal(PlayerVoteArea.ConfirmRestX, first.ConfirmButton!.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(PlayerVoteArea.CancelRestX, first.CancelButton!.Transform.LocalPosition.X, 0.01f);

        world.In(() => second.PlayerButton!.ReceiveClickUp());
        Assert.False(first.ButtonsShown);
        Assert.True(second.ButtonsShown);

        world.In(() => second.CancelButton!.ReceiveClickUp());
        Assert.False(second.ButtonsShown);
        // Cancelling only closes the card: no vote is cast and the voting goes on.
        Assert.Equal(MeetingHud.VoteStates.NotVoted, meeting.State);

        world.In(() => second.PlayerButton!.ReceiveClickUp());
        world.In(() => second.ConfirmButton!.ReceiveClickUp());
        Assert.Equal(MeetingHud.VoteStates.Voted, meeting.State);
        // The vote for player 2 is stored on the voter's card, that of local player 0, and not on
        // the card that was picked.
        Assert.Equal((byte)2, Card(meeting, 0).VotedFor);
        // Once the local vote is in, a click must no longer open any buttons.
        world.In(() => first.PlayerButton!.ReceiveClickUp());
        Assert.False(first.ButtonsShown);
    }

    [Fact]
    public void NoCardOpensDuringTheDiscussionOnADeadCardOrForADeadViewer()
    {
        using var world = new MeetingWorld(5, 3);
        world.Options.DiscussionTime = 100;
        // Open is used because OpenVoting would set the discussion time back to zero and move the
        // state on to voting.
        var meeting = world.Open();
        world.In(() => meeting.State = MeetingHud.VoteStates.Discussion);
        world.In(() => Card(meeting, 1).Select());
        Assert.False(Card(meeting, 1).ButtonsShown);

        // The time drops to zero before the dead player's card is tried, so the hundred seconds
        // above no longer apply.
        world.Options.DiscussionTime = 0;
        world.In(() => Card(meeting, 3).Select());
        Assert.False(Card(meeting, 3).ButtonsShown);

        world.In(() => world.Players[0].Data!.IsDead = true);
        // The viewer dies with the screen already open. One step lets the screen notice: the skip
        // area goes away and the glass takes on the cracked shapes.
        world.Step();
        world.In(() => Card(meeting, 1).Select());
        Assert.False(Card(meeting, 1).ButtonsShown);
        Assert.False(meeting.SkipVoteButton!.GameObject.ActiveSelf);
        Assert.Equal(meeting.CrackedGlass.Count, meeting.Glass!.Shapes.Count);
    }

    [Fact]
    public void TheDeadViewersCrackCrossesNoCardNorTheProceedButtonNorTheTimer()
    {
        // Fifteen players give a well-filled screen, and the dead local player makes the glass
        // crack from the start.
        using var world = new MeetingWorld(15, 0);
        var meeting = world.OpenVoting();

        // The cards as they rest once slid in.
        world.In(() => meeting.ButtonParent!.Transform.LocalPosition = new System.Numerics.Vector3(0.25f, 0f, meeting.ButtonParent.Transform.LocalPosition.Z));
        world.Step();
        world.In(() =>
        {
            var glass = meeting.Glass!;
            var crack = glass.Shapes.Where(static s => s.Kind is Engine.Drawing.ShapeKind.Line or Engine.Drawing.ShapeKind.Circle).ToList();
            // Without this guard an empty crack would satisfy every DoesNotContain below and prove
            // nothing.
            Assert.NotEmpty(crack);

            // Points along every ray and round the ring, in world space.
            var points = new List<System.Numerics.Vector2>();
            foreach (var shape in crack)
            {
                // Gives 21 samples per shape. The bound lies just above 1 because adding 0.05
                // repeatedly drifts, and the end point must not be lost to rounding.
                for (var t = 0f; t <= 1.0001f; t += 0.05f)
                {
                    // For a line, t runs from one end to the other; for a circle, it is the share
                    // of a full turn, so 0.25 is a quarter of the way round.
                    var local = shape.Kind == Engine.Drawing.ShapeKind.Line
                        ? System.Numerics.Vector2.Lerp(shape.Points[0], shape.Points[1], t)
                        : shape.Center + (shape.Radius * new System.Numerics.Vector2(MathF.Cos(t * MathF.Tau), MathF.Sin(t * MathF.Tau)));
                    // Shapes are given in the glass's own space, while cards and button are
                    // compared by world position.
                    var at = glass.Transform.TransformPoint(new System.Numerics.Vector3(local, 0f));
                    points.Add(new System.Numerics.Vector2(at.X, at.Y));
                }
            }

            // Each area is a name, a world centre and a full size scaled to world units. The name
            // lets a debugger show which area was hit.
            var keepOut = meeting.PlayerStates.Select(static a => (a.Name, a.Transform.Position, PlayerVoteArea.CardSize * a.Transform.LossyScale.X)).ToList();
            keepOut.Add(("proceed", meeting.ProceedButton!.Transform.Position, new System.Numerics.Vector2(1.4f, 0.45f) * meeting.ProceedButton.Transform.LossyScale.X));
            foreach (var (name, centre, size) in keepOut)
            {
                // A point is inside when it is nearer to the centre than half the size on both
                // axes. For the button at scale 1 that means under 0.7 across and 0.225 up or
                // down; a point right on the edge is allowed.
                Assert.DoesNotContain(points, p => MathF.Abs(p.X - centre.X) < size.X / 2f && MathF.Abs(p.Y - centre.Y) < size.Y / 2f);
            }

            // The timer is checked by its edges, since its area comes from the measured text and
            // not from a fixed size.
            var timer = Frontend.TextBounds.Of(meeting.TimerText!);
            Assert.DoesNotContain(points, p => p.X > timer.Left && p.X < timer.Right && p.Y > timer.Bottom && p.Y < timer.Top);
        });
    }

    [Fact]
    public void TheReportersMegaphoneWobblesForASecondThenRests()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting(reporter: 1);
        var card = Card(meeting, 1);
        Assert.True(card.Megaphone!.Visible);
        Assert.False(Card(meeting, 0).Megaphone!.Visible);
        world.In(() => card.StartCoroutine(card.CoAnimateOverlay()));
        // Four steps fall in the middle of the wobble, where the megaphone must be tilted. With
        // the next thirty, just over a second has passed.
        world.Step(4);
        var swing = card.Megaphone.Transform.LocalRotation;
        Assert.NotEqual(0f, swing);
        Assert.InRange(swing, -30f, 30f);
        world.Step(30);
        // Compared exactly, so the animation has to finish by setting rotation and scale to their
        // resting values, not merely come close.
        Assert.Equal(0f, card.Megaphone.Transform.LocalRotation);
        Assert.Equal(1f, card.Megaphone.Transform.LocalScale.X);
    }

    [Fact]
    public void TheSkipAreaHidesWhileDisabledAndAPlayersCardGreys()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var card = Card(meeting, 1);
        world.In(() =>
        {
            meeting.SkipVoteButton!.SetDisabled();
            card.SetDisabled();
        });
        Assert.False(meeting.SkipVoteButton!.GameObject.ActiveSelf);
        Assert.True(card.Overlay!.Visible);
        // A disabled card greys through its overlay alone; the cross must not appear with it.
        Assert.False(card.XMark!.Visible);
        world.In(() =>
        {
            meeting.SkipVoteButton.SetEnabled();
            card.SetEnabled();
        });
        Assert.True(meeting.SkipVoteButton.GameObject.ActiveSelf);
        Assert.False(card.Overlay.Visible);
        // The skip area is a vote area like the cards, told apart by a target id that belongs to
        // no player.
        Assert.Equal(PlayerVoteArea.SkippedVote, meeting.SkipVoteButton.TargetPlayerId);
    }

    [Fact]
    public void EachCardDrawsInItsOwnMaskLayer()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var card = Card(meeting, 3);
        // Player 3's card uses 5 both as the background's mask layer and as the name's stencil.
        // The two must agree, or the name would be drawn against another card's mask.
        Assert.Equal(5, card.Background!.Properties.GetInt(PlayerVoteArea.MaskLayerProperty));
        Assert.Equal(5, card.NameText!.Properties.GetInt(PlayerVoteArea.StencilProperty));
        Assert.Equal(3, card.NameText.Properties.GetInt(PlayerVoteArea.StencilCompProperty));
        Assert.Equal(PlayerVoteArea.SkipMaskLayer, meeting.SkipVoteButton!.Background!.Properties.GetInt(PlayerVoteArea.MaskLayerProperty));
    }

    [Fact]
    public void TheGamepadMenusFollowTheMeetingFromIntroEndThroughACardToTheResultAndTheScreensEnd()
    {
        using var world = new MeetingWorld();
        world.Options.DiscussionTime = 0;
        var meeting = world.Open();
        var nav = world.In(() => ControllerManager.Instance);
        world.In(() => meeting.StartCoroutine(meeting.CoIntro(null, null, [])));
        // While the intro runs the meeting has no menu yet, so a gamepad has nothing to select.
        Assert.Equal(0, nav.OpenMenuCount);
        world.Step(10 * 30);

        // The intro's end opens the meeting's menu on its default selection.
        Assert.Equal(meeting.GameObject.Name, nav.CurrentUiState.MenuName);
        Assert.Same(meeting.DefaultButtonSelected, nav.CurrentSelection);

        // A card's buttons stand in front, cancel as the back button; cancelling gives the meeting's menu back.
        var card = Card(meeting, 2);
        world.In(() => card.PlayerButton!.ReceiveClickUp());
        // The card's menu is stacked on the meeting's, hence two. Cancel removes only the upper
        // one.
        Assert.Equal(2, nav.OpenMenuCount);
        Assert.Same(card.ConfirmButton, nav.CurrentSelection);
        Assert.Same(card.CancelButton, nav.CurrentUiState.BackButton);
        world.In(() => card.CancelButton!.ReceiveClickUp());
        Assert.Equal((1, meeting.GameObject.Name), (nav.OpenMenuCount, nav.CurrentUiState.MenuName));

        // The result reopens the meeting's menu on the proceed button, once.
        for (byte voter = 0; voter < 5; voter++)
        {
            world.Vote(voter, PlayerVoteArea.SkippedVote);
        }

        Assert.Equal(MeetingHud.VoteStates.Results, meeting.State);
        // Still one: the menu is replaced, not stacked a second time, or closing the screen would
        // leave one behind.
        Assert.Equal(1, nav.OpenMenuCount);
        Assert.Same(meeting.ProceedButtonUi, nav.CurrentSelection);

        world.In(() => Engine.Core.EngineObject.Destroy(meeting.GameObject));
        // The count is read a step after Destroy, when the teardown has closed the menu.
        world.Step();
        Assert.Equal(0, nav.OpenMenuCount);
    }

    [Fact]
    public void ACardDestroyedWithItsButtonsOutTakesItsGamepadMenuWithIt()
    {
        using var world = new MeetingWorld();
        var meeting = world.OpenVoting();
        var nav = world.In(() => ControllerManager.Instance);
        var card = Card(meeting, 3);
        world.In(() => card.PlayerButton!.ReceiveClickUp());
        // One menu and not two, because OpenVoting goes past the intro, whose end would have
        // opened the meeting's own.
        Assert.Equal(1, nav.OpenMenuCount);
        world.In(() => Engine.Core.EngineObject.Destroy(card.GameObject));
        world.Step();
        Assert.Equal(0, nav.OpenMenuCount);
    }

    /// <summary>
    /// Looks a card up by player id, not by its place in the list. Single throws if the id has no
    /// card or more than one.
    /// </summary>
    private static PlayerVoteArea Card(MeetingHud meeting, byte id) => meeting.PlayerStates.Single(a => a.TargetPlayerId == id);
}
