using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Benchmarks;

/// <summary>
/// One headless frame of the engine's loop for a scene of about a hundred objects: behaviours with Update,
/// FixedUpdate and LateUpdate, routines waiting a frame, a fixed step or a time, and renderers that a backend reads
/// back each frame (so the renderers are collected and sorted as a window would). The steady state should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;
    private RenderFrame? _frame;
    private ReadingBackend? _backend;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _backend = new ReadingBackend();
        _world.RenderBackend = _backend;
        using (_world.MakeCurrent())
        {
            Build();
        }

        _frame = new RenderFrame(_world);

        // Warm the first frames: starts, first routine steps and the buffers reaching their size.
        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameSeconds);
        }
    }

    /// <summary>A 30 fps frame: two fixed steps, the routines, the update passes and collecting the renderers.</summary>
    [Benchmark]
    public int Step()
    {
        _world!.Step(FrameSeconds);
        return _backend!.LastCount;
    }

    /// <summary>Collecting and sorting the renderers alone.</summary>
    [Benchmark]
    public int CollectRenderers()
    {
        _frame!.Reset();
        var count = 0;
        foreach (var view in _frame.Views)
        {
            count += view.Items.Count;
        }

        return count;
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var sprite = new ProceduralSprite("body", new Vector2(0.8f, 1f), [Shape.Rectangle(new Vector2(0.4f, 0.5f), new Vector2(0.7f, 0.9f), Color.White)]);
        for (var p = 0; p < 15; p++)
        {
            var player = new GameObject($"Player {p}");
            player.Transform.Position = new Vector3(p * 0.5f, p * 0.25f, p * 0.00025f);
            player.AddComponent<Mover>();
            player.AddComponent<FrameRoutine>();
            for (var k = 0; k < 3; k++)
            {
                var part = new GameObject($"Part {k}");
                part.Transform.SetParent(player.Transform, worldPositionStays: false);
                part.Transform.LocalPosition = new Vector3(k * 0.1f, 0f, -0.001f * k);
                part.AddComponent<SpriteRenderer>().Sprite = sprite;
            }

            var name = new GameObject("Name");
            name.Transform.SetParent(player.Transform, worldPositionStays: false);
            name.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.01f);
            name.AddComponent<TextRenderer>().Text = $"Player {p + 1}";
        }

        // Shapes of few distinct depths, so the sort meets many ties.
        for (var s = 0; s < 30; s++)
        {
            var shape = new GameObject($"Shape {s}");
            shape.Transform.Position = new Vector3(s * 0.2f, -s * 0.1f, 5f + (s % 3));
            shape.AddComponent<ShapeRenderer>().SetShape(Shape.Circle(Vector2.Zero, 0.2f, Color.White));
            if (s % 2 == 0)
            {
                shape.AddComponent<TimedRoutine>();
            }
            else
            {
                shape.AddComponent<FixedRoutine>();
            }
        }
    }

    private sealed class ReadingBackend : IRenderBackend
    {
        public int LastCount { get; private set; }

        public void Render(RenderFrame frame)
        {
            var count = 0;
            foreach (var view in frame.Views)
            {
                count += view.Items.Count;
            }

            LastCount = count;
        }
    }

    private sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void FixedUpdate() => _phase += Time.DeltaTime;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y + (MathF.Sin(_phase) * 0.001f), p.Z);
        }

        protected override void LateUpdate() => _phase %= 100f;
    }

    private sealed class FrameRoutine : Behaviour
    {
        public int Steps { get; private set; }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    private sealed class TimedRoutine : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.1f);

        public int Steps { get; private set; }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                yield return Wait;
            }
        }
    }

    private sealed class FixedRoutine : Behaviour
    {
        private static readonly WaitForFixedUpdate Wait = WaitForFixedUpdate.Instance;

        public int Steps { get; private set; }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                yield return Wait;
            }
        }
    }
}
