/*
 * Tests spaces a caller creates directly, with gravity passed to the constructor or left out, and
 * the area effectors that push bodies inside a rectangle. The shared space pulls downwards at 10
 * units per second squared, and Run advances it by fixed steps; tests that need no gravity build
 * their own space.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class OwnedSpaceTests
{
    /// <summary>
    /// Fifty steps make one second.
    /// </summary>
    private const float Step = 1f / 50f;
    private readonly PhysicsWorld _space = new(new Vector2(0f, -10f));

    [Fact]
    public void BodiesFallUntilAFloorHoldsThemAndFallOnWhenItIsDisabled()
    {
        var floor = _space.CreateBody(PhysicsBodyType.Static, new Vector2(0f, -1f)).AddBox(new Vector2(4f, 0.2f));
        var ball = _space.CreateBody(PhysicsBodyType.Dynamic, new Vector2(0f, 1f));
        ball.AddCircle(0.25f);

        Run(100);
        // The floor's top is at -0.9, so a ball of radius 0.25 rests with its centre near -0.65.
        Assert.InRange(ball.Position.Y, -0.66f, -0.6f);

        floor.Enabled = false;
        // A resting ball may be asleep and would then not notice that the floor is gone. One
        // second of free fall takes it about 5 units down.
        ball.Awake = true;
        Run(50);

        Assert.True(ball.Position.Y < -4f, $"the ball rests at {ball.Position.Y} with the floor gone");
    }

    [Fact]
    public void TheDefaultSpaceHasNoGravity()
    {
        var space = new PhysicsWorld();
        var body = space.CreateBody(PhysicsBodyType.Dynamic, new Vector2(0f, 1f));
        body.AddCircle(0.25f);

        for (var i = 0; i < 50; i++)
        {
            space.Step(Step);
        }

        Assert.Equal(Vector2.Zero, space.Gravity);
        Assert.Equal(new Vector2(0f, 1f), body.Position);
    }

    [Theory]
    [InlineData(true, 0.5f, -4.9f)]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 3f, 0f)]
    public void AnEnabledEffectorPushesOnlyTheDynamicBodiesInsideIt(bool enabled, float x, float expectedVelocityY)
    {
        var space = new PhysicsWorld();
        // The vector acts as an acceleration: one step of 1/50 s at -245 gives the expected -4.9.
        // The area reaches 1 unit each way, so a body at x = 3 is outside it.
        var effector = space.CreateAreaEffector(Vector2.Zero, new Vector2(2f, 2f), new Vector2(0f, -245f));
        effector.Enabled = enabled;
        var body = space.CreateBody(PhysicsBodyType.Dynamic, new Vector2(x, 0f));
        body.AddCircle(0.1f);
        var wall = space.CreateBody(PhysicsBodyType.Static, new Vector2(0.5f, 0.5f));
        wall.AddCircle(0.1f);

        space.Step(Step);

        Assert.Equal(expectedVelocityY, body.Velocity.Y, 2);
        Assert.Equal(Vector2.Zero, wall.Velocity);
    }

    [Fact]
    public void AnEffectorStartsDisabledAndContainsItsEdges()
    {
        var effector = _space.CreateAreaEffector(new Vector2(1f, 1f), new Vector2(2f, 4f), Vector2.UnitX);

        Assert.False(effector.Enabled);
        // The area spans x from 0 to 2 and y from -1 to 3, so this is its very corner.
        Assert.True(effector.Contains(new Vector2(2f, 3f)));
        Assert.False(effector.Contains(new Vector2(2.01f, 1f)));
    }

    private void Run(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            _space.Step(Step);
        }
    }
}
