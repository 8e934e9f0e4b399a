/*
 * Checks the ejection scenes that belong to particular maps, and that each map's ship refers to
 * its own. A scene is made from its template by Begin and stepped until ExileController.Instance
 * becomes null, which marks its end. Each test then looks at what sets that map apart, such as the
 * splash, the hand, the clouds or the airship slowing down.
 */
using Engine.Core;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Ship;
using Quorvane.Tests.Game.Players.Meetings;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Game.Players.Ejection;

public sealed class MapExileTests
{
    private const int FramesPerSecond = 30;

    [Theory]
    [InlineData(255, 0)]
    [InlineData(1, 1)]
    public void ThePlanetBaseSplashesOnlyWhenSomeoneFalls(byte ejected, int splashes)
    {
        using var world = new MeetingWorld();
        var scene = Begin<PbExileController>(world, MapExileTemplates.PlanetBase, ejected);

        var rumbled = false;
        // Stops at the scene's end or after 14 s, 420 frames. The rumble is sampled on each frame
        // because it may be over before the scene is.
        for (var i = 0; i < 14 * FramesPerSecond && world.In(() => ExileController.Instance) != null; i++)
        {
            world.Match.Step();
            rumbled |= world.In(() => VibrationManager.Instance.NumVibrationsActive) > 0;
        }

        Assert.Equal(splashes, scene.Splashes);
        Assert.Equal(splashes > 0, rumbled);
        Assert.Equal(splashes > 0, scene.Sploosher!.CurrentClip != null);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ThePlanetBaseHandRisesOnlyWithConfirmedRoles(bool confirm, bool hand)
    {
        using var world = new MeetingWorld();
        world.Options.ConfirmImpostor = confirm;
        var scene = Begin<PbExileController>(world, MapExileTemplates.PlanetBase, MeetingWorld.ImpostorId);

        var frames = RunToEnd(world);

        // The ejected player is the impostor, so confirmed roles raise the good hand; otherwise
        // the slot stays empty.
        Assert.Equal(hand ? scene.GoodHand : null, scene.HandSlot!.Sprite);
        if (!confirm)
        {
            // Fade in, 0.75 s, then the longer of the fall (D / 1.8) and the typing (D), the line, 0.5 s and the fade out.
            var expected = 0.2f + 0.75f + scene.Duration + 0.5f + 0.5f + 0.2f;
            // D is longer than D / 1.8, so the typing sets the length and the fixed parts add 2.15
            // s to it. The range allows for frame rounding.
            Assert.InRange(frames / (float)FramesPerSecond, expected - 0.3f, expected + 0.6f);
        }
    }

    [Fact]
    public void TheHeadquartersDropsTheFigureThroughItsClouds()
    {
        using var world = new MeetingWorld();
        var scene = Begin<VizoExileController>(world, MapExileTemplates.Headquarters, 1);
        // Four seconds in, the scene is still running, so both the figure's fall and the clouds'
        // movement from -3 can be seen.
        world.Match.Step(4 * FramesPerSecond);

        Assert.True(scene.Player!.Transform.LocalPosition.Y < 0.5f);
        Assert.NotEqual(-3f, scene.BackgroundClouds!.LocalPosition.Y);
        RunToEnd(world);
    }

    [Theory]
    [InlineData(255, false)]
    [InlineData(1, true)]
    public void TheAirshipSlowsForAVerdictOnlyAndLetsPlayersChooseBeforePlayResumes(byte ejected, bool slowed)
    {
        using var world = new MeetingWorld();
        var airship = world.In(() =>
        {
            // The airship must be the current ship before the scene begins; the last assertion
            // checks that the same object is still current afterwards.
            var ship = new GameObject("Airship").AddComponent<DuzezizStatus>();
            ShipStatus.Instance = ship;
            return ship;
        });
        var scene = Begin<DuzezizExileController>(world, MapExileTemplates.Airship, ejected);

        RunToEnd(world);

        Assert.Equal(slowed, scene.SlowedDown);
        Assert.True(scene.Prespawned);
        Assert.True(scene.Resumed);
        Assert.Same(airship, world.In(() => ShipStatus.Instance));
    }

    [Fact]
    public void EachMapsShipHoldsItsOwnScene()
    {
        using var world = new MeetingWorld();
        // The ids 0, 1, 2 and 4 are in the same order as the expected templates below; 3 is left
        // out.
        var blueprints = world.In(() => new[] { 0, 1, 2, 4 }.Select(id =>
            ShipBuilder.Build((byte)id, (uint)(40 + id)).GetComponent<ShipStatus>()!.ExileCutsceneBlueprint).ToList());

        Assert.Equal([ExileTemplate.Template, MapExileTemplates.Headquarters, MapExileTemplates.PlanetBase, MapExileTemplates.Airship], blueprints);
    }

    private static int RunToEnd(MeetingWorld world)
    {
        var frames = 0;
        // The limit of 600 frames turns a scene that never ends into a failed assertion instead of
        // an endless loop.
        while (frames < 20 * FramesPerSecond && world.In(() => ExileController.Instance) != null)
        {
            world.Match.Step();
            frames++;
        }

        Assert.Null(world.In(() => ExileController.Instance));
        return frames;
    }

    /// <summary>
    /// T must be the controller that the template carries, or GetComponent finds nothing to begin.
    /// </summary>
    private static T Begin<T>(MeetingWorld world, Template template, byte ejected)
        where T : ExileController => world.In(() =>
    {
        var scene = world.Match.World.Templates.Instantiate(template).GetComponent<T>()!;
        scene.Begin(ejected == 255 ? null : world.Players[ejected].Data, false);
        return scene;
    });
}
