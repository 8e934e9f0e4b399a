/*
 * Exercises the steering minigame, where a crosshair is dragged to the centre of a round display,
 * and the course minigame, where a ship is led along a line of points. Tests open a game, move a
 * simulated pointer, stick or virtual cursor, and step frames so the game can react. Steering is
 * judged on release and read from the harness's count of finished steps. Course progress lives in
 * a four-byte array that the test hands to the task and reads back while the game runs: the whole
 * part is the last point reached and the rest is the way along the next segment.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Navigation;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Screens.Tasks.Navigation;

public sealed class NavigationScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheCrosshairStartsAThirdOfTheWayOut()
    {
        var game = OpenNavigation();

        // The stored position is a fraction of the display, with (0.5, 0.5) as its centre.
        Assert.Equal(0.3f, Vector2.Distance(game.CrossHair, new Vector2(0.5f)), 3);
        // The material must show the same fraction that the release is judged by.
        var shown = game.TwoAxisImage!.Properties.GetVector("_CrossHair");
        Assert.Equal(game.CrossHair, new Vector2(shown.X, shown.Y));
    }

    /// <summary>
    /// Offsets are world units, as DragCross passes them to PixelAt, while the tolerance applies to
    /// the stored fraction. The two middle cases place the limit between 0.21 and 0.23 units.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.21f, true)]
    [InlineData(0.23f, false)]
    [InlineData(1f, false)]
    public void AReleaseWithinFiveHundredthsOfTheCentreCompletes(float offset, bool completes)
    {
        var game = OpenNavigation();

        DragCross(game, new Vector2(offset, 0f));

        Assert.Equal(completes ? 1 : 0, _harness.Task!.NextStepCalls);
        if (completes)
        {
            // A second release on the centre during the blink finishes nothing more.
            DragCross(game, Vector2.Zero);
            Assert.Equal(1, _harness.Task.NextStepCalls);
            // Waits out the blink, since the colour is settled only after it. The crosshair must
            // then rest exactly on the centre.
            _harness.RunFor(0.6);
            Assert.Equal(NavigationMinigame.Green, game.CrossHairImage!.Color);
            Assert.Equal(Vector3.UnitZ * -2f, game.CrossHairImage.Transform.LocalPosition);
        }
    }

    [Fact]
    public void OutsideTheRoundDisplayOnlyTheStoredFractionMovesSoAReleaseThereFails()
    {
        var game = OpenNavigation();
        var cross = game.CrossHairImage!.Transform.LocalPosition;
        var from = new Vector2(cross.X, cross.Y);
        _harness.Host.Input.MoveTo(_harness.PixelAt(from));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        // Passing through the centre makes it the last place inside the display before the pointer
        // leaves it at x = 2.15.
        foreach (var point in new[] { new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2.15f, 0f) })
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(point));
            _harness.Step(2);
        }

        // The picture stays on the centre while the stored fraction has followed the pointer to
        // the edge. The release must fail, which proves that the fraction is judged and not the
        // picture.
        Assert.Equal(Vector3.UnitZ * -2f, game.CrossHairImage.Transform.LocalPosition);
        Assert.True(game.CrossHair.X > 0.95f);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step(2);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void OnTheGamepadHoldingConfirmCarriesTheCrosshairWithTheCursorAndLettingGoJudges()
    {
        var game = OpenNavigation();
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        _harness.Host.Input.HoldButton(0, GamepadButton.South);
        _harness.Step();
        // Holding confirm frees the virtual cursor; letting go disables it again, as checked at
        // the end.
        Assert.True(game.InputHandler!.DisableVirtualCursor == false);
        _harness.In(() =>
        {
            var centre = game.TwoAxisImage!.Transform.Position;
            // 0.05 units from the centre is well inside the distance that completes.
            VirtualCursor.SetWorldPosition(centre.X + 0.05f, centre.Y);
        });
        // The frames let the crosshair follow the cursor before the button is released, because
        // the release judges the place reached by then.
        _harness.Step(2);
        _harness.Host.Input.ReleaseButton(0, GamepadButton.South);
        _harness.Step(2);

        Assert.True(game.InputHandler.DisableVirtualCursor);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheProgressSurvivesInTheDataAsALittleEndianFloat()
    {
        var data = new byte[4];
        CourseMinigame.SetFloat(2.5f, data);

        // GetBytes uses the machine's byte order, so this matches little-endian on a little-endian
        // host.
        Assert.Equal(BitConverter.GetBytes(2.5f), data);
        Assert.Equal(2.5f, CourseMinigame.GetFloat(data));
    }

    [Fact]
    public void ADragAlongTheLineReachesThePointAndAnOvershootInXStopsThere()
    {
        // The test keeps this array and reads progress from it, so it relies on the game writing
        // to the same array.
        var data = new byte[4];
        var game = OpenCourse(data);
        var p0 = Flat(game.PathPoints[0]);
        var p1 = Flat(game.PathPoints[1]);
        // Lies 40 percent of the segment's length past point 1, on the same straight line.
        var beyond = p1 + ((p1 - p0) * 0.4f);

        _harness.Host.Input.MoveTo(_harness.PixelAt(p0));
        _harness.Host.Input.HoldMouse();
        _harness.Step(2);
        for (var i = 1; i <= 10; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(p0, beyond, i / 10f)));
            _harness.Step(2);
            // The bound grants one segment of progress for 2 units in x. With points 2 apart, the
            // drag ends 0.8 past point 1 and progress may reach at most 1.4.
            Assert.True(CourseMinigame.GetFloat(data) <= 1f + ((beyond.X - p1.X) / 2f), "the progress ran past the pointer's place");
        }

        // Point 1 stays reached: once the drag is off the next segment's line the ship slides back to it, not past it.
        _harness.RunFor(1.0);
        Assert.Equal(1f, CourseMinigame.GetFloat(data), 3);
        // Reaching a point removes its star and lights its dot, but a point in the middle of the
        // course does not finish the step.
        Assert.Null(game.Stars[1]);
        Assert.Equal(CourseMinigame.DotLight, game.Dots[1].Color);
        Assert.Contains("SetCourse", _harness.Sounds);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void ADragThatStraysHalfAUnitOffTheLineIsDroppedAndTheShipSlidesBack()
    {
        var data = new byte[4];
        var game = OpenCourse(data);
        var p0 = Flat(game.PathPoints[0]);
        var p1 = Flat(game.PathPoints[1]);
        var half = Vector2.Lerp(p0, p1, 0.5f);

        _harness.Host.Input.MoveTo(_harness.PixelAt(p0));
        _harness.Host.Input.HoldMouse();
        _harness.Step(2);
        for (var i = 1; i <= 6; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(p0, half, i / 6f)));
            _harness.Step(2);
        }

        Assert.InRange(CourseMinigame.GetFloat(data), 0.45f, 0.55f);
        // Strays mostly upwards, far enough from the line to drop the drag.
        _harness.Host.Input.MoveTo(_harness.PixelAt(half + new Vector2(0.1f, 0.6f)));
        _harness.Step(2);
        // The pointer returns to the line with the button still down. A dropped drag must not
        // resume, so the ship goes back to the start instead of on to 0.8.
        _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(p0, p1, 0.8f)));
        _harness.RunFor(1.5);

        Assert.InRange(CourseMinigame.GetFloat(data), 0f, 0.02f);
        Assert.Equal(p0, Flat(game.Ship!.Transform.LocalPosition), new Vector2Comparer(0.05f));
    }

    [Fact]
    public void LeavingHalfwayKeepsTheProgressOnANewPathAndEarlierStarsStayForThatVisit()
    {
        var data = new byte[4];
        // Stored before opening, so the game begins midway between points 2 and 3. With no drag it
        // slides back to 2, the last point reached.
        CourseMinigame.SetFloat(2.5f, data);
        var game = OpenCourse(data);
        _harness.RunFor(1.0);

        Assert.Equal(2f, CourseMinigame.GetFloat(data), 2);
        Assert.Equal(Flat(game.PathPoints[2]), Flat(game.Ship!.Transform.LocalPosition), new Vector2Comparer(0.05f));
        // Includes stars 1 and 2, which the ship is already past: a star goes when its point is
        // reached during this visit, not because of stored progress.
        Assert.All(game.Stars.Skip(1), s => Assert.True(EngineObject.Exists(s)));
    }

    [Fact]
    public void TheStickFollowsEachSegmentToTheEndAndFinishesTheStepOnce()
    {
        var data = new byte[4];
        var game = OpenCourse(data);
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        for (var k = 0; k < CourseMinigame.NumPoints - 1; k++)
        {
            // Aims the stick along the current segment at full length, since each segment has its
            // own direction.
            var v = Vector2.Normalize(Flat(game.PathPoints[k + 1] - game.PathPoints[k]));
            _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, v.X);
            _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, v.Y);
            // The loop has one k that closures share, so the copy gives this condition a number of
            // its own.
            var next = k + 1;
            _harness.RunUntil(() => CourseMinigame.GetFloat(data) >= next, 3.0, $"the ship reaching point {next}");
        }

        // The stick is still pushed along the last segment, so this also checks that progress
        // stops at the last point and the step is not counted again.
        _harness.RunFor(0.3);
        Assert.Equal(CourseMinigame.NumPoints - 1, CourseMinigame.GetFloat(data));
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(150f, game.Destination!.Speed);
        Assert.Contains("SetCourseLast", _harness.Sounds);
    }

    private NavigationMinigame OpenNavigation()
    {
        var game = (NavigationMinigame)_harness.OpenTask("NavigationMinigame", TaskTypes.StabilizeSteering, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    private CourseMinigame OpenCourse(byte[] data)
    {
        var game = (CourseMinigame)_harness.OpenTask("CourseMinigame", TaskTypes.ChartCourse, data, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    /// <summary>
    /// Drags from where the crosshair is drawn to a world point and releases there. Its local
    /// position is used as a world position for the grab. Two frames follow each change, so the
    /// release is judged at the new place.
    /// </summary>
    private void DragCross(NavigationMinigame game, Vector2 to)
    {
        var cross = game.CrossHairImage!.Transform.LocalPosition;
        _harness.Host.Input.MoveTo(_harness.PixelAt(new Vector2(cross.X, cross.Y)));
        _harness.Host.Input.HoldMouse();
        _harness.Step(2);
        _harness.Host.Input.MoveTo(_harness.PixelAt(to));
        _harness.Step(2);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step(2);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Treats vectors up to the tolerance apart as equal, because a sliding ship comes near its
    /// point rather than exactly onto it.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that compare equal must share a hash, and nearby ones can differ in every bit,
        /// so a constant is the simple value that keeps the rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
