/*
 * Plays the asteroid shooting screen with clicks, pad input and single frames, and checks
 * spawning, hits, misses, the reticle and the opening and closing animation. The steps left on the
 * task, maxStep minus step, cap how many asteroids are in flight, so tests choose those two
 * numbers to get the count they need. All but the animation test start through Open, which waits
 * until the screen has unfolded. Shots are observed through a recording animation service set in
 * the constructor.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Weapons;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Screens.Tasks.Weapons;

public sealed class WeaponsMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    private readonly RecordingShipAnimations _animations = new();

    /// <summary>
    /// Registered before a test opens its screen, so the first shot already reaches the recorder.
    /// </summary>
    public WeaponsMinigameTests() => _harness.In(() => _harness.World.SetService<IShipAnimations>(_animations));

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void WithOneStepLeftAtMostOneAsteroidFlies()
    {
        var screen = Open(step: 19, maxStep: 20);
        var most = 0;
        // Adds up the asteroids in use frame by frame, so one asteroid alive for 40 frames adds
        // 40. Only zero or not zero matters: it keeps the cap check from passing on an empty sky.
        var spawned = 0;
        for (var i = 0; i < 150; i++)
        {
            // Checked after each single frame, since a second asteroid that lived only briefly
            // would be missed by a longer run.
            _harness.Step();
            most = Math.Max(most, screen.AsteroidPool.InUse);
            spawned += screen.AsteroidPool.InUse;
        }

        Assert.Equal(1, most);
        Assert.True(spawned > 0, "no asteroid was spawned in five seconds");
    }

    [Fact]
    public void AnUntouchedAsteroidFliesRightToLeftAndReturnsToThePoolAtItsTarget()
    {
        var screen = Open(step: 0, maxStep: 20);
        _harness.RunUntil(() => screen.AsteroidPool.InUse > 0, 2.0, "an asteroid spawning");
        var asteroid = (Asteroid)screen.AsteroidPool.ActiveChildren[0];
        // One decimal only, because the asteroid may have moved a little by the time it is seen;
        // the target is fixed at the spawn and is compared exactly.
        Assert.Equal(screen.XSpan.Max, asteroid.Transform.LocalPosition.X, 1);
        Assert.Equal(screen.XSpan.Min, asteroid.TargetPosition.X);

        _harness.RunUntil(() => !asteroid.GameObject.ActiveSelf, 2.0, "the asteroid reaching its target");

        Assert.Contains(asteroid, screen.AsteroidPool.InactiveChildren);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void AMissFiresTheGunButCountsNothing()
    {
        var screen = Open(step: 0, maxStep: 20);

        _harness.Click(new Vector2(-1.8f, 2.2f));

        Assert.Contains(TaskSounds.Shoot.Name, _harness.Sounds);
        Assert.Equal([ShipAnimation.Weapons], _animations.Sent);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        // The reticle's local position is in the scaled content's units, so the clicked point is
        // divided by ContentScale before comparing.
        Assert.True(Vector2.Distance(new Vector2(-1.8f, 2.2f) / WeaponsMinigame.ContentScale, Flat(screen.TargetReticle.LocalPosition)) < 1e-4f);
    }

    [Fact]
    public void EveryHitCountsUntilTheLastAndNoneFliesBeyondTheStepsLeft()
    {
        var screen = Open(step: 17, maxStep: 20);
        // A fixed 0.05 second gap brings out all three allowed asteroids within the 30 frames
        // below.
        screen.TimeToSpawn.Min = screen.TimeToSpawn.Max = 0.05f;
        for (var i = 0; i < 30; i++)
        {
            _harness.Step();
            foreach (var a in screen.AsteroidPool.ActiveChildren.Cast<Asteroid>())
            {
                // Stops the asteroids where they are, so they can't reach their targets and leave
                // the pool before being shot. Done in each pass because new ones appear during the
                // loop.
                a.MoveSpeed.Last = 0f;
            }

            Assert.True(screen.AsteroidPool.InUse <= 3);
        }

        var asteroids = screen.AsteroidPool.ActiveChildren.Cast<Asteroid>().ToArray();
        Assert.Equal(3, asteroids.Length);
        for (var i = 0; i < 3; i++)
        {
            _harness.Click(Flat(asteroids[i].Transform.Position));
            // Step 17 of 20 leaves three hits, and each must count as it lands, not all at the
            // end.
            Assert.Equal(i + 1, _harness.Task!.NextStepCalls);
            Assert.True(asteroids[i].Broken);
            Assert.True(screen.AsteroidPool.InUse <= 3);
        }

        Assert.True(_harness.Task!.IsComplete);
        // With no steps left nothing new may spawn, so whatever is still active is an asteroid
        // already shot.
        Assert.All(screen.AsteroidPool.ActiveChildren.Cast<Asteroid>(), a => Assert.True(a.Broken));
        // A fourth shot, at an asteroid already broken, must leave the count at three.
        _harness.Click(Flat(asteroids[2].Transform.Position));
        Assert.Equal(3, _harness.Task.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the weapons closing after the last hit");
    }

    [Fact]
    public void TheGamepadReticleFollowsTheVirtualCursorClampedToTheScreen()
    {
        var screen = Open(step: 0, maxStep: 20);
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 1f);

        _harness.RunFor(2.0);

        // Two seconds of full tilt are enough to reach the edge, so 1.24 is the limit in content
        // units and not a point on the way. The virtual cursor is checked at the same limit in
        // world units, which shows that it is held back too and not only the reticle.
        Assert.Equal(1.24f, screen.TargetReticle.LocalPosition.X, 3);
        Assert.Equal(0f, screen.TargetReticle.LocalPosition.Y, 3);
        Assert.Equal(1.24f * WeaponsMinigame.ContentScale, _harness.In(() => VirtualCursor.CurrentPosition.X), 3);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        _harness.PressButton(GamepadButton.South);
        Assert.Equal([ShipAnimation.Weapons], _animations.Sent);
    }

    [Fact]
    public void TheScreenOpensAsAWideningLineAndClosesTheSameWay()
    {
        // Bypasses Open, whose 0.3 second wait would skip the animation under test.
        var screen = (WeaponsMinigame)_harness.OpenTask(nameof(WeaponsMinigame), TaskTypes.ClearAsteroids, maxStep: 20)!;
        _harness.Step();
        // While opening, the height stays at a tenth and only the width grows; both are full about
        // a quarter of a second later.
        Assert.Equal(0.1f, screen.Transform.LocalScale.Y);
        Assert.InRange(screen.Transform.LocalScale.X, 0.01f, 0.99f);
        _harness.RunFor(0.25);
        Assert.Equal(System.Numerics.Vector3.One, screen.Transform.LocalScale);
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, Minigame.Depth), screen.Transform.LocalPosition);

        _harness.Press(Key.Escape);
        _harness.Step(3);
        // Closing runs the other way round: the height shrinks first while the width is still
        // full.
        Assert.Equal(1f, screen.Transform.LocalScale.X);
        Assert.True(screen.Transform.LocalScale.Y < 1f);
        _harness.RunUntil(() => _harness.Screen == null, 0.5, "the weapons closing");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private WeaponsMinigame Open(int step, int maxStep)
    {
        var screen = (WeaponsMinigame)_harness.OpenTask(nameof(WeaponsMinigame), TaskTypes.ClearAsteroids, step: step, maxStep: maxStep)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
