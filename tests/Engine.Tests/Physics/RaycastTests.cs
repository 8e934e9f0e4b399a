/*
 * Checks ray casts against a small PhysicsWorld built by hand. Each test places static shapes at
 * known spots, casts from a known origin and compares the hit with distances worked out from the
 * shapes' faces. Raycast is asked for the single nearest hit, RaycastAll for a sorted list written
 * into the caller's buffer. Expected points, normals and distances are compared through the
 * tolerant comparers at the end of the class.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, inline data rows included, so
    /// each case starts with an empty world and shapes never carry over.
    /// </summary>
    private readonly PhysicsWorld _world = new();

    /// <summary>
    /// Each row holds the ray direction, the expected point and the expected normal. The third
    /// direction has length 2 yet expects the same distance of 3.5, so distances are world units
    /// and not multiples of the direction vector.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 3.5f, 0f, -1f, 0f)]
    [InlineData(-1f, 0f, -3.5f, 0f, 1f, 0f)]
    [InlineData(0f, 2f, 0f, 3.5f, 0f, -1f)]
    public void FirstHitIsTheNearestFaceWithItsPointNormalAndDistance(float dx, float dy, float px, float py,
        float nx, float ny)
    {
        // Boxes 1 wide centred 4 and 8 units away on each axis: the ray meets the near face at 3.5.
        foreach (var sign in new[] { 1, -1 })
        {
            // Boxes stand on both sides of the origin on both axes, so a cast that ignored the
            // sign or axis of the direction would report the wrong box.
            _world.StaticBox(new Vector2(4 * sign, 0), Vector2.One);
            _world.StaticBox(new Vector2(8 * sign, 0), Vector2.One);
            _world.StaticBox(new Vector2(0, 4 * sign), Vector2.One);
            _world.StaticBox(new Vector2(0, 8 * sign), Vector2.One);
        }

        Assert.True(_world.Raycast(Vector2.Zero, new Vector2(dx, dy), 20f, QueryFilter.All, out var hit));

        Assert.Equal(new Vector2(px, py), hit.Point, Near);
        Assert.Equal(new Vector2(nx, ny), hit.Normal, Near);
        Assert.Equal(3.5f, hit.Distance, Tolerance);
        // Fraction is the distance over the requested length: 3.5 / 20 = 0.175.
        Assert.Equal(3.5f / 20f, hit.Fraction, Tolerance);
        // Stepping half a box width inward from the face gives the centre of the box that was hit.
        // For the first row (3.5, 0) - (-1, 0) * 0.5 = (4, 0), which rules out the farther box at
        // 8.
        Assert.Equal(new Vector2(px, py) - new Vector2(nx, ny) * 0.5f, hit.Collider.Bounds.Center, Near);
    }

    [Fact]
    public void AllHitsComeNearestFirstAndStopAtTheBufferSize()
    {
        // Made in a shuffled order so that neither creation order nor tree order can pass for distance order.
        var rng = new Random(1234);
        // The fixed seed makes the shuffle the same on each run with a given runtime, so a failure
        // can be repeated.
        var xs = Enumerable.Range(1, 8).OrderBy(_ => rng.Next()).ToArray();
        foreach (var x in xs)
        {
            _world.StaticBox(new Vector2(x, 0), new Vector2(0.2f, 1));
        }

        // Three slots for eight boxes: the cast has to keep the three nearest, not the first three
        // it happens to meet.
        var buffer = new CastHit[3];
        var count = _world.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, buffer, QueryFilter.All);

        Assert.Equal(3, count);
        // Boxes are 0.2 wide, so each near face lies 0.1 before its centre: 1 - 0.1 = 0.9, then
        // 1.9 and 2.9.
        Assert.Equal([0.9f, 1.9f, 2.9f], buffer.Select(h => MathF.Round(h.Distance, 3)));

        // With room to spare the count is the number of hits, and only that many leading entries
        // of the buffer are meaningful, hence the Take(count) below.
        var roomy = new CastHit[20];
        count = _world.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, roomy, QueryFilter.All);
        Assert.Equal(8, count);
        Assert.Equal(Enumerable.Range(1, 8).Select(x => x - 0.1f), roomy.Take(count).Select(h => h.Distance), Close);
    }

    [Fact]
    public void ColliderOfSeveralPiecesGivesOneHitAtItsEntry()
    {
        var ell = _world.StaticEll();
        var buffer = new CastHit[8];

        var count = _world.RaycastAll(new Vector2(-1, 0.5f), Vector2.UnitX, 10f, buffer, QueryFilter.All);

        // The ray may cross more than one convex piece, but the hits are merged per collider and
        // the nearest entry is kept. Starting at x = -1 and travelling 1 unit puts that entry at x
        // = 0.
        Assert.Equal(1, count);
        Assert.Same(ell, buffer[0].Collider);
        Assert.Equal(1f, buffer[0].Distance, Tolerance);
    }

    [Fact]
    public void FilterDropsOtherLayersAndTriggersBeforeTheNearestIsChosen()
    {
        // Three boxes in a row along the ray, each differing from its neighbour in layer or
        // trigger flag, so that each filter below has a different nearest match.
        var zone = _world.StaticBox(new Vector2(1, 0), new Vector2(0.2f, 2), Layers.Ship, isTrigger: true);
        var crate = _world.StaticBox(new Vector2(2, 0), new Vector2(0.2f, 2), Layers.Objects);
        var wall = _world.StaticBox(new Vector2(3, 0), new Vector2(0.2f, 2), Layers.Ship);
        var ship = Layers.MaskOf(Layers.Ship);

        Assert.True(_world.Raycast(Vector2.Zero, Vector2.UnitX, 10f, QueryFilter.All, out var hit));
        Assert.Same(zone, hit.Collider);
        // The zone shares the Ship layer, so only the false argument, which excludes triggers,
        // removes it. The crate goes by its layer, which leaves the wall.
        Assert.True(_world.Raycast(Vector2.Zero, Vector2.UnitX, 10f, new QueryFilter(ship, false), out hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(_world.Raycast(Vector2.Zero, Vector2.UnitX, 10f,
            new QueryFilter(Layers.GetMask("Ship", "Objects"), false), out hit));
        Assert.Same(crate, hit.Collider);
        // No box is on the Players layer, so the cast must report a miss rather than fall back to
        // a filtered shape.
        Assert.False(_world.Raycast(Vector2.Zero, Vector2.UnitX, 10f, new QueryFilter(Layers.MaskOf(Layers.Players)), out _));
    }

    [Theory]
    [InlineData(2.85f, false)]
    [InlineData(2.95f, true)]
    public void RayReachesOnlyAsFarAsItsDistance(float distance, bool hits)
    {
        _world.StaticBox(new Vector2(3, 0), new Vector2(0.2f, 2));

        // The near face is at 3 - 0.1 = 2.9, between the two tested lengths. The direction has
        // length 5 on purpose: were it not normalised, 2.85 would reach 14.25 and hit.
        Assert.Equal(hits, _world.Raycast(Vector2.Zero, new Vector2(5, 0), distance, QueryFilter.All, out _));
    }

    [Fact]
    public void LinesAreHitFromEitherSide()
    {
        // A line has no thickness and no outward side, so the reported normal has to turn against
        // the ray: -X when coming from the left, +X from the right.
        var line = _world.StaticEdge(Layers.Ship, new Vector2(0, -1), new Vector2(0, 1));

        Assert.True(_world.Raycast(new Vector2(-2, 0), Vector2.UnitX, 5f, QueryFilter.All, out var fromLeft));
        Assert.True(_world.Raycast(new Vector2(2, 0), -Vector2.UnitX, 5f, QueryFilter.All, out var fromRight));

        Assert.Same(line, fromLeft.Collider);
        Assert.Equal(-Vector2.UnitX, fromLeft.Normal, Near);
        Assert.Equal(Vector2.UnitX, fromRight.Normal, Near);
    }

    [Fact]
    public void RayStartingInsideAShapeSkipsThatShape()
    {
        // This box covers -1 to 1 on both axes and so contains the ray's origin. The cast must
        // neither report it at distance 0 nor report its far side at 1.
        _world.StaticBox(Vector2.Zero, new Vector2(2, 2));
        var beyond = _world.StaticBox(new Vector2(3, 0), new Vector2(0.2f, 2));

        Assert.True(_world.Raycast(Vector2.Zero, Vector2.UnitX, 10f, QueryFilter.All, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0f, -3f)]
    [InlineData(1f, 0f, float.NaN)]
    [InlineData(float.NaN, 0f, 5f)]
    public void DegenerateRaysHitNothing(float dx, float dy, float distance)
    {
        // The box lies straight ahead with its near face at 0.5, so a valid ray along x would hit
        // it. A miss can therefore only come from the zero, negative or NaN input.
        _world.StaticBox(new Vector2(1, 0), Vector2.One);
        var buffer = new CastHit[4];

        Assert.False(_world.Raycast(Vector2.Zero, new Vector2(dx, dy), distance, QueryFilter.All, out _));
        Assert.Equal(0, _world.RaycastAll(Vector2.Zero, new Vector2(dx, dy), distance, buffer, QueryFilter.All));
    }

    [Fact]
    public void EndlessRayStillHits()
    {
        _world.StaticBox(new Vector2(500, 0), Vector2.One);

        // An infinite length must not turn into NaN on the way to the hit; the distance stays
        // finite at 500 - 0.5 = 499.5.
        Assert.True(_world.Raycast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, QueryFilter.All, out var hit));
        Assert.Equal(499.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void RotatedBodyTurnsItsColliders()
    {
        // A thin plank along x, turned a quarter turn, stands across the ray's path.
        var plank = _world.CreateBody(PhysicsBodyType.Static, new Vector2(0, 3)).AddBox(new Vector2(4, 0.2f));

        // Before the turn the plank covers y from 2.9 to 3.1, well clear of a ray along y = 0.
        Assert.False(_world.Raycast(new Vector2(-3, 0), Vector2.UnitX, 6f, QueryFilter.All, out _));

        // After the quarter turn the 4 by 0.2 plank covers x -0.1 to 0.1 and y -2 to 2, so a ray
        // from x = -3 travels 2.9. The queries follow directly, with no world step between, so
        // SetTransform itself has to refresh the collider's bounds and its place in the query
        // structure.
        plank.Body.SetTransform(new Vector2(0, 0), MathF.PI / 2);

        Assert.True(_world.Raycast(new Vector2(-3, 0), Vector2.UnitX, 6f, QueryFilter.All, out var hit));
        Assert.Equal(2.9f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector2(-0.1f, -2f), plank.Bounds.Min, Near);
    }

    /// <summary>
    /// Closeness within a tolerance cannot be hashed consistently, so each value gets hash 0; any
    /// other hash could separate two values that compare as equal.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Near =
        EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 1e-3f, _ => 0);

    private static readonly IEqualityComparer<float> Close =
        EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 1e-3f, _ => 0);
}
