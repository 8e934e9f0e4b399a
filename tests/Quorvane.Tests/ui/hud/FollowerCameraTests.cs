/*
 * Checks how the follower camera closes on its target, snaps, sways, shakes and stays locked. Each
 * test makes its own CameraScene with the frame length it needs, changes the follower through In,
 * then steps the host and reads the result. The follower's centre is kept apart from the shown
 * position, so sway can move the view without disturbing the follow.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Core.Util;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Ui.Hud;

public sealed class FollowerCameraTests
{
    [Theory]
    [InlineData(0.2)]
    [InlineData(0.5)]
    public void ALongFrameReachesTheTargetAtOnce(double frame)
    {
        // The share of the gap closed is five times the frame length: 0.2 seconds gives exactly 1,
        // and 0.5 gives 2.5, which must be capped or the camera would overshoot.
        using var scene = new CameraScene(frame);
        scene.In(() => scene.Follower.Target = scene.Target.Transform);

        scene.Host.Step();

        // The target's depth is 0.5, yet the camera ends at depth 0: following takes over only X
        // and Y.
        Assert.Equal(new Vector3(3f, 4f, 0f), scene.Follower.Transform.Position);
    }

    [Fact]
    public void AShortFrameClosesFivePerSecondOfTheGap()
    {
        using var scene = new CameraScene(0.1);
        scene.In(() => scene.Follower.Target = scene.Target.Transform);

        scene.Host.Step();

        // Five per second over 0.1 seconds is half the gap, so the centre goes from the origin
        // halfway to (3, 4).
        Assert.Equal(new Vector2(1.5f, 2f), scene.Follower.CenterPosition);
    }

    [Fact]
    public void TheSwayMovesTheViewButNeverTheCentre()
    {
        using var scene = new CameraScene(1.0 / 30);
        scene.In(() =>
        {
            scene.Target.Transform.Position = Vector3.Zero;
            scene.Follower.SetTarget(scene.Target.Transform);
            scene.Follower.ShakeAmount = 0.5f;
            scene.Follower.ShakePeriod = 3f;
        });

        // One frame may show no sway, so movement is gathered over all 60 frames, two seconds in
        // total.
        var moved = false;
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Step();
            Assert.Equal(Vector2.Zero, scene.Follower.CenterPosition);
            var shown = scene.Follower.Transform.Position;
            Assert.InRange(MathF.Abs(shown.X), 0f, 0.5f);
            moved |= shown != Vector3.Zero;
        }

        Assert.True(moved);
    }

    [Fact]
    public void AShakeStartsWithinItsSeverityAndEndsAtZero()
    {
        using var scene = new CameraScene(1.0 / 30);
        var shake = scene.In(() => scene.Follower.ShakeScreen(1f, 0.5f));
        // Read before any frame runs, so the first offset must already be set by the ShakeScreen
        // call.
        var first = scene.Follower.Offset;
        Assert.NotEqual(Vector2.Zero, first);
        Assert.InRange(first.Length(), 0f, 0.5f);

        // The shake lasts one second: it is still running at 0.9 seconds and over by 1.1, which
        // leaves room for frame rounding.
        scene.Host.RunFor(TimeSpan.FromSeconds(0.9));
        Assert.False(shake.IsDone);
        scene.Host.RunFor(TimeSpan.FromSeconds(0.2));

        Assert.True(shake.IsDone);
        Assert.Equal(Vector2.Zero, scene.Follower.Offset);
    }

    [Fact]
    public void ASnapThenAFrameKeepsTheCameraOnTheTarget()
    {
        using var scene = new CameraScene(0.1);
        scene.In(() =>
        {
            scene.Target.Transform.Position = new Vector3(5f, 2f, 0.3f);
            scene.Follower.SetTarget(scene.Target.Transform);
        });
        // SetTarget copies the target's depth of 0.3 as well; the next followed frame brings it
        // back to 0.
        Assert.Equal(new Vector3(5f, 2f, 0.3f), scene.Follower.Transform.Position);

        scene.Host.Step();

        Assert.Equal(new Vector3(5f, 2f, 0f), scene.Follower.Transform.Position);
    }

    [Fact]
    public void ALockedCameraStaysAndGlidesFromItsOldCentreWhenFreed()
    {
        using var scene = new CameraScene(0.1);
        scene.In(() =>
        {
            scene.Follower.Target = scene.Target.Transform;
            scene.Follower.Locked = true;
        });
        scene.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, scene.Follower.Transform.Position);

        scene.In(() => scene.Follower.Locked = false);
        scene.Host.Step();
        // Half the gap after one free frame proves that the centre did not move on during the five
        // locked ones; otherwise it would be nearly at the target.
        Assert.Equal(new Vector2(1.5f, 2f), scene.Follower.CenterPosition);
    }

    private sealed class CameraScene : IDisposable
    {
        public CameraScene(double frame)
        {
            Host = new HeadlessHost("camera", frameDelta: frame);
            using (Host.Enter())
            {
                // A fixed seed makes the random shake the same on each run.
                UniformRandom.Seed(3);
                var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                camera.AddComponent<Camera>();
                Follower = camera.AddComponent<FollowerCamera>();
                Target = new GameObject("Player");
                Target.Transform.Position = new Vector3(3f, 4f, 0.5f);
            }
        }

        public HeadlessHost Host { get; }

        public FollowerCamera Follower { get; }

        public GameObject Target { get; }

        public void In(Action action)
        {
            using (Host.Enter())
            {
                action();
            }
        }

        public T In<T>(Func<T> action)
        {
            using (Host.Enter())
            {
                return action();
            }
        }

        public void Dispose() => Host.Dispose();
    }
}
