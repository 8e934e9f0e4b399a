/*
 * Measures one step of a world that holds a follow camera, arrows, tweens and animators all at
 * once. Setup creates the world, makes it current while Build fills it, then runs Frame a number
 * of times so that start-up work falls before the measurement. Frame advances the same world on
 * each call, so state carries over from one call to the next and Setup must have run first. Build
 * also leaves the moving target in a field, whose position Frame returns as its result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Hud;
using Color = Engine.Drawing.Color;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// One headless frame of what the match shows around the player: the following camera with its sway chasing a
/// moving target, five direction arrows, twenty running tweens and one of each per-frame animator. The steady
/// state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PresentationFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    // Long enough that no tween ends during a run, so every frame steps all twenty.
    private const float Forever = 1e9f;

    private World? _world;
    private GameObject? _target;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("presentation", PlatformInfo.Temporary());
        // The scope closes before the warm-up, so those frames enter the world from outside just
        // as the measured ones do.
        using (_world.MakeCurrent())
        {
            // Seeded before Build, so that anything drawing from this generator starts from the
            // same sequence in each run.
            UniformRandom.Seed(1);
            Build();
        }

        // Thirty steps of 1/30 s make one simulated second.
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// One 30 fps frame. Entering the world from outside costs the frame 72 B of execution-context switch (the same
    /// with an empty scene); everything measured here adds nothing to that.
    /// </summary>
    [Benchmark]
    public Vector3 Frame()
    {
        _world!.Step(FrameSeconds);
        return _target!.Transform.Position;
    }

    private void Build()
    {
        // One sprite serves the whole scene; a circle of radius 0.15 centred at (0.15, 0.15)
        // exactly fills its 0.3 square.
        var sprite = new ProceduralSprite("dot", new Vector2(0.3f, 0.3f), [Shape.Circle(new Vector2(0.15f), 0.15f, Color.White)]);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var follower = camera.AddComponent<FollowerCamera>();
        follower.ShakeAmount = 0.02f;
        follower.ShakePeriod = 0.3f;
        _target = new GameObject("Player");
        _target.AddComponent<Walker>();
        follower.SetTarget(_target.Transform);

        for (var i = 0; i < 5; i++)
        {
            var arrow = new GameObject("Arrow " + i);
            arrow.AddComponent<SpriteRenderer>().Sprite = sprite;
            // Targets run from (-8, 0) for the first arrow to (8, 12) for the last, so each arrow
            // has a different one.
            arrow.AddComponent<ArrowBehaviour>().Target = new Vector3((i - 2) * 4f, i * 3f, 0f);
        }

        // A single behaviour runs all the coroutines, while each tween changes only its own node.
        var owner = new GameObject("Tweens").AddComponent<TweenOwner>();
        for (var i = 0; i < 20; i++)
        {
            var node = new GameObject("Tweened " + i);
            // Declared inside the loop, so the Lerp lambda captures this node's renderer and not
            // one shared by all.
            var renderer = node.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            // Four tweens of each kind: i = 7, for example, gives 7 % 5 = 2, a Shake.
            owner.StartCoroutine((i % 5) switch
            {
                0 => Effects.Slide2D(node.Transform, Vector2.Zero, Vector2.One, Forever),
                1 => Effects.CycleColors(renderer, Color.White, Color.Green, 1f, Forever),
                2 => Effects.Shake(node.Transform, Forever, 0.1f, taper: true),
                3 => Effects.SwayX(node.Transform, Forever, 0.2f),
                _ => Effects.Lerp(Forever, t => renderer.Color = Color.Lerp(Color.White, Color.Red, t)),
            });
        }

        // Looped so the clip never runs out; at 12 frames a second one clip frame spans 2.5 world
        // steps.
        var clip = new SpriteAnimationClip("spin", [sprite, sprite, sprite], frameRate: 12f, loop: true);
        var animated = new GameObject("Animated");
        animated.AddComponent<SpriteRenderer>();
        animated.AddComponent<SpriteAnimationPlayer>().Play(clip);

        Add<SpinAnimator>(sprite).Play();
        Add<AlphaBlink>(sprite);
        Add<AlphaPulse>(sprite);
        Add<HoverAnimBehaviour>(sprite);
        Add<ChainBehaviour>(sprite);
        Add<BalloonBehaviour>(sprite);
        Add<WaitingRotate>(sprite);
        var gauge = Add<GaugeRandomizer>(sprite);
        // Add has already put a renderer on the node, so this lookup finds it; the same holds for
        // the lookups below.
        gauge.Gauge = gauge.GetComponent<SpriteRenderer>();
        var scroller = Add<SpriteScroller>(sprite);
        scroller.Rend = scroller.GetComponent<SpriteRenderer>();
        var cross = Add<CrossFadeImages>(sprite);
        cross.Image1 = cross.GetComponent<SpriteRenderer>();
        var tower = Add<TowerBehaviour>(sprite);
        tower.Circle = tower.GetComponent<SpriteRenderer>();
        var tumble = Add<TumbleBoxBehaviour>(sprite);
        tumble.Box = tumble.GetComponent<SpriteRenderer>();
        new GameObject("Wave").AddComponent<FlatWaveBehaviour>();
        var flip = new GameObject("Flip-book");
        flip.AddComponent<MeshRenderer>();
        var meshes = flip.AddComponent<MeshAnimator>();
        meshes.FrameRate = 10f;
        // Both frames use the same three corners, the second with two swapped, which reverses the
        // winding; at 10 frames a second each spans three world steps.
        meshes.Frames.Add(new MeshFrame([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]));
        meshes.Frames.Add(new MeshFrame([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]));
    }

    /// <summary>
    /// Makes a node named after T and gives it the renderer first, so it is already there when T is
    /// added.
    /// </summary>
    private static T Add<T>(ProceduralSprite sprite)
        where T : Behaviour, new()
    {
        var node = new GameObject(typeof(T).Name);
        node.AddComponent<SpriteRenderer>().Sprite = sprite;
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Empty on purpose: it only gives the tweens a behaviour to call StartCoroutine on.
    /// </summary>
    private sealed class TweenOwner : Behaviour
    {
    }

    /// <summary>
    /// Moves its object 0.01 along X per update, whatever the step length: 0.3 units a simulated
    /// second here, so the camera always has something to chase.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + 0.01f, p.Y, p.Z);
        }
    }
}
