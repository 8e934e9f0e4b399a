/*
 * Exercises the surveillance screen that shows all camera rooms side by side, each with its own
 * filming camera, texture and viewport. Most tests open it through ConsoleScreenFixture, run about
 * 0.6 seconds until the picture is up, change something such as comms, the player's life or the
 * open state, and read the result from the screen, the security system or the following camera.
 * One test puts in a RecordingFeedBackend to see what was drawn and which textures were released.
 * The last one checks only the registry's choice of screen per console and map.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Security;
using Quorvane.Screens.Tasks.Vitals;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Tests.Screens.Tasks.Security;

public sealed class SurveillanceScreenTests
{
    public static TheoryData<byte, int> Maps => new()
    {
        { ShipMapLoader.SpaceshipId, 4 },
        { ShipMapLoader.MirroredSpaceshipId, 4 },
        { ShipMapLoader.AirshipId, 6 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryCameraRoomGetsItsOwnCameraTextureAndViewportLaidOutFromTheMap(byte mapId, int rooms)
    {
        using var f = new ConsoleScreenFixture(mapId);
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.RunFor(0.6);

        Assert.Equal(rooms, screen.FilteredRooms.Count);
        Assert.Equal(rooms, screen.Cameras.Count);
        Assert.Equal(rooms, screen.Textures.Distinct().Count());
        Assert.Equal(rooms, screen.ViewPorts.Count);
        // The expected list is worked out from the ship itself and compared in order, so the index
        // used in the loop below means the same room in every list of the screen.
        var expectedRooms = f.Ship.AllRooms.Where(r => r.SurvCamera != null).ToList();
        Assert.Equal(expectedRooms, screen.FilteredRooms);
        for (var i = 0; i < rooms; i++)
        {
            var survCamera = screen.FilteredRooms[i].SurvCamera!;
            var feed = screen.Cameras[i];
            Assert.Equal(screen.Textures[i], feed.RenderTarget);
            // Height is fixed at 256 and width follows the room's aspect, rounded down: an aspect
            // of 1.5 would give 384 by 256.
            Assert.Equal((int)MathF.Floor(survCamera.CamAspect * 256), feed.RenderTargetWidth);
            Assert.Equal(256, feed.RenderTargetHeight);
            Assert.Equal(survCamera.CamSize, feed.OrthographicSize);
            var at = survCamera.Transform.Position;
            Assert.Equal(new Vector2(at.X + survCamera.Offset.X, at.Y + survCamera.Offset.Y), new Vector2(feed.Transform.Position.X, feed.Transform.Position.Y));
            // Being a child of the screen, the feed camera is destroyed along with it.
            Assert.True(feed.Transform.IsChildOf(screen.Transform));
            Assert.Equal(screen.Textures[i], SecurityScreenArt.FeedOf(screen.ViewPorts[i]));
            Assert.False(SecurityScreenArt.ShowsStatic(screen.ViewPorts[i]));
            Assert.False(screen.SabText[i].GameObject.ActiveSelf);
        }

        // The viewports share the monitor without overlapping.
        var boxes = screen.ViewPorts.Select(Bounds).ToList();
        for (var a = 0; a < boxes.Count; a++)
        {
            for (var b = a + 1; b < boxes.Count; b++)
            {
                // An overlap counts only if it is more than 0.001 in both directions, so viewports
                // that share an edge pass despite float error.
                Assert.False(boxes[a].Intersect(boxes[b]) is { Width: > 0.001f, Height: > 0.001f }, $"viewports {a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void AMapWithoutCamerasShowsOneStaticViewportWithItsCaptionAndFilmsNothing()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.HeadquartersId);
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.RunFor(0.6);

        Assert.Empty(screen.Cameras);
        Assert.Empty(screen.Textures);
        // One viewport remains even with no cameras, because the static and its caption need
        // something to be shown on.
        var viewport = Assert.Single(screen.ViewPorts);
        Assert.True(SecurityScreenArt.ShowsStatic(viewport));
        Assert.True(screen.SabText[0].GameObject.ActiveInHierarchy);
        Assert.Equal(SecurityScreenArt.NoCameraCaption, screen.SabText[0].Text);
        Assert.Empty(f.Harness.Warnings);
    }

    [Fact]
    public void CommsSabotageTurnsEveryFeedToStaticWithCaptionsAndTheRepairBringsThemBack()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.SpaceshipId);
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.RunFor(0.6);
        var noise = screen.StaticMaterial!;
        // The count is taken before the sabotage so that the later comparison shows the noise
        // being redrawn, not merely present.
        var redraws = noise.Redraws;

        f.Comms(sabotaged: true);
        Assert.True(screen.IsStatic);
        Assert.All(screen.ViewPorts, v => Assert.True(SecurityScreenArt.ShowsStatic(v)));
        Assert.All(screen.ViewPorts, v => Assert.Null(SecurityScreenArt.FeedOf(v)));
        Assert.All(screen.SabText, t => Assert.True(t.GameObject.ActiveInHierarchy));
        f.Harness.Step(4);
        Assert.True(noise.Redraws > redraws, "the static does not move");

        f.Comms(sabotaged: false);
        Assert.False(screen.IsStatic);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(screen.Textures[i], SecurityScreenArt.FeedOf(screen.ViewPorts[i]));
            Assert.False(screen.SabText[i].GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The two directions follow different rules. Only the simple sabotage starts the static, but
    /// once it is on, a comms repair of either kind keeps it on.
    /// </summary>
    [Fact]
    public void AnotherKindOfCommsRepairNeitherCutsTheFeedsNorLetsACutFeedBackUntilItGoes()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.SpaceshipId);
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.RunFor(0.6);

        var other = f.HoldOtherCommsRepair();
        f.Harness.Step(2);
        Assert.False(screen.IsStatic);
        f.Drop(other);

        f.Comms(sabotaged: true);
        other = f.HoldOtherCommsRepair();
        // Comms itself asserts that the simple repair task is gone, so the other task alone is
        // what holds the static here.
        f.Comms(sabotaged: false);
        Assert.True(screen.IsStatic);

        f.Drop(other);
        f.Harness.Step(2);
        Assert.False(screen.IsStatic);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWatcherIsCountedOnlyWhileAliveAndTheCloseAlwaysLetsGo(bool dead)
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.SpaceshipId);
        var security = f.Harness.In(() => (SecurityCameraSystemType)f.Ship.Systems![SystemTypes.Security]);
        // Set before the screen opens, so in the dead case the screen never meets a living player.
        f.Harness.In(() => f.Local.IsDead = dead);
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.RunFor(0.6);
        Assert.Equal(!dead, security.PlayersUsing.Contains(ConsoleScreenFixture.LocalId));
        Assert.Equal(!dead, f.Harness.In(() => security.InUse));

        f.Harness.Press(Key.Escape);
        f.Harness.RunUntil(() => f.Harness.Screen == null, 1.0, "the screen closing");
        // Holds in both cases: a living watcher is removed, and closing for a dead one, who was
        // never counted, must do no harm.
        Assert.Empty(security.PlayersUsing);
        Assert.Empty(f.Harness.Warnings);
    }

    [Fact]
    public void TheFollowingCameraIsLockedWhileOpenAndFreedByAClosingOrAForcedClose()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.SpaceshipId);
        f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.Step();
        Assert.True(f.Follower.Locked);
        f.Harness.RunFor(0.6);
        Assert.True(f.Follower.Locked);
        f.Harness.In(() => f.Harness.Screen!.Close());
        // An ordinary close plays out over some frames, so both conditions are awaited. The forced
        // close below must free the camera at once, with no step in between.
        f.Harness.RunUntil(() => f.Harness.Screen == null && !f.Follower.Locked, 1.0, "the close");

        var again = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.Step();
        Assert.True(f.Follower.Locked);
        f.Harness.In(again.ForceClose);
        Assert.False(f.Follower.Locked);
    }

    /// <summary>
    /// The times build on each other. After one step the band is shut, about 0.2 seconds later the
    /// black is still fading in, and by about 0.6 the band is open with the contents visible. On
    /// closing, the band is shut and the contents hidden by 0.15 seconds, while the object lives on
    /// until the fade out ends.
    /// </summary>
    [Fact]
    public void ThePictureTubeFadesInOpensTheBandAndCloses()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.SpaceshipId);
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        var quad = screen.FillQuad!;
        f.Harness.Step();
        Assert.False(screen.Viewables!.ActiveSelf);
        Assert.Equal(PictureTube.Shut, PictureTube.CenterOf(quad));

        f.Harness.RunFor(0.2);
        Assert.False(screen.Viewables.ActiveSelf);
        var fading = PictureTube.ColorOf(quad);
        Assert.InRange(fading.A, 0.5f, 1f);
        // No red at partial alpha: the fade changes opacity and does not pass through a lighter
        // colour.
        Assert.Equal(0f, fading.R);

        f.Harness.RunFor(0.4);
        Assert.True(screen.Viewables.ActiveSelf);
        Assert.Equal(PictureTube.Open, PictureTube.CenterOf(quad));
        Assert.Equal(Color.Black, PictureTube.ColorOf(quad));

        f.Harness.In(screen.Close);
        f.Harness.RunFor(0.15);
        Assert.Equal(PictureTube.Shut, PictureTube.CenterOf(quad));
        Assert.False(screen.Viewables.ActiveSelf);
        Assert.True(EngineObject.Exists(screen));
        f.Harness.RunUntil(() => !EngineObject.Exists(screen), 0.5, "the fade out");
    }

    [Fact]
    public void FeedsFilmTheWorldButNotTheScreenOrTheHudAndGiveTheirTexturesBackWhenDestroyed()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.SpaceshipId);
        var backend = new RecordingFeedBackend();
        // The backend is in place before the screen opens, so it sees the feeds' frames as well as
        // the later release of their textures.
        f.Harness.In(() => f.World.RenderBackend = backend);
        var hudPart = f.Harness.In(() =>
        {
            var part = new GameObject("HudPart");
            // Parented to the main camera, the part stands for the HUD: the main camera must draw
            // it and the feeds must leave it out.
            part.Transform.SetParent(f.Harness.Camera.Transform, worldPositionStays: false);
            return part.AddComponent<ShapeRenderer>();
        });
        var screen = f.Open<SurveillanceMinigame>(nameof(SurveillanceMinigame));
        f.Harness.RunFor(0.6);

        foreach (var feed in screen.Cameras)
        {
            // LastFrame is refilled on each render, and this lookup throws if the feed was not
            // among the views of the last one.
            var drawn = backend.LastFrame[feed];
            Assert.NotEmpty(drawn);
            Assert.DoesNotContain(drawn, r => r.Transform.IsChildOf(f.Harness.Camera.Transform));
        }

        Assert.Contains(hudPart, backend.LastFrame[f.Harness.Camera]);
        Assert.Contains(screen.ViewPorts[0], backend.LastFrame[f.Harness.Camera]);

        // The ids are copied while the screen still exists. Sorting both sides below ignores the
        // order of release but still demands that each texture comes back exactly once.
        var textures = screen.Textures.ToList();
        f.Harness.In(screen.ForceClose);
        f.Harness.Step();
        Assert.Equal(textures.Order(), backend.Released.Order());
    }

    [Fact]
    public void TheCamerasConsoleOpensThePagedScreenOnThePlanetBaseAndTheWallOfFeedsElsewhere()
    {
        Assert.Equal(nameof(PlanetSurveillanceMinigame), MinigameRegistry.SystemConsoleScreen(SystemConsoleKind.Cameras, MapType.Pb));
        Assert.Equal(nameof(SurveillanceMinigame), MinigameRegistry.SystemConsoleScreen(SystemConsoleKind.Cameras, MapType.Ship));
        Assert.Equal(nameof(VitalsMinigame), MinigameRegistry.SystemConsoleScreen(SystemConsoleKind.Vitals, MapType.Pb));
        Assert.True(MinigameRegistry.TryGet(nameof(VitalsMinigame), out _));
    }

    /// <summary>
    /// Moves the mesh's vertices into world space and takes their smallest and largest X and Y, so
    /// position and scale are counted in. The box is aligned to the axes, and a viewport without
    /// vertices would make Min throw.
    /// </summary>
    private static Rect Bounds(MeshRenderer viewport)
    {
        var points = viewport.Vertices.Select(v => Vector3.Transform(v, viewport.Transform.LocalToWorldMatrix)).ToList();
        return Rect.FromMinMax(new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }
}
