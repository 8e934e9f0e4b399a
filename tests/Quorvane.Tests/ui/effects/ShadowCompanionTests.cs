/*
 * Checks the parts that work with LightSource: walls that block light from one side, objects drawn
 * only when lit, and the second camera with its quad for the light layer. Tests build objects in a
 * LightFixture world, step it where the result needs a frame, then read light fans, mask codes or
 * the registries on LightSource. Those registries are static members but give the current world's
 * entries, so the fixture must exist before objects are created.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Ui.Effects;

namespace Quorvane.Tests.Ui.Effects;

public sealed class ShadowCompanionTests
{
    private const float R = 2f;

    /// <summary>
    /// A light is let through when either condition holds, the local player being an impostor or
    /// the light standing in the room, so only the row with both false is blocked.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void AOneWayWallBlocksOnlyLightsOutsideItsRoomAndNeverAnImpostors(bool impostor, bool lightInRoom, bool blocked)
    {
        using var fixture = new LightFixture();
        fixture.AddLocalPlayer(impostor);
        // Centred at 1.5 and 0.2 wide, the wall has its near face at x = 1.4, which is the blocked
        // reach expected below.
        var wall = fixture.AddBox(new Vector2(1.5f, 0f), new Vector2(0.2f, 1f));
        var room = fixture.AddBox(new Vector2(-5f, 0f), new Vector2(2f, 2f), layer: Layers.Default, trigger: true, name: "Room");
        var oneWay = LightSource.SceneObjectOf(wall)!.AddComponent<OneWayShadows>();
        oneWay.RoomCollider = room;
        oneWay.IgnoreImpostor = true;

        // Both places see the wall straight ahead along +x, at the same distance.
        var at = lightInRoom ? new Vector2(-5f, 0f) : Vector2.Zero;
        if (lightInRoom)
        {
            // Keeps the wall 1.5 ahead of the light, which now stands at -5. The room spans x from
            // -6 to -4, so the wall stays outside it and only the light is in the room.
            wall.Body.Position = new Vector2(-3.5f, 0f);
        }

        var light = fixture.AddLight(at, R);
        fixture.Step();

        Assert.Equal(!blocked, oneWay.IsIgnored(light));
        // Fan points are relative to the light, which is why one expected x serves both positions.
        // Single also demands exactly one point straight along +x.
        var east = LightFixture.Fan(light).Single(v => MathF.Abs(v.Y) < 1e-3f && v.X > 0f);
        Assert.Equal(blocked ? 1.4f : R * LightSource.ReachFactor, east.X, 3);
    }

    [Fact]
    public void AOneWayWallLeavesItsRegistryWhenDisabledAndJoinsAgainWhenEnabled()
    {
        using var fixture = new LightFixture();
        var owner = new GameObject("Wall");
        var oneWay = owner.AddComponent<OneWayShadows>();
        Assert.Same(oneWay, LightSource.OneWayShadows[owner]);

        // No step runs between the switch and the check, so the registry has to change within the
        // Enabled setter itself.
        oneWay.Enabled = false;
        Assert.False(LightSource.OneWayShadows.ContainsKey(owner));
        oneWay.Enabled = true;
        Assert.Same(oneWay, LightSource.OneWayShadows[owner]);
    }

    /// <summary>
    /// Unlike OneWayShadows, this component keeps its entry when disabled. Only destruction removes
    /// it, and that is checked after a step.
    /// </summary>
    [Fact]
    public void ALitOnlyObjectStaysRegisteredWhileDisabledAndLeavesWhenDestroyed()
    {
        using var fixture = new LightFixture();
        var owner = new GameObject("Lamp");
        var lit = owner.AddComponent<NoShadowBehaviour>();
        fixture.Step();
        Assert.Same(lit, LightSource.NoShadows[owner]);

        lit.Enabled = false;
        Assert.Same(lit, LightSource.NoShadows[owner]);
        EngineObject.Destroy(owner);
        fixture.Step();
        Assert.False(LightSource.NoShadows.ContainsKey(owner));
    }

    [Fact]
    public void ASecondComponentOnOneObjectIsRefusedAndCannotUnregisterTheFirst()
    {
        using var fixture = new LightFixture();
        // The error is raised while the second component is being added, so the expectation has to
        // be declared before that call.
        fixture.Log.Expect(LogLevel.Error, "already has a registered OneWayShadows");
        var owner = new GameObject("Wall");
        var first = owner.AddComponent<OneWayShadows>();
        var second = owner.AddComponent<OneWayShadows>();

        fixture.Log.AssertLogged(LogLevel.Error, "Wall already has a registered OneWayShadows");
        Assert.Same(first, LightSource.OneWayShadows[owner]);
        // The refused component goes through the same disabling path as a registered one. Removal
        // by owner alone would drop the first component's entry here.
        second.Enabled = false;
        Assert.Same(first, LightSource.OneWayShadows[owner]);
    }

    [Fact]
    public void RegistriesBelongToTheirWorld()
    {
        using var fixture = new LightFixture();
        var owner = new GameObject("Wall");
        owner.AddComponent<OneWayShadows>();

        var other = new World("other");
        // Only the current world changes inside this scope. The same static property reads empty
        // there and holds the single wall again once the scope closes.
        using (other.MakeCurrent())
        {
            Assert.Empty(LightSource.OneWayShadows);
        }

        Assert.Single(LightSource.OneWayShadows);
    }

    [Theory]
    [InlineData(false, true, Renderer.MaskAlways)]
    [InlineData(true, true, Renderer.MaskAlways)]
    [InlineData(true, false, Renderer.MaskAlways)]
    [InlineData(false, false, Renderer.MaskNever)]
    public void ADeadPlayerSeesLitOnlyObjectsEverywhereAndALivingOneNotUntouched(bool touched, bool dead, int code)
    {
        using var fixture = new LightFixture();
        fixture.AddLocalPlayer(dead: dead);
        var lit = new GameObject("Lamp").AddComponent<NoShadowBehaviour>();
        var shape = lit.GameObject.AddComponent<ShapeRenderer>();
        var shadowChild = new GameObject("Glow").AddComponent<ShapeRenderer>();
        lit.Rend = shape;
        lit.ShadowChild = shadowChild;

        // Replaces the code given by the row (true, false), so that both living cases expect
        // MaskNever and both dead ones MaskAlways.
        if (touched && !dead)
        {
            // Touched by a living player's light while no ship gives a radius: it stays hidden.
            code = Renderer.MaskNever;
        }

        lit.DidHit = touched;
        fixture.Step();

        Assert.Equal(code, shape.Properties.GetInt(Renderer.MaskProperty));
        Assert.Equal(code, shadowChild.Properties.GetInt(Renderer.MaskProperty));
        Assert.Equal(code == Renderer.MaskAlways, shape.IsDrawn);
        // A living player's frame consumes the touch and clears the flag, while the dead player's
        // path leaves it as it was. Only touched and dead together therefore end with true.
        Assert.Equal(touched && dead, lit.DidHit);
    }

    [Fact]
    public void ALitOnlyObjectKeepsItsLastCodeWhileNoLocalPlayerExists()
    {
        using var fixture = new LightFixture();
        var lit = new GameObject("Lamp").AddComponent<NoShadowBehaviour>();
        var shape = lit.GameObject.AddComponent<ShapeRenderer>();
        lit.Rend = shape;
        lit.SetMaskFunction(Renderer.MaskAlways);
        // With no local player the update must leave both the mask and this flag alone. A flag
        // cleared during the three steps would show that the touch had been consumed.
        lit.DidHit = true;

        fixture.Step(3);

        Assert.Equal(Renderer.MaskAlways, shape.Properties.GetInt(Renderer.MaskProperty));
        Assert.True(lit.DidHit);
    }

    /// <summary>
    /// Changes zoom, resolution and aspect one after another, because a check that watches only one
    /// of them would miss the others. Each wait is 1.05 s, just over the second allowed for the
    /// change to arrive.
    /// </summary>
    [Fact]
    public void AnyChangeOfTheMainViewReachesTheShadowCameraWithinASecond()
    {
        using var fixture = new LightFixture();
        var world = fixture.Host.World;
        world.ScreenWidth = 1280;
        world.ScreenHeight = 720;
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.OrthographicSize = 3f;
        var collab = ShadowCollab.Create(main);
        var shadow = collab.ShadowCamera!;
        var quad = collab.ShadowQuad!;
        fixture.Step();

        AssertMatches(16f / 9f, 3f);
        // The light layer is split between the cameras: the main one stops drawing it and the
        // shadow camera draws nothing else.
        Assert.False(main.ShowsLayer(LightSource.LightLayer));
        Assert.Equal(1 << LightSource.LightLayer, shadow.CullingMask);
        Assert.Equal(ShadowCamera.DefaultShadowColor, shadow.BackgroundColor);
        Assert.Equal(ShadowCollab.ShadowTextureId, quad.Properties.GetTexture("_MainTex"));

        Assert.Equal(1280, shadow.RenderTargetWidth);

        // A zoom alone, then a resize that keeps the aspect, then a change of aspect.
        main.OrthographicSize = 4f;
        fixture.Host.RunFor(TimeSpan.FromSeconds(1.05));
        AssertMatches(16f / 9f, 4f);

        world.ScreenWidth = 1920;
        world.ScreenHeight = 1080;
        fixture.Host.RunFor(TimeSpan.FromSeconds(1.05));
        AssertMatches(16f / 9f, 4f);
        // The aspect is still 16:9 after this resize, so the values in AssertMatches cannot reveal
        // it. Only the render target's size shows that it was noticed.
        Assert.Equal((1920, 1080), (shadow.RenderTargetWidth, shadow.RenderTargetHeight));

        world.ScreenWidth = 1000;
        world.ScreenHeight = 1000;
        fixture.Host.RunFor(TimeSpan.FromSeconds(1.05));
        AssertMatches(1f, 4f);

        // The quad must fill the view, whose height is twice the orthographic size. Size 3 at 16:9
        // gives 10.667 by 6, and size 4 at aspect 1 gives 8 by 8.
        void AssertMatches(float aspect, float size)
        {
            Assert.Equal(aspect, collab.OldAspect, 4);
            Assert.Equal(aspect, shadow.Aspect, 4);
            Assert.Equal(size, shadow.OrthographicSize);
            Assert.Equal(2f * size * aspect, quad.Transform.LocalScale.X, 4);
            Assert.Equal(2f * size, quad.Transform.LocalScale.Y, 4);
        }
    }

    [Fact]
    public void DisablingTheShadowCameraGivesTheCameraItsOwnViewBack()
    {
        using var fixture = new LightFixture();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.CullingMask = 0b1011;
        var shadow = camera.GameObject.AddComponent<ShadowCamera>();
        // Adding the component replaces the mask at once, so the earlier value has to be
        // remembered at that moment for disabling to restore it.
        Assert.Equal(1 << LightSource.LightLayer, camera.CullingMask);

        shadow.Enabled = false;
        Assert.Equal(0b1011, camera.CullingMask);
    }
}
