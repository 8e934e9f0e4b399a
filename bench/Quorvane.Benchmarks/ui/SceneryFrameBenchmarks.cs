using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Effects.Figures;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// Menu scenery at steady state: a star field and a cloud field of 500 items each, a sprite-particle system of
/// 200 flip-books and 20 floating figures. Each field rewrites its one mesh in place, so a frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneryFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            new GameObject("Stars").AddComponent<StarGen>().SetDirection(new Vector2(-1f, 0.2f));
            var clouds = new GameObject("Clouds").AddComponent<CloudGenerator>();
            clouds.Depth = true;
            var particles = new GameObject("Particles").AddComponent<SpriteParticle>();
            particles.Sprites = [SpriteFrame.Square(0.5f, Vector2.Zero, new(0.5f, 1f)), SpriteFrame.Square(0.6f, new(0.5f, 0f), Vector2.One)];
            particles.Particles = [.. Enumerable.Range(0, 200).Select(i => new SpriteParticle.ParticleInfo { Position = new Vector3(i * 0.1f, 0f, 0f), Scale = 1f, Timer = i % 2 })];
            var pool = new GameObject("Figures").AddComponent<ObjectPoolBehavior>();
            pool.PoolSize = 20;
            pool.InitPool(PlayerParticles.FigureTemplate);
            var figures = pool.GameObject.AddComponent<PlayerParticles>();
            figures.Pool = pool;
            figures.FollowCamera = camera;
        }

        for (var i = 0; i < 120; i++)
        {
            _world.Step(FrameSeconds);
        }
    }

    /// <summary>One 30 fps frame of all four.</summary>
    [Benchmark]
    public long Frame()
    {
        _world!.Step(FrameSeconds);
        return _world.Time.FrameCount;
    }
}
