using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Quorvane.Ui.Effects;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// One frame of the vision light at its worst: 100 shadow colliders reach into the radius (60 trigger rings
/// around the light, which every ray crosses, so each cast fills its 50 slots and goes on past them, and 40 solid
/// crates whose corners add 320 rays). Goal: no allocation once the pools have grown.
/// </summary>
[MemoryDiagnoser]
public class LightSourceBenchmarks
{
    private const float Radius = 5f;

    private World? _world;
    private LightSource? _light;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());

        // Left current for the whole run, as the app's world is: switching worlds in and out costs an allocation
        // of its own that is not the light's.
        _world.MakeCurrent();
        var physics = PhysicsWorld.Of(_world);
        for (var i = 0; i < 60; i++)
        {
            var half = 0.1f + (i * 0.075f);
            var ring = physics.CreateBody(PhysicsBodyType.Static, owner: new GameObject($"Ring {i}"));
            ring.AddEdge([new(-half, -half), new(half, -half), new(half, half), new(-half, half)], loop: true, layer: Layers.Shadow, isTrigger: true);
        }

        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var distance = 1f + (random.NextSingle() * 3.5f);
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            var crate = physics.CreateBody(PhysicsBodyType.Static, at, owner: new GameObject($"Crate {i}"));
            crate.AddBox(new Vector2(0.3f, 0.3f), layer: i % 2 == 0 ? Layers.Shadow : Layers.Objects);
        }

        _light = new GameObject("Light").AddComponent<LightSource>();
        _light.LightRadius = Radius;

        // The first frames grow the vertex pool, the arrays and the physics buffers.
        for (var i = 0; i < 3; i++)
        {
            _world.Step(1.0 / 30.0);
        }

        if (_light.VertCount != 24 + (40 * 8))
        {
            throw new InvalidOperationException($"The worst case lost its rays: {_light.VertCount} vertices.");
        }
    }

    [Benchmark]
    public int RaycastShadows()
    {
        _light!.CastFrame();
        return _light.VertCount;
    }

    /// <summary>The whole frame of the light's world: its update, the frame loop and nothing else.</summary>
    [Benchmark]
    public int WorldFrame()
    {
        _world!.Step(1.0 / 30.0);
        return _light!.VertCount;
    }
}
