/*
 * Exercises PhysicsWorld.Cast, which sweeps a collider along a direction and writes its hits into
 * a caller's buffer. xUnit creates the class anew for each test case, so the world starts empty
 * every time. Most tests place static boxes, add a circle with Mover, sweep it, and compare the
 * returned count and the hit distances with values worked out from the geometry. Only the first
 * count entries of the buffer belong to the latest cast.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class CastTests
{
    private readonly PhysicsWorld _world = new();
    private readonly CastHit[] _buffer = new CastHit[8];

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.001f)]
    public void SweepFindsAWallFarThinnerThanTheShape(float thickness)
    {
        var wall = _world.StaticBox(new Vector2(5, 0), new Vector2(thickness, 3));
        var mover = Mover(new Vector2(0, 0), 0.5f);

        var count = _world.Cast(mover, Vector2.UnitX, 10f, _buffer, QueryFilter.All);

        Assert.Equal(1, count);
        Assert.Same(wall, _buffer[0].Collider);
        // Distance is what the shape travels before the surfaces meet: the near face less the
        // radius. For a thickness of 0.01 that is 5 - 0.005 - 0.5 = 4.495, while the contact point
        // lies on the face at 4.995.
        Assert.Equal(5f - thickness / 2 - 0.5f, _buffer[0].Distance, 0.005f);
        // The normal points from the wall back towards the mover, against the sweep.
        Assert.Equal(-Vector2.UnitX, _buffer[0].Normal, Near);
        Assert.Equal(5f - thickness / 2, _buffer[0].Point.X, 0.005f);
    }

    [Fact]
    public void SweepFindsAThinLineCrossedInOneLongMove()
    {
        var line = _world.StaticEdge(Layers.Ship, new Vector2(3, -5), new Vector2(3, 5));
        var mover = _world.CreateBody(PhysicsBodyType.Dynamic).AddBox(new Vector2(0.4f, 0.4f), layer: Layers.Players);

        var count = _world.Cast(mover, new Vector2(1, 0.2f), 50f, _buffer, QueryFilter.All);

        Assert.Equal(1, count);
        Assert.Same(line, _buffer[0].Collider);
        // The box's half-width is 0.2, so it meets x = 3 after moving 2.8 in x. The direction is
        // not unit length, about 1.02, and distance is measured along the path, about 2.86;
        // dividing by that length gives the 2.8 back.
        Assert.InRange(_buffer[0].Distance * (1 / new Vector2(1, 0.2f).Length()), 2.78f, 2.81f);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void SweepThroughAGapHitsWhenTheShapeIsWiderThanTheGap(float gap, bool hits)
    {
        // Two posts across the path leave a gap; a mover of width 1 (radius 0.5) fits through only a wider one.
        _world.StaticBox(new Vector2(4, gap / 2 + 1), new Vector2(0.2f, 2));
        // The inner ends of the posts lie at plus and minus gap / 2. A gap of 0.9 puts them at
        // 0.45, inside the radius, so both are hit; 1.1 puts them at 0.55 and both are missed.
        _world.StaticBox(new Vector2(4, -gap / 2 - 1), new Vector2(0.2f, 2));
        var mover = Mover(Vector2.Zero, 0.5f);

        Assert.Equal(hits ? 2 : 0, _world.Cast(mover, Vector2.UnitX, 8f, _buffer, QueryFilter.All));
    }

    [Theory]
    [InlineData(3.3f, false)]
    [InlineData(3.5f, true)]
    public void SweepReachesOnlyAsFarAsItsDistance(float distance, bool hits)
    {
        _world.StaticBox(new Vector2(4, 0), new Vector2(0.2f, 2));
        var mover = Mover(Vector2.Zero, 0.5f);

        // The near face is at 3.9, so contact comes after 3.4: a sweep of 3.3 stops short and one
        // of 3.5 arrives.
        Assert.Equal(hits ? 1 : 0, _world.Cast(mover, Vector2.UnitX, distance, _buffer, QueryFilter.All));
    }

    [Fact]
    public void SweepHitsComeNearestFirstAndStopAtTheBufferSize()
    {
        var rng = new Random(99);
        // Walls at x = 2 to 7 are created in a shuffled order, repeatable through the seed, so
        // creation order cannot pass for distance order.
        foreach (var x in Enumerable.Range(2, 6).OrderBy(_ => rng.Next()))
        {
            _world.StaticBox(new Vector2(x, 0), new Vector2(0.1f, 2));
        }

        var mover = Mover(Vector2.Zero, 0.25f);
        var small = new CastHit[3];

        var count = _world.Cast(mover, Vector2.UnitX, 20f, small, QueryFilter.All);

        Assert.Equal(3, count);
        // Six walls lie on the path but three slots exist, and they must hold the nearest three,
        // not the first three found.
        Assert.Equal([2f, 3f, 4f], small.Select(h => MathF.Round(h.Collider.Bounds.Center.X)));
        Assert.True(small[0].Distance < small[1].Distance && small[1].Distance < small[2].Distance);
    }

    [Fact]
    public void SweepFilterSkipsTriggersAndOtherLayers()
    {
        _world.StaticBox(new Vector2(2, 0), new Vector2(0.2f, 2), Layers.Ship, isTrigger: true);
        _world.StaticBox(new Vector2(3, 0), new Vector2(0.2f, 2), Layers.Objects);
        var wall = _world.StaticBox(new Vector2(4, 0), new Vector2(0.2f, 2), Layers.Ship);
        var mover = Mover(Vector2.Zero, 0.25f);

        var count = _world.Cast(mover, Vector2.UnitX, 10f, _buffer, new QueryFilter(Layers.MaskOf(Layers.Ship), false));

        Assert.Equal(1, count);
        Assert.Same(wall, _buffer[0].Collider);
        // The same sweep without the filter meets the trigger and the Objects box too, which
        // proves they were in its way.
        Assert.Equal(3, _world.Cast(mover, Vector2.UnitX, 10f, _buffer, QueryFilter.All));
    }

    [Fact]
    public void SweepSkipsTheCastersOwnBodyAndHitsWhatItAlreadyOverlapsAtZero()
    {
        var body = _world.CreateBody(PhysicsBodyType.Dynamic);
        var mover = body.AddCircle(0.5f, layer: Layers.Players);
        // This trigger surrounds the circle on the same body, so it would show up as a hit at zero
        // if the caster's own body were not skipped.
        body.AddBox(new Vector2(3, 3), layer: Layers.Players, isTrigger: true);
        // The crate begins at x = 0.4 and the circle reaches 0.5, so they overlap from the start.
        // The sweep heads away from it and still reports it at distance zero.
        var crate = _world.StaticBox(new Vector2(0.6f, 0), new Vector2(0.4f, 0.4f), Layers.Objects);

        var count = _world.Cast(mover, -Vector2.UnitX, 5f, _buffer, QueryFilter.All);

        Assert.Equal(1, count);
        Assert.Same(crate, _buffer[0].Collider);
        Assert.Equal(0f, _buffer[0].Distance);
    }

    [Fact]
    public void RestingAgainstAWallDoesNotBlockASweepAlongOrAwayFromIt()
    {
        _world.StaticBox(new Vector2(2, 0), new Vector2(1, 20));
        var mover = Mover(Vector2.Zero, 0.5f);
        for (var i = 0; i < 60; i++)
        {
            // Contact takes the speed away, so it is set again before each step to keep the circle
            // pressed against the face at x = 1.5.
            mover.Body.Velocity = new Vector2(3, 0);
            _world.Step(1f / 60f);
        }

        mover.Body.Velocity = Vector2.Zero;
        // This adds a second wall on top of the first, which is why the sweep into the wall below
        // counts two hits.
        Assert.True(mover.IsTouching(_world.StaticBox(new Vector2(2, 0), new Vector2(1, 20))));

        Assert.Equal(0, _world.Cast(mover, Vector2.UnitY, 5f, _buffer, QueryFilter.All));
        Assert.Equal(0, _world.Cast(mover, -Vector2.UnitX, 5f, _buffer, QueryFilter.All));
        Assert.Equal(2, _world.Cast(mover, Vector2.UnitX, 5f, _buffer, QueryFilter.All));
    }

    [Fact]
    public void InactiveOrForeignCasterHitsNothingOrIsRefused()
    {
        _world.StaticBox(new Vector2(2, 0), new Vector2(0.2f, 2));
        var mover = Mover(Vector2.Zero, 0.5f);
        var stranger = new PhysicsWorld().CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.5f);

        mover.Enabled = false;

        Assert.Equal(0, _world.Cast(mover, Vector2.UnitX, 5f, _buffer, QueryFilter.All));
        // A disabled caster quietly hits nothing, but a collider from another world is an error by
        // the caller and throws.
        Assert.Throws<ArgumentException>(() => _world.Cast(stranger, Vector2.UnitX, 5f, _buffer, QueryFilter.All));
    }

    private Collider2D Mover(Vector2 at, float radius) =>
        _world.CreateBody(PhysicsBodyType.Dynamic, at).AddCircle(radius, layer: Layers.Players);

    /// <summary>
    /// Equality within a tolerance gives no usable hash, so one constant hash keeps nearly equal
    /// vectors from being told apart by it.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Near =
        EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 1e-3f, _ => 0);
}
