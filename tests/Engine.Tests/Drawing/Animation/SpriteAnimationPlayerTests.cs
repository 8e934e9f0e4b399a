/*
 * Drives a sprite animation player through a headless host whose frames last 0.1 s, and checks the
 * sprite shown, the clip time, the events fired and the object's pose. The constructor builds one
 * object carrying a renderer and a player, with a "Hit" operation that records into a shared list.
 * Each test then plays a clip inside the host's scope through In and advances time with Step or
 * RunFrames. Most clips have four sprites at 10 per second, so one host frame moves one sprite and
 * a pass takes 0.4 s.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Engine.Hosting;

namespace Engine.Tests.Drawing.Animation;

public sealed class SpriteAnimationPlayerTests : IDisposable
{
    private static readonly ProceduralSprite[] Frames =
        [.. Enumerable.Range(0, 4).Select(i => new ProceduralSprite("f" + i, Vector2.One, []))];

    private readonly HeadlessHost _host = new("animation", frameDelta: 0.1);
    private readonly SpriteAnimationPlayer _player;
    private readonly SpriteRenderer _sprite;
    /// <summary>
    /// Starts empty in each test, since xUnit creates a new instance of the class per test case.
    /// </summary>
    private readonly List<string> _calls = [];

    public SpriteAnimationPlayerTests()
    {
        using (_host.Enter())
        {
            var node = new GameObject("Animated");
            _sprite = node.AddComponent<SpriteRenderer>();
            _player = node.AddComponent<SpriteAnimationPlayer>();
            _player.AddOperation("Hit", () => _calls.Add("Hit"));
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FramesFollowTheRateAndAOnceClipStopsOnItsLastFrame()
    {
        var clip = new SpriteAnimationClip("walk", Frames, frameRate: 10f);
        Assert.Equal(0.4f, clip.Length, 5);
        In(() => _player.Play(clip));
        Assert.Same(Frames[0], _sprite.Sprite);

        _host.Step();
        Assert.Same(Frames[1], _sprite.Sprite);
        // Together with the step above this is 0.6 s of play on a 0.4 s clip, so Time must be held
        // at the end instead of running past it.
        _host.RunFrames(5);

        Assert.False(_player.IsPlaying);
        Assert.Same(Frames[3], _sprite.Sprite);
        Assert.Equal(clip.Length, _player.Time, 5);
    }

    [Fact]
    public void ALoopingClipWrapsAndFiresItsEventsEachPass()
    {
        var clip = new SpriteAnimationClip("spin", Frames, frameRate: 10f, loop: true, events: [new AnimationEvent(0.25f, "Hit")]);
        In(() => _player.Play(clip));

        // Nine frames are 0.9 s, two passes and a quarter. The event at 0.25 s is crossed between
        // 0.2 and 0.3 and again between 0.6 and 0.7, giving two hits.
        _host.RunFrames(9);

        Assert.True(_player.IsPlaying);
        Assert.Equal(["Hit", "Hit"], _calls);
        Assert.InRange(_player.Time, 0f, clip.Length);
    }

    [Fact]
    public void AnEventWithoutItsOperationWarnsUnlessItDoesNotRequireOne()
    {
        using var log = new Engine.Testing.LogCapture();
        // Without this expectation the warning would make the capture fail when it is disposed.
        log.Expect(Engine.Diagnostics.LogLevel.Warning, "has no operation \"Missing\"");
        var clip = new SpriteAnimationClip("steps", Frames, frameRate: 10f, events:
        [
            new AnimationEvent(0.05f, "Step", RequiresOperation: false),
            new AnimationEvent(0.15f, "Quiet", RequiresOperation: false),
            new AnimationEvent(0.25f, "Missing"),
        ]);
        In(() =>
        {
            _player.AddOperation("Step", () => _calls.Add("Step"));
            _player.Play(clip);
        });

        _host.RunFrames(6);

        Assert.Equal(["Step"], _calls);
        // "Quiet" has no operation either, but does not require one, so the single warning belongs
        // to "Missing".
        Assert.Single(log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning);
    }

    /// <summary>
    /// The last value counts the frames after which the clip still plays; one more ends it. At
    /// speed 2 a frame covers 0.2 s, so the clip runs at 0.2 and ends at 0.4. Speed 5000 is cut to
    /// MaxSpeed and still finishes in one frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1)]
    [InlineData(1f, 0.3f, 0)]
    [InlineData(5000f, 0f, 0)]
    public void SpeedAndStartTimeMoveThroughTheClip(float speed, float start, int framesToEnd)
    {
        var clip = new SpriteAnimationClip("fast", Frames, frameRate: 10f);
        In(() => _player.Play(clip, speed, start));
        Assert.Equal(Math.Min(speed, SpriteAnimationPlayer.MaxSpeed), _player.Speed);
        Assert.Equal(start, _player.Time);

        _host.RunFrames(framesToEnd);
        Assert.True(framesToEnd == 0 || _player.IsPlaying);
        _host.Step();
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void KeysPoseTheObjectAndTheWaitEndsWithTheClip()
    {
        var clip = new SpriteAnimationClip("hop", keys:
        [
            new TransformKey(0f, Vector3.Zero, 0f, Vector3.One),
            new TransformKey(0.2f, new Vector3(0f, 2f, 0f), 90f, new Vector3(2f)),
        ]);
        var waited = false;
        In(() =>
        {
            _player.DefaultClip = clip;
            _player.PlayDefault();
            _player.StartCoroutine(Wait());
        });

        // 0.1 s is halfway between the keys at 0 and 0.2, hence height 1 of 2 and 45 of 90
        // degrees.
        _host.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), _player.Transform.LocalPosition);
        Assert.Equal(45f, _player.Transform.LocalRotation, 4);
        Assert.False(waited);
        // The first of these frames reaches the clip's end at 0.2 s; the second leaves room for
        // the waiting coroutine to resume.
        _host.RunFrames(2);
        Assert.True(waited);
        Assert.Same(clip, _player.CurrentClip);

        System.Collections.IEnumerator Wait()
        {
            yield return _player.WaitForEnd();
            waited = true;
        }
    }

    private void In(Action action)
    {
        using (_host.Enter())
        {
            action();
        }
    }
}
