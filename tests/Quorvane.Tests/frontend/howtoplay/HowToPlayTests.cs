/*
 * Steps the how-to-play screen frame by frame in a headless host and checks what a player would
 * see. Each test enters the host's scope, then either builds the real screen with
 * HowToPlayScene.Build or assembles a small controller by hand, and steps at least once before it
 * reads state. The walking tests page to the second scene, where player 0 is driven with a stick
 * and a use button and player 1 by tapping consoles. Timing tests fix the frame length, so that
 * seconds turn into a known number of frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Core.Platform;
using Quorvane.Frontend.HowToPlay;

namespace Quorvane.Tests.Frontend.HowToPlay;

/// <summary>The how-to-play screen stepped headless: paging, the pop wave and the walking demonstration.</summary>
public sealed class HowToPlayTests
{
    /// <summary>
    /// Walks from the first page to the last of three. The third NextScene comes when page 2 is
    /// already shown, so SceneNum staying at 2 proves the clamp. The current page's dot is scaled
    /// to 1.5 and goes back to 1 once the page is left.
    /// </summary>
    [Fact]
    public void TheArrowsHideAtTheEndsAndTheDotMarksThePage()
    {
        using var host = new HeadlessHost("howtoplay");
        using var scope = host.Enter();
        HowToPlayScene.Build();
        host.Step();
        var controller = host.World.FindObjectOfType<HowToPlayController>()!;

        Assert.Equal((false, true), Arrows(controller));
        Assert.Equal(1.5f, controller.DotParent!.GetChild(0).LocalScale.X);
        controller.NextScene();
        Assert.Equal((true, true), Arrows(controller));
        controller.NextScene();
        controller.NextScene();
        Assert.Equal(2, controller.SceneNum);
        Assert.Equal((true, false), Arrows(controller));
        Assert.Equal(1f, controller.DotParent.GetChild(0).LocalScale.X);
        Assert.Equal(1.5f, controller.DotParent.GetChild(2).LocalScale.X);
        Assert.Single(controller.Scenes, s => s.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With one page, the first is also the last, so both end rules apply at once. The page list
    /// and both buttons are filled in before the first step, because the controller is made by hand
    /// here and not by the scene builder.
    /// </summary>
    [Fact]
    public void ASinglePageShowsNeitherArrow()
    {
        using var host = new HeadlessHost("howtoplay");
        using var scope = host.Enter();
        var controller = new GameObject("HowToPlay").AddComponent<HowToPlayController>();
        controller.Scenes.Add(new GameObject("Only").AddComponent<SceneController>());
        controller.LeftButton = new GameObject("Left").AddComponent<ShapeRenderer>();
        controller.RightButton = new GameObject("Right").AddComponent<ShapeRenderer>();
        host.Step();

        Assert.Equal((false, false), Arrows(controller));
    }

    /// <summary>
    /// Samples the wave at running totals of 3.05, 5.45, 6.25 and 7.75 seconds: all ten shown, some
    /// still shown, none shown, then some again as the next wave runs. Hiding the page in the
    /// middle of that second wave must clear the crewmates at once, and showing it again must start
    /// from none.
    /// </summary>
    [Fact]
    public void TenCrewmatesAllPopInByTheDurationAndAreGoneShortlyAfterTwiceItAndAPageChangeRestartsFromNone()
    {
        using var host = new HeadlessHost("howtoplay", frameDelta: 1.0 / 100.0);
        using var scope = host.Enter();
        var page = new GameObject("Page");
        var scene = page.AddComponent<Scene0Controller>();
        for (var i = 0; i < 10; i++)
        {
            // The crewmates start hidden, so one found active later was switched on by the scene.
            var boy = new GameObject("Boy" + i).AddComponent<ShapeRenderer>();
            boy.GameObject.SetActive(false);
            scene.ExtraBoys.Add(boy);
        }

        host.RunFor(TimeSpan.FromSeconds(3.05));
        Assert.All(scene.ExtraBoys, b => Assert.True(b.GameObject.ActiveSelf));
        host.RunFor(TimeSpan.FromSeconds(2.4));
        Assert.Contains(scene.ExtraBoys, b => b.GameObject.ActiveSelf);
        host.RunFor(TimeSpan.FromSeconds(0.8));
        Assert.All(scene.ExtraBoys, b => Assert.False(b.GameObject.ActiveSelf));

        host.RunFor(TimeSpan.FromSeconds(1.5));
        Assert.Contains(scene.ExtraBoys, b => b.GameObject.ActiveSelf);
        page.SetActive(false);
        Assert.All(scene.ExtraBoys, b => Assert.False(b.GameObject.ActiveSelf));
        page.SetActive(true);
        host.Step();
        Assert.All(scene.ExtraBoys, b => Assert.False(b.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Follows the stick-driven crewmate through one stop: it halts, the finger goes to the use
    /// button and presses, then goes back to the stick.
    /// </summary>
    [Fact]
    public void AtWaypointTwoTheCrewmateStopsAndTheFingerPressesTheUseButtonThenReturns()
    {
        using var host = new HeadlessHost("howtoplay", frameDelta: 1.0 / 60.0);
        using var scope = host.Enter();
        HowToPlayScene.Build();
        host.Step();
        var controller = host.World.FindObjectOfType<HowToPlayController>()!;
        controller.NextScene();
        var scene = (Scene1Controller)controller.Scenes[1];
        var walker = scene.Players[0];
        var keyboard = scene.Players[1];
        // The crewmate's position sits FootRaise above the waypoint, so the target is raised by
        // the same amount before distances are compared.
        var stop = scene.WayPoints[2] + new Vector2(0f, PlayerAnimator.FootRaise);
        var keyboardPressedWhileWalking = false;

        // Being near is not enough, as the crewmate also passes close by while moving; zero
        // velocity marks the real stop. The squared limit of 0.1 is a distance of about 0.32.
        host.RunUntil(() => Vector2.DistanceSquared(walker.Position, stop) <= 0.1f && walker.Velocity == Vector2.Zero, 1200, "the stop at waypoint 2");
        Assert.False(walker.Finger!.Pressed);
        Assert.Equal(walker.Finger.LiftedAngle, walker.Finger.Angle);

        var use = walker.UseButton!.Transform.Position;
        host.RunUntil(
            () =>
            {
                // Gathered with |= on each poll, so a single frame in which the other finger
                // presses during a walk is remembered until the assert at the end.
                keyboardPressedWhileWalking |= keyboard.Velocity != Vector2.Zero && keyboard.Finger!.Pressed;
                return walker.Finger.Pressed;
            },
            600,
            "the press on the use button");
        var at = walker.Finger.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(use.X, use.Y)) < 0.01f);

        var stick = walker.Joystick!.Transform.Position;
        host.RunFor(TimeSpan.FromSeconds(1.3));
        at = walker.Finger.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(stick.X, stick.Y)) < 0.6f);
        Assert.False(keyboardPressedWhileWalking);
    }

    /// <summary>
    /// The finger must press console 0 first and console 1 second, and rest on each afterwards.
    /// Each round ends with the finger lifted, so the next wait for Pressed cannot be met by the
    /// press before it.
    /// </summary>
    [Fact]
    public void TheKeyboardDemonstrationTapsConsoleZeroThenConsoleOneWithAFourTenthsGestureAndLeavesTheFingerThere()
    {
        const double Frame = 1.0 / 60.0;
        using var host = new HeadlessHost("howtoplay", frameDelta: Frame);
        using var scope = host.Enter();
        HowToPlayScene.Build();
        host.Step();
        var controller = host.World.FindObjectOfType<HowToPlayController>()!;
        controller.NextScene();
        var scene = (Scene1Controller)controller.Scenes[1];
        var keyboard = scene.Players[1];
        var finger = keyboard.Finger!;

        foreach (var console in new[] { 0, 1 })
        {
            var target = scene.Consoles[console].Transform.Position;
            host.RunUntil(() => finger.Pressed, 2400, "the keyboard demonstration's press on console " + console);
            var at = finger.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(target.X, target.Y)) < 0.01f, $"The press on console {console} is at {at}, not at {target}.");

            // The gesture began with its wind-up a little before the press showed; it ends lifted 0.4 s after it began.
            var frames = 0;
            host.RunUntil(
                () =>
                {
                    frames++;
                    return !finger.Pressed && finger.Angle == finger.LiftedAngle;
                },
                120,
                "the gesture's end");
            // The press shows 40% into the gesture, which leaves 0.4 × 0.6 = 0.24 s until the
            // finger is lifted. With two frames of slack either way, 13 to 16 counted frames pass.
            Assert.InRange(frames * Frame, 0.4 * 0.6 - (2 * Frame), 0.4 * 0.6 + (2 * Frame));

            // No way back to a stick: the finger stays on the console while the crewmate waits.
            host.RunFor(TimeSpan.FromSeconds(0.8));
            at = finger.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(target.X, target.Y)) < 0.01f, $"After the press on console {console} the finger moved to {at}.");
        }
    }

    /// <summary>
    /// Sets the velocity by hand and checks what the animator makes of it after one step: a
    /// negative X flips the sprite and plays the run clip, and zero plays the idle clip.
    /// </summary>
    [Fact]
    public void ACrewmateWalkingLeftIsMirroredAndOneStandingStillIdles()
    {
        using var host = new HeadlessHost("howtoplay");
        using var scope = host.Enter();
        HowToPlayScene.Build();
        host.Step();
        var controller = host.World.FindObjectOfType<HowToPlayController>()!;
        controller.NextScene();
        var scene = (Scene1Controller)controller.Scenes[1];
        // The scene's coroutines drive the walk, so they are stopped first; otherwise they could
        // overwrite the velocity set below.
        scene.StopAllCoroutines();
        var walker = scene.Players[0];
        walker.Velocity = new Vector2(-2f, 0f);
        host.Step();
        Assert.True(walker.Rend!.FlipX);
        Assert.True(walker.Animator!.IsPlayingClip(walker.RunAnim!));

        walker.Velocity = Vector2.Zero;
        host.Step();
        Assert.True(walker.Animator.IsPlayingClip(walker.IdleAnim!));
    }

    /// <summary>
    /// Reads each arrow's own active flag as a pair, so one assert covers both. Both buttons must
    /// already be assigned.
    /// </summary>
    private static (bool Left, bool Right) Arrows(HowToPlayController controller) =>
        (controller.LeftButton!.GameObject.ActiveSelf, controller.RightButton!.GameObject.ActiveSelf);
}
