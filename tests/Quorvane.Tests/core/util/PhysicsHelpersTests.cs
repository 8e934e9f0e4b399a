/*
 * Tests the queries that ask whether colliders lie between two points or inside a circle, filtered
 * by layer mask, trigger flag and an ignored item. Each test places thin static walls across the
 * line from Source to Target, mostly through Wall, and then queries. The constructor makes a fresh
 * world current and Dispose closes that scope, because the helpers work on whichever world is
 * current. Hits are left in a shared buffer, CastHits, which a test must read before the next
 * query.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class PhysicsHelpersTests : IDisposable
{
    private static readonly Vector2 Source = new(0, 0);
    private static readonly Vector2 Target = new(4, 0);

    private readonly World _world = new("physics-helpers", PlatformInfo.Temporary());
    /// <summary>
    /// Held for the whole test, since the helpers find the physics world through the current world
    /// and take no world argument.
    /// </summary>
    private readonly World.Scope _scope;
    private readonly PhysicsWorld _physics;

    public PhysicsHelpersTests()
    {
        // The world has to be current before Physics2D.Current is read, or the field would refer
        // to another world's physics.
        _scope = _world.MakeCurrent();
        _physics = Physics2D.Current;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each row gives the wall's layer, the query mask and whether it is found. The object rows
    /// show the masks widening: ShortObjects is missed by ShipAndObjectsMask and found by
    /// ShipAndAllObjectsMask.
    /// </summary>
    public static TheoryData<string, int, bool> WallCases => new()
    {
        { "Ship", Constants.ShipOnlyMask, true },
        { "Objects", Constants.ShipOnlyMask, false },
        { "Objects", Constants.ShipAndObjectsMask, true },
        { "ShortObjects", Constants.ShipAndObjectsMask, false },
        { "ShortObjects", Constants.ShipAndAllObjectsMask, true },
        { "Shadow", Constants.ShadowMask, true },
        { "Ship", Constants.ShadowMask, false },
        { "Players", Constants.PlayersOnlyMask, true },
    };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void WallBetweenTwoPointsIsFoundOnTheMasksLayers(string layer, int mask, bool found)
    {
        Wall(2f, Layers.IndexOf(layer));

        Assert.Equal(found, PhysicsHelpers.AnythingBetween(Source, Target, mask, useTriggers: false));
        // This query takes a direction and a length instead of an end point; UnitX and 4 describe
        // the same span as Source to Target.
        Assert.Equal(found, PhysicsHelpers.AnyNonTriggersBetween(Source, Vector2.UnitX, 4f, mask));
        // The wall is solid, so the trigger query stays false even where the mask matches.
        Assert.False(PhysicsHelpers.AnyEdgeTriggerBetween(Source, Target, mask));
    }

    /// <summary>
    /// The span runs from 0 to 4: 3.5 is inside, 4.5 lies past the target and -1 lies behind the
    /// source.
    /// </summary>
    [Theory]
    [InlineData(3.5f, true)]
    [InlineData(4.5f, false)]
    [InlineData(-1f, false)]
    public void OnlyWallsWithinTheSpanCount(float wallX, bool found)
    {
        Wall(wallX, Layers.Ship);

        Assert.Equal(found, PhysicsHelpers.AnythingBetween(Source, Target, Constants.ShipOnlyMask, false));
        Assert.Equal(found, PhysicsHelpers.AnyNonTriggersBetween(Source, Vector2.UnitX, 4f, Constants.ShipOnlyMask));
    }

    /// <summary>
    /// With equal end points there is no direction to cast along, and the answer is false, even
    /// with triggers included.
    /// </summary>
    [Fact]
    public void PointsOnTheSameSpotHaveNothingBetween()
    {
        Wall(0f, Layers.Ship);

        Assert.False(PhysicsHelpers.AnythingBetween(new Vector2(-1, 0), new Vector2(-1, 0), Constants.ShipOnlyMask, true));
    }

    [Fact]
    public void TriggerAloneIsFoundOnlyWhenTriggersAreAsked()
    {
        Wall(2f, Layers.Ship, isTrigger: true);
        var mask = Constants.ShipOnlyMask;

        Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, mask, useTriggers: false));
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, mask, useTriggers: true));
        Assert.True(PhysicsHelpers.AnyEdgeTriggerBetween(Source, Target, mask));
        Assert.False(PhysicsHelpers.AnyNonTriggersBetween(Source, Vector2.UnitX, 4f, mask));
    }

    /// <summary>
    /// The trigger at 1 is nearer than the wall at 3, yet the non-trigger query still reports the
    /// wall, so it looks past the first hit.
    /// </summary>
    [Fact]
    public void TriggerInFrontOfAWallLeavesBothVisible()
    {
        Wall(1f, Layers.Ship, isTrigger: true);
        Wall(3f, Layers.Ship);
        var mask = Constants.ShipOnlyMask;

        Assert.True(PhysicsHelpers.AnyEdgeTriggerBetween(Source, Target, mask));
        Assert.True(PhysicsHelpers.AnyNonTriggersBetween(Source, Vector2.UnitX, 4f, mask));
    }

    [Fact]
    public void NearestHitOnAnIgnoredItemAnswersFalseEvenWithAWallBehind()
    {
        var console = new object();
        var consoleCollider = Wall(1f, Layers.Objects);
        consoleCollider.Owner = console;
        var wall = Wall(3f, Layers.Ship);
        var mask = Constants.ShipAndObjectsMask;

        // Only the nearest hit is compared with the ignored item. The console at 1 is nearest, so
        // the answer is false although the wall at 3 also blocks the line; a caller must not read
        // false as a clear path.
        Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, consoleCollider, null));
        Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, null, console));
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, null, null));
        // Ignoring the wall changes nothing, because the nearest hit is the console.
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, wall, null));
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, null, new object()));
    }

    [Fact]
    public void IgnoredItemBehindAWallStillLeavesTheWallBetween()
    {
        var item = Wall(3f, Layers.Objects);
        Wall(1f, Layers.Ship);

        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, Constants.ShipAndObjectsMask, false, item, null));
        // The shortened span ends at 0.5, before both colliders, so here false means that nothing
        // was hit.
        Assert.False(PhysicsHelpers.AnythingBetween(Source, new Vector2(0.5f, 0), Constants.ShipAndObjectsMask,
            false, item, null));
    }

    [Fact]
    public void IgnoringAnObjectCoversTheCollidersItsComponentsOwn()
    {
        var console = new GameObject("Console") { Layer = Layers.Objects };
        console.Transform.Position = new Vector3(1f, 0f, 0f);
        console.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 2f);
        Wall(3f, Layers.Ship);
        var mask = Constants.ShipAndObjectsMask;

        // The collider was added as a component, so the match has to lead from the collider to its
        // game object; passing the transform or the object itself works equally. An unrelated
        // transform, below, does not match.
        Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, null, console.Transform));
        Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, null, console));
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, mask, false, null, new GameObject("Other").Transform));
    }

    [Fact]
    public void IgnoringByObjectCoversItsBodysColliders()
    {
        var door = new object();
        // The owner is set on the body and not on the collider, so the ignore check must also look
        // at the body that the collider belongs to.
        var body = _physics.CreateBody(PhysicsBodyType.Static, new Vector2(1, 0), owner: door);
        body.AddBox(new Vector2(0.1f, 2), layer: Layers.Ship);
        Wall(3f, Layers.Ship);

        Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, Constants.ShipOnlyMask, false, null, door));
    }

    [Fact]
    public void HitsComeNearestFirstAndStopAtTheBufferSize()
    {
        var rng = new Random(7);
        // Creating the walls in shuffled order ensures that the sorted result comes from the query
        // and not from the order of creation. They stand from 0.5 to 6.5, all within the span of
        // 10.
        foreach (var i in Enumerable.Range(0, 25).OrderBy(_ => rng.Next()))
        {
            Wall(0.5f + i * 0.25f, Layers.Ship);
        }

        Assert.True(PhysicsHelpers.AnythingBetween(Source, new Vector2(10, 0), Constants.ShipOnlyMask, false));

        var hits = PhysicsHelpers.CastHits;
        Assert.Equal(PhysicsHelpers.BufferSize, hits.Length);
        // Distances are measured to the near face, half the 0.02 width before the centre, hence
        // the 0.01. Of the 25 walls, the five farthest are dropped.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => 0.5f + i * 0.25f - 0.01f),
            hits.Select(h => h.Distance), new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void QueriesSeeOnlyTheirTwentyNearestHits()
    {
        // Twenty triggers fill the buffer before the wall behind them is reached.
        for (var i = 0; i < 20; i++)
        {
            Wall(0.5f + i * 0.1f, Layers.Ship, isTrigger: true);
        }

        // The triggers stand from 0.5 to 2.4, so this wall is the twenty-first hit and the
        // non-trigger query misses it. AnythingBetween without triggers still finds it, so there
        // the triggers do not use up the room.
        Wall(3f, Layers.Ship);

        Assert.False(PhysicsHelpers.AnyNonTriggersBetween(Source, Vector2.UnitX, 4f, Constants.ShipOnlyMask));
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, Constants.ShipOnlyMask, useTriggers: false));
    }

    [Fact]
    public void SweepFindsAWallThinnerThanTheSweptShape()
    {
        var player = _physics.CreateBody(PhysicsBodyType.Dynamic, Source).AddCircle(0.4f, layer: Layers.Players);
        _physics.CreateBody(PhysicsBodyType.Static, new Vector2(2, 0)).AddBox(new Vector2(0.01f, 2), layer: Layers.Ship);

        Assert.True(PhysicsHelpers.AnythingBetween(player, Source, Target, Constants.ShipOnlyMask, false));
        // The circle touches the wall when its centre has moved 2 - 0.4 - 0.005 = 1.595, so the
        // distance is the travel of the shape and not the gap between centres.
        Assert.InRange(PhysicsHelpers.CastHits[0].Distance, 1.58f, 1.6f);
    }

    /// <summary>
    /// The post is 0.1 tall. At 0.3 it spans 0.25 to 0.35, inside the circle's 0.4 reach but off
    /// the centre line; at 0.6 it starts at 0.55 and both miss; at 0 it crosses the line and both
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, false)]
    [InlineData(0.6f, false, false)]
    [InlineData(0f, true, true)]
    public void SweepFindsWhatTheCentreRayMisses(float postY, bool sweepHits, bool rayHits)
    {
        // A short post beside the line between the points: the shape's edge meets it, its centre does not.
        var player = _physics.CreateBody(PhysicsBodyType.Dynamic, Source).AddCircle(0.4f, layer: Layers.Players);
        _physics.CreateBody(PhysicsBodyType.Static, new Vector2(2, postY)).AddBox(new Vector2(0.02f, 0.1f), layer: Layers.Ship);
        var mask = Constants.ShipOnlyMask;

        Assert.Equal(sweepHits, PhysicsHelpers.AnythingBetween(player, Source, Target, mask, false));
        Assert.Equal(rayHits, PhysicsHelpers.AnythingBetween(Source, Target, mask, false));
    }

    [Fact]
    public void SweepIgnoresTriggersUnlessAsked()
    {
        var player = _physics.CreateBody(PhysicsBodyType.Dynamic, Source).AddCircle(0.4f, layer: Layers.Players);
        Wall(2f, Layers.Ship, isTrigger: true);

        Assert.False(PhysicsHelpers.AnythingBetween(player, Source, Target, Constants.ShipOnlyMask, false));
        Assert.True(PhysicsHelpers.AnythingBetween(player, Source, Target, Constants.ShipOnlyMask, true));
    }

    /// <summary>
    /// The target circle's near edge is at 1.5 - 0.5 = 1.0, so a radius of 1.0 just touches it and
    /// counts, while 0.9 leaves a gap. The target is a trigger, so this query includes triggers.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.9f, false)]
    public void CircleContainsWhatReachesIntoIt(float radius, bool found)
    {
        _physics.CreateBody(PhysicsBodyType.Static, new Vector2(1.5f, 0)).AddCircle(0.5f, layer: Layers.Players, isTrigger: true);

        Assert.Equal(found, PhysicsHelpers.CircleContains(Source, radius, Constants.PlayersOnlyMask));
        Assert.False(PhysicsHelpers.CircleContains(Source, 5f, Constants.ShipOnlyMask));
    }

    [Fact]
    public void QueriesAnswerForTheCurrentWorld()
    {
        Wall(2f, Layers.Ship);
        var other = new World("other", PlatformInfo.Temporary());

        using (other.MakeCurrent())
        {
            Assert.False(PhysicsHelpers.AnythingBetween(Source, Target, Constants.ShipOnlyMask, false));
            // Each world has its own hit buffer, so a query in one does not overwrite the hits of
            // another.
            Assert.NotSame(CastHitsOf(_world), PhysicsHelpers.CastHits);
        }

        // Closing the inner scope makes the first world current again, and its wall is found once
        // more.
        Assert.True(PhysicsHelpers.AnythingBetween(Source, Target, Constants.ShipOnlyMask, false));
    }

    [Fact]
    public void LocalMasksCoverTheirLayers()
    {
        Assert.False(Layers.Contains(Constants.NotShipMask, Layers.Ship));
        Assert.True(Layers.Contains(Constants.NotShipMask, Layers.UI));
        Assert.False(Layers.Contains(Constants.Usables, Layers.UI));
        Assert.False(Layers.Contains(Constants.Usables, Layers.Ship));
        Assert.True(Layers.Contains(Constants.Usables, Layers.Objects));
        // Layer 31 is the highest bit of the 32-bit mask, which makes the mask negative as an int;
        // the test must still see that bit.
        Assert.True(Layers.Contains(Constants.Usables, 31));
        Assert.Equal(Layers.MaskOf(Layers.Players) | Layers.MaskOf(Layers.Ghost), Constants.PlayersOnlyMask);
    }

    /// <summary>
    /// Makes the given world current just long enough to fetch its buffer, then returns to the
    /// caller's world.
    /// </summary>
    private static CastHit[] CastHitsOf(World world)
    {
        using (world.MakeCurrent())
        {
            return PhysicsHelpers.CastHits;
        }
    }

    /// <summary>
    /// Places a static box 0.02 wide and 2 tall, centred on y = 0, so it crosses the query line and
    /// its near face is at x - 0.01. The returned collider lets a test set an owner or pass it as
    /// the ignored item.
    /// </summary>
    private Collider2D Wall(float x, int layer, bool isTrigger = false) =>
        _physics.CreateBody(PhysicsBodyType.Static, new Vector2(x, 0))
            .AddBox(new Vector2(0.02f, 2), layer: layer, isTrigger: isTrigger);

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and values within a tolerance cannot
        /// be given matching hashes in general, so a constant is used.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
