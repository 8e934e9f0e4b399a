/*
 * Covers the physics space as a whole: which engine World owns it, how body kinds, layers and
 * triggers decide what blocks, how bodies are placed, and what is refused. The movement tests
 * share a pattern: a wall with its near face at x = 2, a circle of radius 0.6 starting at the
 * origin, and Run driving it at speed 2. A blocked circle stops near 1.4, and a free one covers 4
 * units in 120 steps. The remaining tests check geometry, bad shapes, destroyed handles and odd
 * step lengths directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    private const float Step = 1f / 60f;
    private readonly PhysicsWorld _world = new();

    [Fact]
    public void EachWorldHasItsOwnSpace()
    {
        var a = new World("a", PlatformInfo.Temporary());
        var b = new World("b", PlatformInfo.Temporary());

        // Asking twice for the same World must return one space, not build a second.
        Assert.Same(PhysicsWorld.Of(a), PhysicsWorld.Of(a));
        Assert.NotSame(PhysicsWorld.Of(a), PhysicsWorld.Of(b));
        using (b.MakeCurrent())
        {
            Assert.Same(PhysicsWorld.Of(b), Physics2D.Current);
            PhysicsWorld.Of(a).StaticBox(Vector2.Zero, Vector2.One);
            // Physics2D works on the current world. The box went into a while b is current, so the
            // static query finds nothing.
            Assert.Equal(0, Physics2D.OverlapPoint(Vector2.Zero, new Collider2D[1], QueryFilter.All));
        }
    }

    [Theory]
    [InlineData(PhysicsBodyType.Dynamic, 1.39f, 1.41f)]
    [InlineData(PhysicsBodyType.Kinematic, 3.9f, 4.1f)]
    [InlineData(PhysicsBodyType.Static, 0f, 0f)]
    public void BodiesMoveByTheirKind(PhysicsBodyType type, float minX, float maxX)
    {
        // A wall whose near face is at x = 2; a mover of radius 0.6 stops with its centre at 1.4.
        _world.StaticBox(new Vector2(2.5f, 0), new Vector2(1, 10));
        var mover = _world.CreateBody(type).AddCircle(0.6f, layer: Layers.Players);

        // Two seconds at speed 2: the kinematic body goes through the wall to about x = 4, the
        // dynamic one is stopped, and the static one never moves.
        Run(mover.Body, new Vector2(2, 0), 120);

        Assert.InRange(mover.Body.Position.X, minX, maxX);
        Assert.Equal(0f, mover.Body.Position.Y, 0.01f);
        if (type == PhysicsBodyType.Static)
        {
            // A static body drops the velocity that Run wrote to it.
            Assert.Equal(Vector2.Zero, mover.Body.Velocity);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LayerTableDecidesWhetherAWallStopsABody(bool collide, bool stopped)
    {
        _world.StaticBox(new Vector2(2.5f, 0), new Vector2(1, 10), Layers.Ship);
        var ghost = _world.CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.6f, layer: Layers.Ghost);

        _world.SetLayerCollision(Layers.Ghost, Layers.Ship, collide);
        Run(ghost.Body, new Vector2(2, 0), 120);

        // Set as Ghost and Ship but read as Ship and Ghost: the table is symmetric.
        Assert.Equal(collide, _world.LayersCollide(Layers.Ship, Layers.Ghost));
        // A centre that stays left of the near face at x = 2 means the wall held.
        Assert.Equal(stopped, ghost.Body.Position.X < 2f);
    }

    [Fact]
    public void MovingAColliderToAnotherLayerAppliesThatLayersTable()
    {
        _world.SetLayerCollision(Layers.Ghost, Layers.Ship, false);
        _world.StaticBox(new Vector2(2.5f, 0), new Vector2(1, 10), Layers.Ship);
        var player = _world.CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.6f, layer: Layers.Players);

        Run(player.Body, new Vector2(2, 0), 60);
        Assert.True(player.Body.Position.X < 2f);

        // Ghost was already set to ignore Ship, but the body was a Players one until now. The
        // change comes while it is pressed against the wall, so the existing contact must be
        // judged again under the new layer.
        player.Layer = Layers.Ghost;
        Run(player.Body, new Vector2(2, 0), 120);
        Assert.True(player.Body.Position.X > 3.5f);
    }

    [Fact]
    public void TriggersNeverBlock()
    {
        _world.StaticBox(new Vector2(2.5f, 0), new Vector2(1, 10), isTrigger: true);
        var mover = _world.CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.6f, layer: Layers.Players);

        Run(mover.Body, new Vector2(2, 0), 120);

        Assert.True(mover.Body.Position.X > 3.5f);
    }

    [Fact]
    public void ATriggerTurnedSolidBlocksAndTurnedBackLetsThroughWhileQueriesKeepFindingIt()
    {
        var wall = _world.StaticBox(new Vector2(2.5f, 0), new Vector2(1, 10), isTrigger: true);
        var mover = _world.CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.6f, layer: Layers.Players);

        // 75 steps at 2 / 60 each carry the centre to x = 2.5, the middle of the wall, where the
        // query must still see the trigger.
        Run(mover.Body, new Vector2(2, 0), 75);
        var found = new Collider2D[4];
        Assert.Equal(1, _world.OverlapCollider(mover, found, QueryFilter.All));
        Assert.Same(wall, found[0]);

        // Moved out before the wall turns solid, so the run tests blocking and not the pushing
        // apart of overlapping shapes.
        mover.Body.Position = Vector2.Zero;
        wall.IsTrigger = false;
        Run(mover.Body, new Vector2(2, 0), 120);
        Assert.True(mover.Body.Position.X < 2f);

        wall.IsTrigger = true;
        Run(mover.Body, new Vector2(2, 0), 120);
        // From about 1.4 the freed body has 4 more units to travel, well past the far face at x =
        // 3.
        Assert.True(mover.Body.Position.X > 3.5f);
    }

    [Fact]
    public void ABodyIsPlacedAndTurnedAtOnce()
    {
        var body = _world.CreateBody(PhysicsBodyType.Kinematic, new Vector2(1, 2), 0.5f, owner: "crate");
        // The second vector offsets the box from the body, so in body space it spans x from 0 to 2
        // and y from -0.5 to 0.5.
        var box = body.AddBox(new Vector2(2, 1), new Vector2(1, 0), owner: "lid");

        Assert.Equal(new Vector2(1, 2), body.Position);
        Assert.Equal(0.5f, body.Rotation);
        Assert.Equal("crate", body.Owner);
        Assert.Equal("lid", box.Owner);

        body.SetTransform(new Vector2(5, 5), MathF.PI);

        Assert.Equal(new Vector2(5, 5), body.Position);
        // Half a turn sends the local point (2, 0) to (-2, 0), and the body's position makes that
        // (3, 5). The box then covers x from 3 to 5 and y from 4.5 to 5.5.
        Assert.Equal(new Vector2(3, 5), box.LocalToWorld(new Vector2(2, 0)), Near);
        Assert.Equal(new Vector2(3, 4.5f), box.Bounds.Min, Near);
        Assert.Equal(new Vector2(4, 5), box.Bounds.Center, Near);
        // Points stay in body space, so moving and turning the body leaves them as they were.
        Assert.Equal([new(0, -0.5f), new(2, -0.5f), new(2, 0.5f), new(0, 0.5f)], box.Points.ToArray());
    }

    [Fact]
    public void PolygonWithManyCornersActsAsOneShape()
    {
        var corners = Enumerable.Range(0, 16)
            .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)) * 2)
            .ToArray();
        var disc = _world.CreateBody(PhysicsBodyType.Static, new Vector2(5, 0)).AddPolygon(corners);
        var hits = new CastHit[4];

        Assert.True(disc.OverlapPoint(new Vector2(5, 1.8f)));
        // Inside the bounding box but about 2.7 from the centre, beyond the corner radius of 2.
        Assert.False(disc.OverlapPoint(new Vector2(6.9f, 1.9f)));
        Assert.Equal(1, _world.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, hits, QueryFilter.All));
        // One corner points straight at the ray's start, at 5 - 2 = 3. Only one hit is reported,
        // however the shape is held inside.
        Assert.Equal(3f, hits[0].Distance, 1e-3f);
        Assert.Equal(16, disc.Points.Length);
    }

    [Theory]
    [InlineData("box with no width")]
    [InlineData("box of infinite size")]
    [InlineData("circle with negative radius")]
    [InlineData("polygon of two points")]
    [InlineData("polygon on a line")]
    [InlineData("polygon crossing itself")]
    [InlineData("polygon with a missing point")]
    [InlineData("line of one repeated point")]
    [InlineData("loop of two points")]
    [InlineData("layer out of range")]
    public void BadShapesAreRefusedAndLeaveTheBodyUnchanged(string shape)
    {
        var body = _world.CreateBody(PhysicsBodyType.Static);
        // Each arm only wraps the call, so the exception is raised inside ThrowsAny. An unknown
        // name throws here instead, before the assertion, and cannot pass for a refused shape.
        Action add = shape switch
        {
            "box with no width" => () => body.AddBox(new Vector2(0, 1)),
            "box of infinite size" => () => body.AddBox(new Vector2(float.PositiveInfinity, 1)),
            "circle with negative radius" => () => body.AddCircle(-1f),
            "polygon of two points" => () => body.AddPolygon([new(0, 0), new(1, 0)]),
            "polygon on a line" => () => body.AddPolygon([new(0, 0), new(1, 0), new(2, 0)]),
            "polygon crossing itself" => () => body.AddPolygon([new(0, 0), new(1, 1), new(1, 0), new(0, 1)]),
            "polygon with a missing point" => () => body.AddPolygon([new(0, 0), new(float.NaN, 0), new(0, 1)]),
            "line of one repeated point" => () => body.AddEdge([new(1, 1), new(1, 1)]),
            "loop of two points" => () => body.AddEdge([new(0, 0), new(1, 0)], loop: true),
            "layer out of range" => () => body.AddCircle(1f, layer: 32),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };

        Assert.ThrowsAny<ArgumentException>(add);
        Assert.Empty(body.Colliders);
        // A refused shape must be missing from the space as well as from the body's list.
        Assert.Equal(0, _world.OverlapCircle(Vector2.Zero, 5f, new Collider2D[4], QueryFilter.All));
    }

    [Fact]
    public void DestroyedHandlesRefuseChangesAndLeaveTheSpace()
    {
        var body = _world.CreateBody(PhysicsBodyType.Dynamic);
        var circle = body.AddCircle(1f);
        var box = body.AddBox(Vector2.One);
        // Counts bodies, not the two colliders on this one.
        Assert.Equal(1, _world.BodyCount);

        box.Destroy();
        // Destroying again does nothing, for colliders and bodies alike, whereas changing a
        // destroyed one throws.
        box.Destroy();
        Assert.Equal([circle], body.Colliders);
        Assert.Throws<ObjectDisposedException>(() => box.Layer = Layers.Ship);

        body.Destroy();
        body.Destroy();
        // Destroying a body destroys the colliders it still has.
        Assert.True(circle.IsDestroyed);
        Assert.Equal(0, _world.BodyCount);
        Assert.Throws<ObjectDisposedException>(() => body.Velocity = Vector2.One);
        Assert.Throws<ObjectDisposedException>(() => body.AddCircle(1f));
        Assert.Throws<ObjectDisposedException>(() => circle.Enabled = false);
    }

    [Fact]
    public void StepsThatAreNotPositiveDoNothing()
    {
        var body = _world.CreateBody(PhysicsBodyType.Dynamic);
        body.AddCircle(0.5f);
        body.Velocity = Vector2.UnitX;

        _world.Step(0f);
        _world.Step(-1f);
        // NaN compares false with everything, so a check for dt <= 0 would let it through; the
        // step must run only when dt > 0 holds.
        _world.Step(float.NaN);

        Assert.Equal(Vector2.Zero, body.Position);
    }

    /// <summary>
    /// Writes the velocity before each step, since contact with a wall would otherwise cancel it
    /// and the body would stop pushing.
    /// </summary>
    private void Run(PhysicsBody body, Vector2 velocity, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            body.Velocity = velocity;
            _world.Step(Step);
        }
    }

    /// <summary>
    /// The constant hash is needed because vectors within the tolerance count as equal and must
    /// then share a hash.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Near =
        EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 1e-3f, _ => 0);
}
