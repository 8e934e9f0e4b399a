/*
 * Times ray, overlap and sweep queries against a fixed scene of randomly placed static circles and
 * boxes. Setup fills the default physics world once, adds a player circle and prepares a filter;
 * the benchmarks then query that scene without stepping it. Some call the world directly, others
 * go through the static helpers, which look up the same world themselves.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Benchmarks.Physics;

/// <summary>The queries a player's fixed step makes, in a ship-sized scene of a few hundred static walls.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsQueryBenchmarks
{
    private const int WallCount = 300;

    /// <summary>
    /// The result arrays are allocated once and reused, so their cost stays out of the measured
    /// queries.
    /// </summary>
    private readonly Collider2D[] _colliders = new Collider2D[20];
    private readonly CastHit[] _hits = new CastHit[20];
    private PhysicsWorld _world = null!;
    private Collider2D _player = null!;
    private QueryFilter _walls;

    [GlobalSetup]
    public void Setup()
    {
        // The default world: helpers resolve Physics2D.Current without a host making a world current.
        _world = Physics2D.Current;
        // The fixed seed gives the same scene in each run, which keeps results comparable; adding
        // or reordering random calls changes it.
        var rng = new Random(2024);
        for (var i = 0; i < WallCount; i++)
        {
            // Centres fall between -30 and 30 on both axes.
            var at = new Vector2(rng.NextSingle() * 60f - 30f, rng.NextSingle() * 60f - 30f);
            var body = _world.CreateBody(PhysicsBodyType.Static, at, rng.NextSingle() * MathF.PI);
            if (i % 3 == 0)
            {
                body.AddCircle(0.2f + rng.NextSingle(), layer: Layers.Objects);
            }
            else
            {
                // Indexes ending in 1 become triggers unless the circle branch took them: 1 and 11
                // do, 21 does not. That makes 20 of the 200 boxes triggers.
                body.AddBox(new Vector2(0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 0.5f), layer: Layers.Ship,
                    isTrigger: i % 10 == 1);
            }
        }

        // The player sits at the point where the rays and overlaps below begin.
        _player = _world.CreateBody(PhysicsBodyType.Dynamic, new Vector2(0.5f, 0.5f)).AddCircle(0.3f, layer: Layers.Players);
        // Leaves out triggers and the player's own layer, unlike QueryFilter.All in the other
        // queries.
        _walls = new QueryFilter(Layers.GetMask("Ship", "Objects"), IncludeTriggers: false);
    }

    [Benchmark]
    public bool RaycastFirstHit() => _world.Raycast(new Vector2(0.5f, 0.5f), new Vector2(1f, 0.3f), 12f, _walls, out _);

    [Benchmark]
    public int RaycastAllHits() => _world.RaycastAll(new Vector2(0.5f, 0.5f), new Vector2(1f, 0.3f), 12f, _hits, QueryFilter.All);

    [Benchmark]
    public int OverlapCircle() => _world.OverlapCircle(new Vector2(0.5f, 0.5f), 3f, _colliders, QueryFilter.All);

    [Benchmark]
    public int SweepCollider() => _world.Cast(_player, new Vector2(1f, 0.3f), 6f, _hits, _walls);

    [Benchmark]
    public bool HelperAnythingBetween() =>
        PhysicsHelpers.AnythingBetween(new Vector2(0.5f, 0.5f), new Vector2(8f, 3f), Constants.ShipAndObjectsMask, false);

    [Benchmark]
    public bool HelperCircleContains() =>
        PhysicsHelpers.CircleContains(new Vector2(0.5f, 0.5f), 3f, Constants.ShipAndObjectsMask);
}
