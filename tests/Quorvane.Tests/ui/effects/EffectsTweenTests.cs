/*
 * Checks the tween routines and easing functions of Effects. A test starts a routine on a
 * RoutineRunner with a fixed time step, advances it by Step or RunToEnd, and compares the node's
 * position, scale or colour with the value expected at that moment. Start already runs a routine
 * up to its first wait, so some assertions follow it with no step between. The helpers at the end
 * enter the runner's world before they create objects or read the set of active shakes, because
 * those belong to a world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using static Quorvane.Ui.Effects.Effects;

namespace Quorvane.Tests.Ui.Effects;

public sealed class EffectsTweenTests
{
    private static readonly Vector3 Home = new(1f, 2f, -3f);

    [Fact]
    public void ASecondSwayDoesNothingAndTheFirstReturnsHome()
    {
        // The runner's argument is the time one step adds, so three steps bring the sway to 0.15.
        using var runner = new RoutineRunner(0.05);
        runner.Transform.LocalPosition = Home;
        var first = runner.Start(SwayX(runner.Transform, 1f, 0.5f));
        runner.Step(3);
        var swayed = runner.Transform.LocalPosition;

        var second = runner.Start(SwayX(runner.Transform, 1f, 0.5f));

        // The second call finds the transform already swaying and ends inside Start, without
        // moving it.
        Assert.True(second.IsDone);
        Assert.Equal(swayed, runner.Transform.LocalPosition);
        // Without this check the return to Home below would also hold for a sway that had not
        // moved at all.
        Assert.NotEqual(Home, swayed);
        runner.RunToEnd(first);
        Assert.Equal(Home, runner.Transform.LocalPosition);
        Assert.Empty(Shakes(runner));
    }

    [Fact]
    public void ASwayStoppedEarlyOrOnADestroyedNodeReleasesIt()
    {
        using var runner = new RoutineRunner(0.05);
        var sway = runner.Start(SwayX(runner.Transform, 1f, 0.5f));
        runner.Step(2);
        // Stopping cuts the routine off before its normal end, so the entry in the active set has
        // to be released on that path too. Left behind, it would turn away later sways of this
        // transform.
        runner.Owner.StopCoroutine(sway);
        Assert.Empty(Shakes(runner));

        var other = Node(runner, "Other");
        runner.Start(SwayX(other.Transform, 1f, 0.5f));
        Assert.Single(Shakes(runner));
        using (runner.Host.Enter())
        {
            EngineObject.Destroy(other);
        }

        // The routine was started through the runner, not through the destroyed node, so it needs
        // one more step to notice the loss and release its entry.
        runner.Step();
        Assert.Empty(Shakes(runner));
    }

    [Fact]
    public void ATaperedShakeEndsOnItsStart()
    {
        using var runner = new RoutineRunner(1.0 / 30);
        runner.Transform.LocalPosition = Home;
        var moved = false;
        var shake = runner.Start(Shake(runner.Transform, 0.5f, 0.3f, taper: true));
        while (!shake.IsDone)
        {
            moved |= runner.Transform.LocalPosition != Home;
            // The distance is read before the step, so the offset set by Start is checked as well.
            // The small margin allows for float rounding at the full 0.3.
            Assert.InRange(Vector3.Distance(runner.Transform.LocalPosition, Home), 0f, 0.3f + 1e-5f);
            runner.Step();
        }

        Assert.True(moved);
        Assert.Equal(Home, runner.Transform.LocalPosition);
    }

    [Fact]
    public void ABounceOnANodeDestroyedHalfWayEndsQuietly()
    {
        using var runner = new RoutineRunner(0.05);
        var node = Node(runner, "Bouncer");
        var bounce = runner.Start(Bounce(node.Transform, 1f, 0.5f));
        runner.Step(5);
        using (runner.Host.Enter())
        {
            EngineObject.Destroy(node);
        }

        // The position is read after the destruction and serves as a witness: a later write by the
        // routine would change it.
        var before = node.Transform.LocalPosition;
        runner.Step(2);

        Assert.True(bounce.IsDone);
        Assert.Equal(before, node.Transform.LocalPosition);
    }

    [Fact]
    public void BloopHoldsThroughItsDelayThenJumpsToZeroAndSettles()
    {
        using var runner = new RoutineRunner(0.05);
        runner.Transform.LocalScale = new Vector3(0.7f);
        var bloop = runner.Start(Bloop(0.2f, runner.Transform, 2f, 0.5f));

        // Three steps make 0.15, still inside the delay of 0.2, so the old scale holds. The fourth
        // step reaches 0.2 and sets the scale to zero.
        runner.Step(3);
        Assert.Equal(new Vector3(0.7f), runner.Transform.LocalScale);
        runner.Step();
        Assert.Equal(Vector3.Zero, runner.Transform.LocalScale);

        var overshot = false;
        while (!bloop.IsDone)
        {
            runner.Step();
            // The bloop has to pass its final scale of 2 on the way, which tells it apart from a
            // plain ease that only approaches 2.
            overshot |= runner.Transform.LocalScale.X > 2f;
        }

        Assert.True(overshot);
        Assert.Equal(new Vector3(2f), runner.Transform.LocalScale);
    }

    [Fact]
    public void TweensOnADestroyedNodeOrSpriteTouchNothing()
    {
        using var runner = new RoutineRunner(0.05);
        var node = Node(runner, "Gone");
        var sprite = Add<SpriteRenderer>(runner, node);
        // Red is neither end of the fade below, so a single write to the sprite would show.
        sprite.Color = Color.Red;
        using (runner.Host.Enter())
        {
            EngineObject.Destroy(node);
        }

        Assert.True(runner.Start(ScaleIn(node.Transform, 0f, 1f, 1f)).IsDone);
        Assert.True(runner.Start(ColorFade(sprite, Color.Black, Color.White, 1f)).IsDone);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }

    [Fact]
    public void PulseColorStartsAtTheTargetAndReturnsToTheSource()
    {
        using var runner = new RoutineRunner(0.1);
        var sprite = Add<SpriteRenderer>(runner, runner.Node);
        // Hidden first, so that the check below proves the pulse itself makes the sprite visible.
        sprite.Visible = false;

        var pulse = runner.Start(PulseColor(sprite, Color.White, Color.Red, 0.5f));

        Assert.True(sprite.Visible);
        Assert.Equal(Color.Red, sprite.Color);
        runner.RunToEnd(pulse);
        Assert.Equal(Color.White, sprite.Color);
    }

    [Fact]
    public void ArcSlideBowsLeftOfItsTravelAndLandsOnTheTarget()
    {
        using var runner = new RoutineRunner(0.1);
        // The slide's ends are two-dimensional, so the depth of 4 has to come through from the
        // transform unchanged.
        runner.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        var maxY = 0f;
        var slide = runner.Start(ArcSlide(1f, runner.Transform, Vector2.Zero, new Vector2(2f, 0f), 1f));
        while (!slide.IsDone)
        {
            runner.Step();
            maxY = MathF.Max(maxY, runner.Transform.LocalPosition.Y);
        }

        // Travel runs along +x, so left is +y. The steps may miss the exact top of the bow, hence
        // a range and not one value.
        Assert.InRange(maxY, 0.4f, 0.5f);
        Assert.Equal(new Vector3(2f, 0f, 4f), runner.Transform.LocalPosition);
    }

    /// <summary>
    /// At t = 1 the result is 1 − 2^−10 = 0.99902344, just short of one. At t = 5 it is closer
    /// still, so time is not cut off at 1, while a negative time gives 0 as t = 0 does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.99902344f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 0.99999994f)]
    public void ExpOutRisesToNearlyOneAndIsClamped(float t, float expected) =>
        Assert.Equal(expected, ExpOut(t), 6);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void ElasticOutStartsAtZeroAndEndsAtOne(float u, float expected) =>
        Assert.Equal(expected, ElasticOut(u, 1f), 5);

    /// <summary>
    /// The control point is the last argument. At t = 0.5 the weights are 0.25, 0.5 and 0.25, so x
    /// = 0.5·2 + 0.25·4 = 2 and y = 0.5·2 + 0.25·2 = 1.5. Fractions outside 0 to 1 give the end
    /// points.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f, 2f)]
    [InlineData(-0.5f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1.5f)]
    public void BezierClampsItsFraction(float t, float x, float y)
    {
        var point = Bezier(t, Vector2.Zero, new Vector2(4f, 2f), new Vector2(2f, 2f));
        Assert.Equal(new Vector2(x, y), point);
        var point3 = Bezier(t, Vector3.Zero, new Vector3(4f, 2f, 0f), new Vector3(2f, 2f, 0f));
        Assert.Equal(new Vector3(x, y, 0f), point3);
    }

    private static IReadOnlyCollection<Transform> Shakes(RoutineRunner runner)
    {
        using (runner.Host.Enter())
        {
            // The spread copies the set while the world is entered, so the result stays a snapshot
            // after the scope closes.
            return [.. ActiveShakesOfWorld];
        }
    }

    private static GameObject Node(RoutineRunner runner, string name)
    {
        using (runner.Host.Enter())
        {
            return new GameObject(name);
        }
    }

    private static T Add<T>(RoutineRunner runner, GameObject node)
        where T : Component, new()
    {
        using (runner.Host.Enter())
        {
            return node.AddComponent<T>();
        }
    }
}
