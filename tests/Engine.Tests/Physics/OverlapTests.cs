/*
 * Covers the queries that ask which colliders meet a point, circle, box or other collider, and the
 * pairwise IsTouching test. Scenes come from the static shape builders, and each query fills the
 * shared buffer and returns how many entries it wrote. Queries read the current shapes, so most
 * tests never step the world; the resting contact test does, to push a body against a wall.
 * Expected results follow from distances between shapes, often with one case just short of contact
 * and one just past it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class OverlapTests
{
    private readonly PhysicsWorld _world = new();
    /// <summary>
    /// Reused between queries, so entries past the latest count may be left over from an earlier
    /// one.
    /// </summary>
    private readonly Collider2D[] _buffer = new Collider2D[8];

    [Theory]
    [InlineData(0f, 0f, 0.1f, true)]
    [InlineData(1.5f, 0f, 0.45f, false)]
    [InlineData(1.5f, 0f, 0.55f, true)]
    [InlineData(1.5f, 0f, 0.5f, true)]
    [InlineData(1.3f, 1.3f, 0.4f, false)]
    [InlineData(1.3f, 1.3f, 0.45f, true)]
    [InlineData(5f, 0f, 100f, true)]
    public void CircleFindsABoxOnlyWhenTheShapesMeet(float x, float y, float radius, bool expected)
    {
        // (1.3, 1.3) is 0.42 from the corner (1, 1): the bounding boxes overlap at radius 0.4, the shapes do not.
        var box = _world.StaticBox(Vector2.Zero, new Vector2(2, 2));

        // The box reaches x = 1, so a centre at 1.5 is 0.5 away: radius 0.45 misses, and exactly
        // 0.5 already counts as meeting. The last case has the box wholly inside the circle.
        var count = _world.OverlapCircle(new Vector2(x, y), radius, _buffer, QueryFilter.All);

        Assert.Equal(expected ? 1 : 0, count);
        if (expected)
        {
            Assert.Same(box, _buffer[0]);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(1.9f, 1.9f, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void PointTestFollowsAConcavePolygon(float x, float y, bool inside)
    {
        var ell = _world.StaticEll();

        // The cut-away quarter starts at (1, 1), so (1.5, 1.5) is inside the bounding box but
        // outside the shape. The world query and the collider's own test must agree.
        Assert.Equal(inside ? 1 : 0, _world.OverlapPoint(new Vector2(x, y), _buffer, QueryFilter.All));
        Assert.Equal(inside, ell.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void ColliderMadeOfSeveralPiecesIsReportedOnce()
    {
        var ell = _world.StaticEll();
        Assert.True(ell.Points.Length == 6);

        // The circle covers the whole L, whose farthest corner is about 1.41 away, so it meets
        // each piece; the hits must be folded into one entry per collider.
        var count = _world.OverlapCircle(new Vector2(1, 1), 3f, _buffer, QueryFilter.All);

        Assert.Equal(1, count);
        Assert.Same(ell, _buffer[0]);
    }

    [Fact]
    public void CircleInTheNotchOfAConcavePolygonFindsNothing()
    {
        _world.StaticEll();

        // The centre is 0.6 from both walls of the notch, so radius 0.5 touches neither. Radius
        // 0.65 reaches both arms, yet the collider is counted once.
        Assert.Equal(0, _world.OverlapCircle(new Vector2(1.6f, 1.6f), 0.5f, _buffer, QueryFilter.All));
        Assert.Equal(1, _world.OverlapCircle(new Vector2(1.6f, 1.6f), 0.65f, _buffer, QueryFilter.All));
    }

    [Theory]
    [InlineData(0f, 0.74f, false)]
    [InlineData(0f, 0.75f, true)]
    [InlineData(0.785398f, 0.52f, false)]
    [InlineData(0.785398f, 0.54f, true)]
    public void BoxQueryHonoursItsAngle(float angle, float halfWidth, bool expected)
    {
        // A circle of radius 0.25 at (1, 0): a box centred on the origin touches it at half-width 0.75; turned
        // by 45 degrees its corner points along x and touches it at a half-width of 0.75 / sqrt(2) = 0.53.
        _world.StaticCircle(new Vector2(1, 0), 0.25f);

        // OverlapBox takes full sizes, hence the doubling, and an angle in radians. Turned, a
        // half-width of 0.52 puts the corner at 0.735, short of the circle's edge at 0.75, and
        // 0.54 puts it at 0.764.
        var count = _world.OverlapBox(Vector2.Zero, new Vector2(halfWidth * 2), angle, _buffer, QueryFilter.All);

        Assert.Equal(expected ? 1 : 0, count);
    }

    [Fact]
    public void EdgeLinesAreFoundByShapesButNeverContainPoints()
    {
        // An open line along the x axis and then up at x = 1. It has no inside, so even the point
        // (0, 0) on the line finds nothing.
        var edge = _world.StaticEdge(Layers.Ship, new Vector2(-1, 0), new Vector2(1, 0), new Vector2(1, 2));

        Assert.Equal(1, _world.OverlapCircle(new Vector2(0, 0.2f), 0.25f, _buffer, QueryFilter.All));
        Assert.Equal(0, _world.OverlapCircle(new Vector2(0, 0.3f), 0.25f, _buffer, QueryFilter.All));
        // This circle is 0.2 from the upright segment, so later segments of the line are tested as
        // well as the first.
        Assert.Equal(1, _world.OverlapCircle(new Vector2(1.2f, 1.5f), 0.25f, _buffer, QueryFilter.All));
        Assert.Equal(0, _world.OverlapPoint(new Vector2(0, 0), _buffer, QueryFilter.All));
        Assert.False(edge.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void FilterSelectsLayersAndTriggers()
    {
        var wall = _world.StaticBox(Vector2.Zero, Vector2.One, Layers.Ship);
        var crate = _world.StaticBox(Vector2.Zero, Vector2.One, Layers.Objects);
        var zone = _world.StaticBox(Vector2.Zero, Vector2.One, Layers.Ship, isTrigger: true);

        // Triggers are included unless the filter says otherwise. Found puts solids before
        // triggers within a layer, which fixes the expected order.
        Assert.Equal([wall, zone], Found(new QueryFilter(Layers.MaskOf(Layers.Ship))));
        Assert.Equal([wall], Found(new QueryFilter(Layers.MaskOf(Layers.Ship), IncludeTriggers: false)));
        Assert.Equal([wall, crate], Found(new QueryFilter(Layers.GetMask("Ship", "Objects"), false)));
        Assert.Empty(Found(new QueryFilter(Layers.MaskOf(Layers.Players))));
        // A default filter selects no layers, so it matches nothing rather than everything.
        Assert.Empty(Found(default));
    }

    [Fact]
    public void DisabledAndDestroyedCollidersAreNeverFound()
    {
        var disabled = _world.StaticBox(Vector2.Zero, Vector2.One);
        var onDisabledBody = _world.StaticBox(Vector2.Zero, Vector2.One);
        var destroyed = _world.StaticBox(Vector2.Zero, Vector2.One);
        var destroyedBody = _world.StaticBox(Vector2.Zero, Vector2.One);
        var live = _world.StaticBox(Vector2.Zero, Vector2.One);

        // Each of the four is taken out in its own way: by its own flag, by its body's flag, by
        // its own destruction and by its body's.
        disabled.Enabled = false;
        onDisabledBody.Body.Enabled = false;
        destroyed.Destroy();
        destroyedBody.Body.Destroy();

        Assert.Equal([live], Found(QueryFilter.All));
        Assert.True(destroyed.IsDestroyed);
        Assert.True(destroyedBody.IsDestroyed);

        disabled.Enabled = true;
        onDisabledBody.Body.Enabled = true;
        // Both disabled colliders return beside the live one, while the destroyed two stay gone.
        Assert.Equal(3, Found(QueryFilter.All).Length);
    }

    [Fact]
    public void ResultsStopAtTheBufferSize()
    {
        var all = Enumerable.Range(0, 6).Select(i => _world.StaticCircle(new Vector2(i * 0.1f, 0), 0.5f)).ToList();
        var small = new Collider2D[3];

        var count = _world.OverlapCircle(Vector2.Zero, 1f, small, QueryFilter.All);

        Assert.Equal(3, count);
        Assert.Equal(3, small.Distinct().Count());
        // Which three of the six are returned is left open, so the test asks only for distinct
        // members of the set.
        Assert.All(small, c => Assert.Contains(c, all));
        Assert.Equal(0, _world.OverlapCircle(Vector2.Zero, 1f, Span<Collider2D>.Empty, QueryFilter.All));
    }

    [Fact]
    public void ColliderOverlapFindsOthersButNotItself()
    {
        var room = _world.StaticBox(Vector2.Zero, new Vector2(4, 4), Layers.Default, isTrigger: true);
        var inside = _world.CreateBody(PhysicsBodyType.Dynamic, new Vector2(1, 1)).AddCircle(0.3f, layer: Layers.Players);
        // The room ends at x = 2 and this circle spans 1.9 to 2.5, so crossing the border is
        // enough. The one at (3, 3) is clear of it.
        var across = _world.CreateBody(PhysicsBodyType.Dynamic, new Vector2(2.2f, 0)).AddCircle(0.3f, layer: Layers.Ghost);
        _world.CreateBody(PhysicsBodyType.Dynamic, new Vector2(3, 3)).AddCircle(0.3f, layer: Layers.Players);

        var count = _world.OverlapCollider(room, _buffer, new QueryFilter(Layers.GetMask("Players", "Ghost"), false));

        Assert.Equal(2, count);
        // Compared as a set, since no order is promised, and only over the first count entries.
        Assert.Equal(new HashSet<Collider2D> { inside, across }, _buffer.Take(count).ToHashSet());
    }

    [Fact]
    public void QueriesFollowAMovedBody()
    {
        var box = _world.StaticBox(Vector2.Zero, Vector2.One);

        box.Body.Position = new Vector2(10, 0);

        // No step runs after the move: setting the position has to update the queries and the
        // bounds straight away.
        Assert.Equal(0, _world.OverlapPoint(Vector2.Zero, _buffer, QueryFilter.All));
        Assert.Equal(1, _world.OverlapPoint(new Vector2(10.4f, 0.4f), _buffer, QueryFilter.All));
        Assert.Equal(new Vector2(10, 0), box.Bounds.Center);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.NaN)]
    [InlineData(0f, -1f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void NonsenseQueriesFindNothing(float x, float size)
    {
        _world.StaticBox(Vector2.Zero, Vector2.One);

        // The bad size is tried as a radius and as each side of a box in turn. An infinite size
        // must not match everything.
        Assert.Equal(0, _world.OverlapCircle(new Vector2(x, 0), size, _buffer, QueryFilter.All));
        Assert.Equal(0, _world.OverlapBox(new Vector2(x, 0), new Vector2(size, 1), 0f, _buffer, QueryFilter.All));
        Assert.Equal(0, _world.OverlapBox(new Vector2(x, 0), new Vector2(1, size), 0f, _buffer, QueryFilter.All));
    }

    [Fact]
    public void TouchingCountsRestingContactButNotAGap()
    {
        var wall = _world.StaticBox(new Vector2(2, 0), new Vector2(1, 4));
        var mover = _world.CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.5f, layer: Layers.Players);
        var far = _world.StaticCircle(new Vector2(-2, 0), 0.5f);

        for (var i = 0; i < 60; i++)
        {
            // Set before each step because contact stops the body. Free travel would be 3 units,
            // but the face at 1.5 holds the centre near x = 1.
            mover.Body.Velocity = new Vector2(3, 0);
            _world.Step(1f / 60f);
        }

        Assert.InRange(mover.Body.Position.X, 0.9f, 1.0f);
        // The body may rest a hair short of the wall, so touching has to allow a small gap. It
        // gives the same answer from either side, and a collider never touches itself.
        Assert.True(mover.IsTouching(wall));
        Assert.True(wall.IsTouching(mover));
        Assert.False(mover.IsTouching(far));
        Assert.False(mover.IsTouching(mover));

        wall.Enabled = false;
        // Disabling takes effect without a further step, so an old contact does not keep the
        // answer true.
        Assert.False(mover.IsTouching(wall));
    }

    [Fact]
    public void TriggersTouchWhatTheyOverlap()
    {
        var zone = _world.StaticBox(Vector2.Zero, new Vector2(2, 2), isTrigger: true);
        var inside = _world.StaticCircle(new Vector2(0.5f, 0.5f), 0.1f);
        var outside = _world.StaticCircle(new Vector2(1.5f, 0f), 0.4f);

        Assert.True(zone.IsTouching(inside));
        // The circle reaches back to x = 1.1 while the zone ends at 1. Neither moves and no step
        // runs, so the answer comes from the shapes alone.
        Assert.False(zone.IsTouching(outside));
    }

    /// <summary>
    /// Sorts by layer and then solid before trigger, so callers can compare exact sequences
    /// whatever order the query used. The result is a new array, which later queries into the
    /// buffer do not disturb.
    /// </summary>
    private Collider2D[] Found(QueryFilter filter)
    {
        var count = _world.OverlapCircle(Vector2.Zero, 0.2f, _buffer, filter);
        return _buffer.Take(count).OrderBy(c => c.Layer).ThenBy(c => c.IsTrigger).ToArray();
    }
}
