/*
 * Drives the oxygen-slider and telescope minigames through a simulated host and checks how they
 * lock, finish and close. A test opens a game with one of the Open helpers, feeds it pointer or
 * key input, and advances time with Step, RunFor or RunUntil, because input takes effect only when
 * frames run. Results are read from the game's own state and from the harness, which counts
 * finished steps and records sounds. DragKnob and CentreOn turn slider heights and reticle offsets
 * into pointer moves or field positions. The blip-period tests call a static function and need no
 * screen.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Monitoring;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Monitoring;

public sealed class MonitoringScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so screens, held keys and step
    /// counts do not carry over from one case to the next.
    /// </summary>
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void NoOxygenSliderStartsInsideItsLockWindow(int seed)
    {
        // The seed is a constructor argument, so this test needs its own harness and leaves the
        // shared one unopened.
        using var harness = new MinigameHarness(seed);
        var game = (MonitorOxyMinigame)harness.OpenTask("MonitorOxyMinigame", TaskTypes.MonitorOxygen, maxStep: 2)!;
        harness.RunFor(0.5);

        for (var i = 0; i < game.Sliders.Count; i++)
        {
            Assert.False(game.IsLocked(i));
            // The distance is checked as well as the lock flag because only the selected slider
            // locks untouched. Another slider could start inside its window and still report
            // unlocked.
            Assert.True(MathF.Abs(game.Sliders[i].Transform.LocalPosition.Y - MonitorOxyMinigame.MarkerHeights[i]) >= MonitorOxyMinigame.LockWindow);
        }
    }

    [Fact]
    public void ASliderReleasedOnItsMarkLocksAndOneReleasedATenthAwayStaysMovable()
    {
        var game = OpenOxygen();

        // DragKnob ends with a release, so this lets go 0.11 under the mark, just too far to lock.
        DragKnob(game, 2, MonitorOxyMinigame.MarkerHeights[2] - 0.11f);
        Assert.False(game.IsLocked(2));
        DragKnob(game, 2, MonitorOxyMinigame.MarkerHeights[2] - 0.6f);
        // From 0.6 under the mark, the helper's waypoint is the midpoint, 0.275 under, plus 0.5,
        // which is 0.225 above the mark. The pointer then comes down to 0.05 above it for the
        // release.
        DragKnob(game, 2, MonitorOxyMinigame.MarkerHeights[2] + 0.05f);
        Assert.True(game.IsLocked(2));
        Assert.Equal(MonitorOxyMinigame.Locked, game.Targets[2].Color);

        // A locked knob ignores the pointer.
        var y = game.Sliders[2].Transform.LocalPosition.Y;
        DragKnob(game, 2, -1f);
        Assert.Equal(y, game.Sliders[2].Transform.LocalPosition.Y);
    }

    [Fact]
    public void TheSelectedSliderLocksUntouchedOnceItRestsInsideItsWindow()
    {
        var game = OpenOxygen();
        // Sliders 0 and 1 are placed equally close to their marks without any pointer. Slider 0 is
        // the one selected at opening, so it alone may lock, which shows that resting in the
        // window is not enough by itself.
        _harness.In(() => game.Sliders[0].Transform.LocalPosition = game.Sliders[0].Transform.LocalPosition with { Y = MonitorOxyMinigame.MarkerHeights[0] + 0.05f });
        _harness.In(() => game.Sliders[1].Transform.LocalPosition = game.Sliders[1].Transform.LocalPosition with { Y = MonitorOxyMinigame.MarkerHeights[1] + 0.05f });
        _harness.Step();

        Assert.True(game.IsLocked(0));
        Assert.False(game.IsLocked(1));
    }

    [Fact]
    public void OneSidewaysPushMovesTheSelectionOnceAndTheStickLocksEverySliderToFinish()
    {
        var game = OpenOxygen();
        // A full second of holding must count as a single push. The release and the extra step
        // bring the stick back to rest before the push the other way.
        _harness.Host.Input.Hold(Key.D);
        _harness.RunFor(1.0);
        _harness.Host.Input.Release(Key.D);
        _harness.Step();
        Assert.Equal(1, game.SelectedIndex);
        // The selector follows the selection by being parented under the selected slider.
        Assert.Same(game.Sliders[1].Transform, game.SelectorObject!.Transform.Parent);

        _harness.Host.Input.Hold(Key.A);
        _harness.Step();
        _harness.Host.Input.Release(Key.A);
        _harness.Step();
        Assert.Equal(0, game.SelectedIndex);

        for (var i = 0; i < game.Sliders.Count; i++)
        {
            // Presses only while the selection is short of slider i, so nothing is pressed if it
            // is already there. The loop ends only when the selection arrives.
            while (game.SelectedIndex < i)
            {
                _harness.Press(Key.D);
                _harness.Step();
            }

            // Step the knob towards its marker with short taps, so it rests inside the window before passing it.
            for (var taps = 0; taps < 80 && !game.IsLocked(i); taps++)
            {
                // The direction is worked out again before each tap, so a knob that passes its
                // marker is sent back.
                var key = game.Sliders[i].Transform.LocalPosition.Y < MonitorOxyMinigame.MarkerHeights[i] ? Key.W : Key.S;
                _harness.Press(key);
                _harness.Step();
            }

            Assert.True(game.IsLocked(i), $"slider {i} did not lock");
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the oxygen screen closing");
    }

    /// <summary>
    /// Up to ten units the period is 0.01 + 0.99 * distance / 10, so 5 gives 0.01 + 0.495 = 0.505.
    /// Beyond ten it stays at 1, as the case of 25 shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(5f, 0.505f)]
    [InlineData(10f, 1f)]
    [InlineData(25f, 1f)]
    public void TheBlipPeriodRunsFromAHundredthOnTargetToASecondTenUnitsAway(float distance, float period) =>
        Assert.Equal(period, TelescopeGame.BlipPeriod(distance), 4);

    [Fact]
    public void TheBlipShortensContinuouslyAsTheReticleNearsTheObject()
    {
        // Samples distances 10, 9.9 and so on down to 0. Ten is the edge where the period stops
        // growing, so the very first step must already shorten it.
        var periods = Enumerable.Range(0, 101).Select(i => TelescopeGame.BlipPeriod(10f - (i * 0.1f))).ToList();

        for (var i = 1; i < periods.Count; i++)
        {
            Assert.True(periods[i] < periods[i - 1]);
            // An even slope drops 0.99 / 100 = 0.0099 a step, so 0.011 leaves room for rounding
            // but catches a jump.
            Assert.True(periods[i - 1] - periods[i] < 0.011f);
        }
    }

    [Fact]
    public void TheStarFieldStaysWithinSixAndSevenWhateverTheInput()
    {
        var game = OpenTelescope();
        _harness.Host.Input.Hold(Key.D);
        _harness.Host.Input.Hold(Key.W);
        _harness.RunFor(6.0);
        // Pushing right and up moves the field left and down. Six seconds is long enough to hit
        // both limits, so the corner is compared exactly.
        Assert.Equal(new Vector2(-6f, -7f), Flat(game.Background!.Transform.LocalPosition));
        _harness.Host.Input.Release(Key.D);
        _harness.Host.Input.Release(Key.W);

        _harness.Host.Input.MoveTo(_harness.PixelAt(new Vector2(-1f, 0f)));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        for (var i = 0; i < 20; i++)
        {
            // Swings the held pointer between x = 1.5 and x = -1 at height 2, giving large jumps
            // in both directions. Where the field ends is not fixed, so only the limits are
            // checked afterwards.
            _harness.Host.Input.MoveTo(_harness.PixelAt(new Vector2(-1f + ((i % 2 == 0) ? 2.5f : 0f), 2f)));
            _harness.Step();
        }

        var p = Flat(game.Background.Transform.LocalPosition);
        Assert.InRange(p.X, -6f, 6f);
        Assert.InRange(p.Y, -7f, 7f);
    }

    [Fact]
    public void TheObjectIsChosenAnewAtEachOpening()
    {
        var chosen = new HashSet<string>();
        for (var i = 0; i < 8; i++)
        {
            var game = OpenTelescope();
            chosen.Add(game.TargetItem!.GameObject.Name);
            _harness.In(game.ForceClose);
            // Lets a frame pass after the forced close before the next opening.
            _harness.Step();
        }

        // Repeats are allowed among the eight openings; two different names are enough.
        Assert.True(chosen.Count > 1, "every opening chose the same object");
    }

    [Fact]
    public void NinetyHundredthsOfContactLockOnAndLosingItEarlierStartsAgain()
    {
        var game = OpenTelescope();
        CentreOn(game, Vector2.Zero);
        _harness.RunFor(0.5);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        // Moving the object two units away breaks contact, and the white reticle shows that the
        // game noticed.
        CentreOn(game, new Vector2(2f, 0f));
        _harness.Step();
        Assert.Equal(Engine.Drawing.Color.White, game.ReticleImage!.Color);

        CentreOn(game, Vector2.Zero);
        // If the first 0.5 seconds still counted, contact would now total 1.3 and the step would
        // be finished. Starting from nothing, 0.8 is too short, and the 0.4 allowed next covers
        // the missing tenth.
        _harness.RunFor(0.8);
        Assert.Equal(0, _harness.Task.NextStepCalls);
        _harness.RunUntil(() => _harness.Task.NextStepCalls == 1, 0.4, "the lock-on finishing");
        Assert.Contains("TelescopeBlip", _harness.Sounds);
        // Runs on past the lock-on to show that continued contact adds no second step and that the
        // screen closes.
        _harness.RunFor(1.5);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Null(_harness.Screen);
    }

    private MonitorOxyMinigame OpenOxygen()
    {
        var game = (MonitorOxyMinigame)_harness.OpenTask("MonitorOxyMinigame", TaskTypes.MonitorOxygen, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    private TelescopeGame OpenTelescope()
    {
        var game = (TelescopeGame)_harness.OpenTask("TelescopeGame", TaskTypes.AlignTelescope, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    /// <summary>
    /// Drags knob i to height y, measured from the slider's parent, and lets go there. A frame runs
    /// after each pointer change so that the game sees the press, both moves and the release
    /// separately.
    /// </summary>
    private void DragKnob(MonitorOxyMinigame game, int i, float y)
    {
        var knob = game.Sliders[i].Transform.Position;
        var parent = game.Sliders[i].Transform.Parent!.Position;
        _harness.Host.Input.MoveTo(_harness.PixelAt(new Vector2(knob.X, knob.Y)));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        // The first stop is half a unit above the midpoint of the journey. From local height -1 to
        // 1 the midpoint is 0, so the pointer goes to 0.5 and then to 1.
        foreach (var target in new[] { parent.Y + ((y + knob.Y - parent.Y) / 2f) + 0.5f, parent.Y + y })
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(new Vector2(knob.X, target)));
            _harness.Step();
        }

        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }

    // Puts the target object at an offset from the reticle by moving the field under it.
    private void CentreOn(TelescopeGame game, Vector2 offset) => _harness.In(() =>
    {
        var item = game.TargetItem!.Transform.LocalPosition;
        // An item at (3, 1) with offset (2, 0) puts the field at (-1, -1), which brings the item
        // to (2, 0). Z is kept so the drawing depth does not change.
        game.Background!.Transform.LocalPosition = new Vector3(-item.X + offset.X, -item.Y + offset.Y, game.Background.Transform.LocalPosition.Z);
    });

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
