/*
 * Checks how a scrollable list moves its content, reports its position and places its thumb, and
 * how an auto-scrolling panel starts and stops. MakeList builds a fresh list inside the fixture's
 * world. The tests then either call the list's receive and scroll methods directly or feed mouse
 * input through the fixture's host. Glide, speed and pointer input only advance when the host
 * steps a frame, so the order of steps and calls is part of what is tested.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class ScrollerTests : IDisposable
{
    private readonly UiFixture _ui = new("scroller");

    /// <summary>
    /// The field initialiser has already built the fixture when this body runs, so the pointer
    /// controller is fetched within that fixture's world. The value itself is not needed.
    /// </summary>
    public ScrollerTests() => _ = PointerHookup.Controller;

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void DragInsideTheDeadZoneMovesNothingButSetsTheSpeed()
    {
        var list = MakeList(0f, 10f);
        _ui.Host.Step();
        list.ReceiveClickDown();
        list.ReceiveClickDrag(new Vector2(0f, 0.04f));
        Assert.Equal(0f, list.Inner!.LocalPosition.Y);
        // The drag distance is divided by the frame time of 1/30 s and scaled by 0.9: 0.04 × 30 ×
        // 0.9 = 1.08 units per second.
        Assert.Equal(0.04f / (1f / 30f) * 0.9f, list.Velocity.Y, 3);

        // After letting go, each frame's glide step stays under the dead zone too.
        list.ReceiveClickUp();
        _ui.Host.RunFrames(10);
        Assert.Equal(0f, list.Inner.LocalPosition.Y);
    }

    [Fact]
    public void NoAllowedAxisMovesNothing()
    {
        var list = MakeList(0f, 10f, allowY: false);
        list.ScrollRelative(new Vector2(1f, 1f));
        Assert.Equal(Vector3.Zero, list.Inner!.LocalPosition);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void BoundsWithTheirBottomAboveTheirTopPinTheContentAtTheTop(float drag)
    {
        // With a span of -2 there is no valid range, so a drag in either direction must end at the
        // minimum, 0.
        var list = MakeList(0f, -2f);
        list.ScrollRelative(new Vector2(0f, drag));
        Assert.Equal(0f, list.Inner!.LocalPosition.Y);
    }

    [Theory]
    [InlineData(0f, 0.00005f, 0f, 1f)]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, 12f, 1f)]
    [InlineData(0f, -2f, 0f, 1f)]
    public void ScrollPercentageOfThePosition(float min, float max, float y, float expected)
    {
        // A span as small as 0.00005 or a negative one counts as fully scrolled, which avoids
        // dividing by almost nothing. Otherwise 2.5 of 10 gives 0.25, and 12 of 10 is capped at 1.
        var list = MakeList(min, max);
        list.Inner!.LocalPosition = new Vector3(0f, y, 0f);
        Assert.Equal(expected, list.GetScrollPercY(), 4);
    }

    [Theory]
    [InlineData(1.5f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    public void SettingThePercentageIgnoresTheAllowedAxes(float percent, float expectedY)
    {
        // The vertical axis is switched off, which stops ScrollRelative but not this call. The
        // percentage is clamped first, so 1.5 lands on 10 and not 15.
        var list = MakeList(0f, 10f, allowY: false);
        list.ScrollPercentY(percent);
        Assert.Equal(expectedY, list.Inner!.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, true)]
    public void ThumbHidesWhenThereIsNoRoom(float max, bool shown)
    {
        var list = MakeList(0f, max);
        list.ScrollPercentY(0f);
        Assert.Equal(shown, list.ScrollerY!.Visible);
    }

    [Fact]
    public void ThumbRunsFromTheTopOfItsRangeToTheBottom()
    {
        var list = MakeList(0f, 10f);
        // The content's Y grows as the list scrolls down while the thumb's Y falls, so 0 percent
        // maps to the range's maximum and 1 to its minimum.
        list.ScrollerYRange = new FloatRange(-1f, 1f);
        list.ScrollPercentY(0f);
        Assert.Equal(1f, list.ScrollerY!.Transform.LocalPosition.Y, 4);
        list.ScrollPercentY(1f);
        Assert.Equal(-1f, list.ScrollerY.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.26f, false)]
    public void AtTopWithinAQuarterUnit(float y, bool atTop)
    {
        var list = MakeList(0f, 10f);
        list.Inner!.LocalPosition = new Vector3(0f, y, 0f);
        Assert.Equal(atTop, list.AtTop);
        // The same distance is measured back from the lower bound: 9.75 still counts as the bottom
        // and 9.74 does not.
        list.Inner.LocalPosition = new Vector3(0f, 10f - y, 0f);
        Assert.Equal(atTop, list.AtBottom);
    }

    [Fact]
    public void FlingSlowsLinearlyAndAPressStopsIt()
    {
        var list = MakeList(0f, 100f);
        _ui.Host.Step();
        list.ReceiveClickDown();
        list.ReceiveClickDrag(new Vector2(0f, 0.2f));
        list.ReceiveClickUp();
        // The drag leaves 0.2 × 30 × 0.9 = 5.4 units per second. Each frame then takes off 10/30,
        // giving about 5.07 and 4.73.
        var start = list.Velocity.Y;

        _ui.Host.Step();
        Assert.Equal(start - (10f / 30f), list.Velocity.Y, 3);
        _ui.Host.Step();
        Assert.Equal(start - (20f / 30f), list.Velocity.Y, 3);

        // A press during the glide must hold the content where it is, even though the frames keep
        // running.
        list.ReceiveClickDown();
        var held = list.Inner!.LocalPosition.Y;
        _ui.Host.RunFrames(5);
        Assert.Equal(held, list.Inner.LocalPosition.Y);

        // Let go again and the glide runs out: the speed falls to no more than 0.1 and never goes backwards.
        list.ReceiveClickUp();
        var last = list.Inner.LocalPosition.Y;
        // Sixty frames are two seconds, enough to shed 20 units per second, far more than this
        // fling ever had.
        for (var i = 0; i < 60; i++)
        {
            _ui.Host.Step();
            Assert.True(list.Inner.LocalPosition.Y >= last);
            last = list.Inner.LocalPosition.Y;
        }

        Assert.True(list.Velocity.LengthSquared() <= 0.01f);
    }

    [Fact]
    public void DragInAFrameOfNoTimeKeepsThePreviousSpeed()
    {
        var list = MakeList(0f, 100f);
        _ui.Host.Step();
        list.ReceiveClickDown();
        list.ReceiveClickDrag(new Vector2(0f, 0.2f));
        var speed = list.Velocity;

        // A time scale of 0 makes the next frame's length zero, and a speed worked out from it
        // would be infinite. The content still follows the drag, so the two drags add up to 0.2 +
        // 0.3 = 0.5.
        Time.TimeScale = 0f;
        _ui.Host.Step();
        list.ReceiveClickDrag(new Vector2(0f, 0.3f));
        Assert.Equal(speed, list.Velocity);
        Assert.True(float.IsFinite(list.Velocity.Y));
        Assert.Equal(0.5f, list.Inner!.LocalPosition.Y, 4);
    }

    [Fact]
    public void MouseDragScrollsTheContentWithThePointer()
    {
        var list = MakeList(0f, 10f);
        // The pointer is placed over the hit area before the button goes down, so that the press
        // lands on the list.
        PointAt(Vector2.Zero);
        _ui.Host.Input.HoldMouse();
        _ui.Host.RunFrames(2);
        Assert.True(list.Active);
        PointAt(new Vector2(0f, 1f));
        _ui.Host.RunFrames(2);
        Assert.Equal(1f, list.Inner!.LocalPosition.Y, 2);
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.RunFrames(2);
        Assert.False(list.Active);
    }

    [Fact]
    public void WheelAwayFromThePlayerMovesTowardsTheTop()
    {
        var list = MakeList(0f, 10f);
        // Starting at the bottom leaves room to move up; from the top, the clamp would hide the
        // wheel's effect.
        list.ScrollPercentY(1f);
        _ui.Host.Input.Scroll(new Vector2(0f, 1f));
        _ui.Host.Step();
        Assert.True(list.Inner!.LocalPosition.Y < 10f);
    }

    [Fact]
    public void PagingMovesThreeQuartersOfTheHitArea()
    {
        var list = MakeList(0f, 10f);
        _ui.Host.Step();
        list.ScrollDown();
        // The hit area is 2 units high, so one page is 0.75 × 2 = 1.5.
        Assert.Equal(1.5f, list.Inner!.LocalPosition.Y, 4);
        list.ScrollUp();
        Assert.Equal(0f, list.Inner.LocalPosition.Y, 4);
    }

    [Fact]
    public void AutoScrollStartsAfterTwoSecondsAndHoldsAtItsStop()
    {
        var panel = new GameObject("Panel").Transform;
        var roll = _ui.Make<AutoScroll>(a =>
        {
            a.T = panel;
            a.Speed = 1f;
            a.StoppingPoint = 5f;
        });
        // The checks fall at 1.9 s, just before the two-second delay ends, and at 2.2 s. After 6 s
        // more, a speed of 1 would have carried the panel past 5, so the exact 5 shows that it is
        // held there.
        _ui.Host.RunFor(TimeSpan.FromSeconds(1.9));
        Assert.Equal(0f, panel.LocalPosition.Y);
        _ui.Host.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.True(panel.LocalPosition.Y > 0f);
        _ui.Host.RunFor(TimeSpan.FromSeconds(6));
        Assert.Equal(5f, panel.LocalPosition.Y);

        // Switching the component off and on puts the panel back at its start.
        roll.Enabled = false;
        roll.Enabled = true;
        Assert.Equal(0f, panel.LocalPosition.Y);
    }

    /// <summary>
    /// Horizontal scrolling is left at its default, which NoAllowedAxisMovesNothing relies on being
    /// off. The content starts at local position zero, so positions read in the tests are scroll
    /// distances.
    /// </summary>
    private Scroller MakeList(float min, float max, bool allowY = true) =>
        _ui.Make<Scroller>(s =>
        {
            var area = s.GameObject.AddComponent<PointerArea>();
            area.Size = new Vector2(2f, 2f);
            var inner = new GameObject("Inner");
            inner.Transform.SetParent(s.Transform, worldPositionStays: false);
            s.Inner = inner.Transform;
            var thumb = new GameObject("Thumb");
            thumb.Transform.SetParent(s.Transform, worldPositionStays: false);
            s.ScrollerY = thumb.AddComponent<ShapeRenderer>();
            s.AllowY = allowY;
            s.YBounds = new FloatRange(min, max);
        }, "List");

    private void PointAt(Vector2 world) => _ui.Host.Input.MoveTo(_ui.Camera.WorldToScreenPoint(world));
}
