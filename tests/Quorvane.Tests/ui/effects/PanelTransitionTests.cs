/*
 * Checks the panels that open and close over time by scaling (TransitionOpen) or by moving
 * (SlideOpen, EdgeTransition). A test makes a panel through the UI fixture, calls Open, Close or
 * Toggle, runs frames, and reads the transform, the OnClose count or the number of running
 * routines. With the default duration a transition is half done after 3 frames and finished after
 * 7, and the frame counts in these tests rest on that.
 */
using System.Numerics;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Effects;

public sealed class PanelTransitionTests : IDisposable
{
    private readonly UiFixture _ui = new("transitions");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TransitionOpenGrowsOnASmoothStepAndEndsExactlyAtOne()
    {
        var panel = _ui.Make<TransitionOpen>();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);

        _ui.Host.RunFrames(3);
        // The smooth step 3u² − 2u³ gives 0.75 − 0.25 = 0.5 at half time. Two decimals leave room
        // for small errors in the frame times.
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 2);
        Assert.Equal(panel.Transform.LocalScale.X, panel.Transform.LocalScale.Z);

        _ui.Host.RunFrames(4);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        // The routine must have ended, not merely hold the panel at full size.
        Assert.Equal(0, _ui.World.RunningRoutineCount);
    }

    [Fact]
    public void CloseShrinksToZeroThenRaisesOnCloseOnce()
    {
        var panel = _ui.Make<TransitionOpen>();
        var closes = 0;
        panel.OnClose += () => closes++;
        _ui.Host.RunFrames(7);

        panel.Close();
        // Close only starts the shrinking; the scale changes from the next frame on.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        _ui.Host.RunFrames(3);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 2);
        // The event must wait for the end, so listeners do not act on a panel that is still
        // visible.
        Assert.Equal(0, closes);
        _ui.Host.RunFrames(4);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void CloseOnAnInactivePanelDoesNothing()
    {
        var panel = _ui.Make<TransitionOpen>();
        var closes = 0;
        panel.OnClose += () => closes++;
        _ui.Host.RunFrames(7);
        panel.GameObject.SetActive(false);

        panel.Close();
        // Ten frames are more than a whole close takes, so a late event would have been counted.
        _ui.Host.RunFrames(10);

        Assert.Equal(0, closes);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void ToggleOpensAnInactivePanelFromNothingAndClosesAnOpenOne()
    {
        var panel = _ui.Make<TransitionOpen>();
        _ui.Host.RunFrames(7);
        panel.GameObject.SetActive(false);

        panel.Toggle();
        Assert.True(panel.GameObject.ActiveSelf);
        // Toggle sets the scale to zero at once, so the panel does not flash at the full size it
        // had when hidden.
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(1, _ui.World.RunningRoutineCount);

        _ui.Host.RunFrames(3);
        // The panel is only half open here, yet Toggle already treats it as open and closes it.
        panel.Toggle();
        _ui.Host.RunFrames(7);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void AZeroDurationAppliesTheEndAtOnce()
    {
        // The duration is set while the panel is being made, before it opens. No frame is run, so
        // the end state has to be applied straight away.
        var panel = _ui.Make<TransitionOpen>(p => p.Duration = 0f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void SlideOpenRestsBeyondTheLeftEdgeAndSlidesBetweenItsEnds()
    {
        var tab = _ui.Make<SlideOpen>(s =>
        {
            s.ClosedPosition = new Vector3(0f, 0f, -2f);
            s.OpenPosition = new Vector3(-4f, 1f, -2f);
        });
        // The given x of 0 is replaced: half the view's width is 3 · 16 / 9 = 5.333, and a further
        // 3.2 puts the tab at −8.533. The z of −2 is kept.
        Assert.Equal(-3.2f - (3f * 16f / 9f), tab.ClosedPosition.X, 3);
        Assert.Equal(-8.533f, tab.Transform.LocalPosition.X, 3);
        Assert.Equal(-2f, tab.Transform.LocalPosition.Z);

        tab.Close();
        // A tab that is already closed starts no routine, and the same goes for opening an open
        // one below.
        Assert.Equal(0, _ui.World.RunningRoutineCount);

        tab.Open();
        _ui.Host.RunFrames(3);
        // IsOpen turns true on arrival, not when the movement starts.
        Assert.False(tab.IsOpen);
        Assert.Equal(Vector3.Lerp(tab.ClosedPosition, tab.OpenPosition, 0.5f).X, tab.Transform.LocalPosition.X, 2);
        _ui.Host.RunFrames(4);
        Assert.True(tab.IsOpen);
        Assert.Equal(tab.OpenPosition, tab.Transform.LocalPosition);

        tab.Open();
        Assert.Equal(0, _ui.World.RunningRoutineCount);

        var closes = 0;
        tab.OnClose += () => closes++;
        tab.Toggle();
        _ui.Host.RunFrames(7);
        Assert.False(tab.IsOpen);
        Assert.Equal(tab.ClosedPosition, tab.Transform.LocalPosition);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void AnInterruptedEdgeTransitionMovesBackFromWhereItStands()
    {
        var panel = _ui.Make<EdgeTransition>(e =>
        {
            e.Alignment = AspectPosition.EdgeAlignments.Right;
            e.ClosedPosition = new Vector3(-1f, 0f, 0f);
            e.OpenPosition = new Vector3(1f, 0f, 0f);
        });
        var halfWidth = 3f * 16f / 9f;
        // For the right edge, x counts inwards from that edge: −1 lies one unit outside, at 5.333
        // + 1, and the open position of 1 lies at 5.333 − 1. Halfway between them is the edge
        // itself.
        Assert.Equal(halfWidth + 1f, panel.Transform.LocalPosition.X, 4);
        var closes = 0;
        panel.OnClose += () => closes++;

        panel.Open();
        _ui.Host.RunFrames(3);
        var midway = panel.Transform.LocalPosition.X;
        Assert.Equal(halfWidth, midway, 2);

        panel.Close();
        // Close takes the current position as its start, so the panel does not jump to the open
        // end first.
        Assert.Equal(midway, panel.Transform.LocalPosition.X);
        _ui.Host.RunFrames(3);
        // After three frames the way back is half done, (5.333 + 6.333) / 2 = 5.833. The shorter
        // path therefore still takes the full duration.
        Assert.Equal((midway + halfWidth + 1f) / 2f, panel.Transform.LocalPosition.X, 2);
        _ui.Host.RunFrames(4);
        Assert.Equal(halfWidth + 1f, panel.Transform.LocalPosition.X, 4);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void EdgeTransitionOpenActivatesAHiddenPanelAndCloseOnAHiddenOneDoesNothing()
    {
        var panel = _ui.Make<EdgeTransition>(e => e.OpenPosition = new Vector3(0.5f, 0.5f, 0f));
        panel.GameObject.SetActive(false);
        var closes = 0;
        panel.OnClose += () => closes++;

        panel.Close();
        // A hidden panel has nothing to close, so no routine starts and, as the last check shows,
        // no event is raised.
        Assert.Equal(0, _ui.World.RunningRoutineCount);

        panel.Open();
        _ui.Host.RunFrames(7);
        Assert.True(panel.GameObject.ActiveSelf);
        // Without an alignment set, the open position is reached exactly as given, with no edge
        // offset added.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), panel.Transform.LocalPosition);
        Assert.Equal(0, closes);
    }
}
