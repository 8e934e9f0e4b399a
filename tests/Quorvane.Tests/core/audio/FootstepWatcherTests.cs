/*
 * Checks which footstep sounds apply where areas overlap, and how a SoundGroup picks a clip. The
 * Watcher helper hangs watchers under a ship object, StepWatchers.Gather collects them by falling
 * priority, and FindFootstep takes the first whose area holds the listener.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Testing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Audio;

public sealed class FootstepWatcherTests : IDisposable
{
    private readonly SoundEmitterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Metal spans x from -2 to 2 and carpet from 0 to 3, so 0.5 lies in both and priority 5 beats
    /// 1. At 9 no area matches and the group is null.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "carpet")]
    [InlineData(-1.5f, "metal")]
    [InlineData(2.5f, "carpet")]
    [InlineData(9f, null)]
    public void OverlappingAreasPlayTheSoundsOfTheHigherPriority(float x, string? expected)
    {
        var ship = new GameObject("Ship");
        Watcher(ship, "metal", priority: 1, centreX: 0f, width: 4f);
        Watcher(ship, "carpet", priority: 5, centreX: 1.5f, width: 3f);
        // Same area and priority as the carpet, so this settles the tie: the watcher added first
        // wins.
        Watcher(ship, "unused", priority: 5, centreX: 1.5f, width: 3f);

        var watchers = StepWatchers.Gather(ship);
        var group = StepWatchers.FindFootstep(watchers, new FakeListener(new Vector2(x, 0f)));

        Assert.Equal([5, 5, 1], watchers.Select(w => w.Priority));
        Assert.Equal(expected, group?.Clips[0].Name);
    }

    [Fact]
    public void AGroupPicksEveryClipAndAnEmptyGroupNone()
    {
        // A fixed seed makes the 30 draws repeatable.
        UniformRandom.Seed(3);
        var group = new SoundGroup { Clips = [Tones.Sine("a", 0.1), Tones.Sine("b", 0.1)] };

        var picked = Enumerable.Range(0, 30).Select(_ => group.Random()!.Name).ToHashSet();

        Assert.Equal(["a", "b"], picked.Order());
        Assert.Null(new SoundGroup().Random());
    }

    private void Watcher(GameObject ship, string clip, int priority, float centreX, float width)
    {
        var child = new GameObject(clip);
        child.Transform.SetParent(ship.Transform);
        var watcher = child.AddComponent<FootstepWatcher>();
        watcher.Priority = priority;
        watcher.Area = _scene.Physics.CreateBody(PhysicsBodyType.Static, new Vector2(centreX, 0f))
            .AddBox(new Vector2(width, 2f), isTrigger: true);
        watcher.Sounds = new SoundGroup { Clips = [Tones.Sine(clip, 0.1)] };
    }
}
