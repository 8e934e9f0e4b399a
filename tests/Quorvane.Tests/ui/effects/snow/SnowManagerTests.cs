/*
 * Checks that snow stays stopped inside a tagged shelter and fades in outside it, and that it
 * hangs at its set place whether the attacher or the HUD of a snowy map puts it there. The first
 * two tests share one scene stepping 0.05 seconds a frame; the HUD test makes a world of its own
 * for its camera, HUD and ship. Objects are made inside an Enter scope, which makes the right
 * world current, and frames are run after that scope has closed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Tests.Core.Audio;
using Quorvane.Ui.Effects.Snow;

namespace Quorvane.Tests.Ui.Effects.Snow;

public sealed class SnowManagerTests : IDisposable
{
    private readonly SoundEmitterScene _scene = new(frameDelta: 0.05);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void SnowStoppedInAShelterStaysStoppedAndFadesInOverHalfASecondOutside()
    {
        var (snow, body) = Enter(() =>
        {
            var shelter = new GameObject("Shelter") { Tag = SnowManager.NoSnowTag };
            // The trigger box is centred on the player's start at x = 10, so the player begins
            // inside it. The tag sits on the box's owner, not on the body.
            _scene.Physics.CreateBody(PhysicsBodyType.Static, new Vector2(10f, 0f))
                .AddBox(new Vector2(4f, 4f), layer: Layers.Ship, isTrigger: true, owner: shelter);
            var player = _scene.Physics.CreateBody(PhysicsBodyType.Dynamic, new Vector2(10f, 0f));
            _scene.Listen(10f).Collider = player.AddCircle(0.3f, layer: Layers.Players);
            return (new GameObject("Snow").AddComponent<SnowManager>(), player);
        });

        _scene.Host.RunFrames(20);
        Assert.False(snow.IsPlaying);
        Assert.Equal(0f, snow.Timer);

        Enter(() =>
        {
            // The origin lies outside the box around x = 10, so this move alone ends the shelter.
            body.SetTransform(Vector2.Zero, 0f);
            return 0;
        });
        var alphas = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            // Two frames are 0.1 seconds and each rising sample gains 0.2, so going from 0 to 1
            // takes half a second. The seventh sample shows that the timer stops at 1.
            _scene.Host.RunFrames(2);
            alphas.Add(snow.Timer);
        }

        // The first test outside starts the snow; the next five bring it in.
        Assert.True(snow.IsPlaying);
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], alphas.Select(a => MathF.Round(a, 3)));
        Assert.Equal(1f, snow.Rend.Properties.GetColor("_Color").A, 3);
    }

    [Fact]
    public void TheAttacherHangsTheSnowUnderAnyParentAtItsPlace()
    {
        var (attacher, parent) = Enter(() => (new GameObject("Attacher").AddComponent<SnowAttacher>(), new GameObject("Parent")));

        var snow = Enter(() => attacher.AttachTo(parent.Transform));

        Assert.Same(parent.Transform, snow.Transform.Parent);
        Assert.Equal(SnowAttacher.SnowPlace, snow.Transform.LocalPosition);
        Assert.NotNull(snow.GetComponent<SnowManager>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHudHangsSnowAtItsPlaceOnlyOnASnowyMap(bool snow)
    {
        using var world = new TestWorld();
        var hud = Enter(world, () =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var hud = Quorvane.Ui.Hud.HudBuilder.Build(camera);
            var map = Quorvane.Game.Ship.Maps.ShipMapLoader.Load(Quorvane.Game.Ship.Maps.ShipMapLoader.SpaceshipId);
            // Both cases load the same map and differ only in this flag. The ship comes after the
            // HUD, so the HUD can't have read the flag while it was being built.
            Quorvane.Game.Ship.ShipBuilder.Build(map with { Snow = snow }, 2);
            return hud;
        });
        world.World.Step(1.0 / 30.0);
        world.World.Step(1.0 / 30.0);

        var manager = Enter(world, () => hud.GetComponentInChildren<SnowManager>());
        Assert.Equal(snow, manager != null);
        if (manager != null)
        {
            Assert.Same(hud.Transform, manager.Transform.Parent);
            Assert.Equal(SnowAttacher.SnowPlace, manager.Transform.LocalPosition);
        }
    }

    private static T Enter<T>(TestWorld world, Func<T> action)
    {
        using (world.World.MakeCurrent())
        {
            return action();
        }
    }

    private T Enter<T>(Func<T> action)
    {
        using (_scene.Host.Enter())
        {
            return action();
        }
    }
}
