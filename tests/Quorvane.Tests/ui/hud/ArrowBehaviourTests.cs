/*
 * Checks where the HUD arrow stands, how large it is and which way it turns for targets near the
 * centre, on screen and far away. The constructor builds a main camera at the origin and one
 * arrow, and each test moves the target through Aim, which also runs the frame that updates the
 * arrow. Expected places are written as shares of the camera's orthographic size H, so they follow
 * if H changes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Ui.Hud;

public sealed class ArrowBehaviourTests : IDisposable
{
    private const float H = 3f;
    private readonly HeadlessHost _host = new("arrows");
    private readonly ArrowBehaviour _arrow;
    private readonly SpriteRenderer _sprite;

    public ArrowBehaviourTests()
    {
        using (_host.Enter())
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>().OrthographicSize = H;
            var arrow = new GameObject("Arrow");
            _sprite = arrow.AddComponent<SpriteRenderer>();
            _arrow = arrow.AddComponent<ArrowBehaviour>();
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ATargetNearTheCentreHidesTheArrow()
    {
        // This is 0.69375 units out, exactly a quarter of 0.925 * H, and the arrow is still hidden
        // there.
        Aim(new Vector3(0.25f * 0.925f * H, 0f, 0f));
        Assert.False(_sprite.Visible);
    }

    [Fact]
    public void AnOnScreenTargetGetsAnArrowShortOfItScaledByItsDistance()
    {
        // With H = 3 the target is at 1.3875, so the arrow stands at 0.7875. Its scale is the
        // distance over 0.925 * H, here 1.3875 / 2.775 = 0.5.
        var target = new Vector3(0.5f * 0.925f * H, 0f, 0f);
        Aim(target);

        Assert.True(_sprite.Visible);
        AssertNear(new Vector3(target.X - 0.6f, 0f, 0f), _arrow.Transform.Position);
        Assert.Equal(0.5f, _arrow.Transform.LocalScale.X, 5);
        Assert.Equal(0f, _arrow.Transform.Rotation, 3);
    }

    [Fact]
    public void AFarTargetPutsTheArrowOnTheEdgeBoxPointingAtIt()
    {
        Aim(new Vector3(100f, 0f, 0f));

        // The sideways limit also takes the 1280 by 720 aspect ratio, giving about 4.69, while the
        // limit downwards is 0.79 * H = 2.37.
        AssertNear(new Vector3(0.88f * H * (1280f / 720f), 0f, 0f), _arrow.Transform.Position);
        Assert.Equal(Vector3.One, _arrow.Transform.LocalScale);
        Assert.Equal(0f, _arrow.Transform.Rotation, 3);

        Aim(new Vector3(0f, -100f, 0f));
        AssertNear(new Vector3(0f, -0.79f * H, 0f), _arrow.Transform.Position);
        Assert.Equal(-90f, _arrow.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f, true)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(1f, 0f, 1f, false)]
    public void BetweenIsStrict(float value, float min, float max, bool expected) =>
        Assert.Equal(expected, ArrowBehaviour.Between(value, min, max));

    private void Aim(Vector3 target)
    {
        using (_host.Enter())
        {
            _arrow.Target = target;
        }

        _host.Step();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
