/*
 * Exercises the paged camera screen, which shows one camera at a time through a single feed
 * texture. The tests build a ConsoleScreenFixture on a real map, open the screen through Open,
 * which also waits out its opening, then page by method call, click, key or pad and compare the
 * camera index, dots, caption and feed. Most run on the planet base with its five cameras; one
 * uses a map that has none. AssertShowing gathers the checks that tie an index to what is on
 * screen.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Security;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Tests.Screens.Tasks.Security;

public sealed class PlanetSurveillanceScreenTests
{
    [Fact]
    public void OpensOnTheFirstCameraWithADotPerCameraAndItsFeedTexture()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var screen = Open(f);

        Assert.Equal(f.Ship.AllCameras, screen.SurvCameras);
        Assert.Equal(5, screen.Dots.Count);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Dot" + i), screen.Dots.Select(d => d.GameObject.Name));
        Assert.Equal(0, screen.CurrentCamera);
        AssertShowing(screen, 0);
        var camera = screen.Camera!;
        Assert.Equal(screen.Texture, camera.RenderTarget);
        Assert.Equal((330, 230), (camera.RenderTargetWidth, camera.RenderTargetHeight));
        Assert.Equal(screen.Texture, SecurityScreenArt.FeedOf(screen.ViewPort!));

        // Evenly spaced and centred.
        var xs = screen.Dots.Select(d => MathF.Round(d.Transform.LocalPosition.X, 3)).ToList();
        // Five dots at a spacing of 0.25 put dot i at (i - 2) * 0.25, so the middle one sits at 0.
        // The rounding above removes float noise before the exact comparison.
        Assert.Equal([-0.5f, -0.25f, 0f, 0.25f, 0.5f], xs);
    }

    /// <summary>
    /// Steps are applied in turn from camera 0 of five, and the second value is the index expected
    /// at the end. For example 1, -1, -1 goes 0, 1, 0, 4, and five steps of 1 come back round to 0.
    /// </summary>
    public static TheoryData<int[], int> Paging => new()
    {
        { [-1], 4 },
        { [-1, -1], 3 },
        { [1, 1, 1, 1, 1], 0 },
        { [1, -1, -1], 4 },
        { [0], 0 },
    };

    [Theory]
    [MemberData(nameof(Paging))]
    public void PagingWrapsAtBothEnds(int[] steps, int shown)
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var screen = Open(f);
        foreach (var step in steps)
        {
            f.Harness.In(() => screen.NextCamera(step));
        }

        AssertShowing(screen, shown);
    }

    [Fact]
    public void EveryPageShowsAFifthOfASecondOfStaticWhileCommsWork()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var screen = Open(f);
        f.Harness.In(() => screen.NextCamera(1));
        Assert.True(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        // The static should last 0.2 seconds: it is still there at 0.1 and gone at 0.25, so the
        // two checks stand on either side of its end.
        f.Harness.RunFor(0.1);
        Assert.True(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        f.Harness.RunFor(0.15);
        Assert.False(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        Assert.Equal(screen.Texture, SecurityScreenArt.FeedOf(screen.ViewPort!));
        Assert.False(screen.SabText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void CommsSabotageHoldsTheStaticWithItsCaptionThroughPageChangesUntilTheRepair()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var screen = Open(f);
        f.Comms(sabotaged: true);
        Assert.True(screen.IsStatic);
        Assert.True(screen.SabText!.GameObject.ActiveInHierarchy);

        f.Harness.In(() => screen.NextCamera(1));
        // This wait is longer than the 0.2 seconds of static a page change brings, so static seen
        // afterwards can only come from the sabotage. It also means none is left over from paging
        // when the repair is checked below.
        f.Harness.RunFor(0.4);
        Assert.True(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        Assert.Equal(1, screen.CurrentCamera);

        f.Comms(sabotaged: false);
        Assert.False(screen.IsStatic);
        Assert.False(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        Assert.False(screen.SabText.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheNameIsTheLocalisedOneWhenTheKeyIsKnownAndTheCamerasOwnOtherwise()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        // The names are replaced before the screen opens. Camera 1 gets a real string key; "0" and
        // the empty string are not key names, though "0" would pass a plain enum parse as a
        // number, so both must fall back to CamName.
        f.Harness.In(() =>
        {
            f.Ship.AllCameras[1].NewName = nameof(Quorvane.Core.Localisation.StringNames.CamEast);
            f.Ship.AllCameras[2].NewName = "0";
            f.Ship.AllCameras[3].NewName = "";
        });
        var screen = Open(f);
        f.Harness.In(() => screen.NextCamera(1));
        Assert.Equal("East", screen.LocationName!.Text);
        f.Harness.In(() => screen.NextCamera(1));
        Assert.Equal(f.Ship.AllCameras[2].CamName, screen.LocationName.Text);
        f.Harness.In(() => screen.NextCamera(1));
        Assert.Equal(f.Ship.AllCameras[3].CamName, screen.LocationName.Text);
    }

    [Fact]
    public void ArrowButtonsKeysAndThePadPage()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        var screen = Open(f);
        // The buttons' world positions are turned into offsets from the main camera, the form in
        // which they are handed to Click.
        var right = Local(f, screen.RightButton!.Transform.Position);
        var left = Local(f, screen.LeftButton!.Transform.Position);

        f.Harness.Click(right);
        Assert.Equal(1, screen.CurrentCamera);
        // Two clicks to the left from camera 1 pass 0 and wrap to 4, so the button is checked at
        // the end of the row too.
        f.Harness.Click(left);
        f.Harness.Click(left);
        Assert.Equal(4, screen.CurrentCamera);

        f.Harness.Press(Key.Right);
        f.Harness.Step();
        Assert.Equal(0, screen.CurrentCamera);
        f.Harness.Press(Key.Left);
        f.Harness.Step();
        Assert.Equal(4, screen.CurrentCamera);

        f.Harness.PressButton(GamepadButton.DpadRight);
        f.Harness.Step();
        Assert.Equal(0, screen.CurrentCamera);

        // A held stick pages once.
        f.Harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, -1f);
        // The stick stays over for five frames, yet the index moves only from 0 to 4. It has to
        // return to 0 before a second push counts, which then gives 3.
        f.Harness.Step(5);
        Assert.Equal(4, screen.CurrentCamera);
        f.Harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        f.Harness.Step(2);
        f.Harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, -1f);
        f.Harness.Step(2);
        Assert.Equal(3, screen.CurrentCamera);
        Assert.Contains("SurvCameraChange", f.Harness.Sounds);
    }

    [Fact]
    public void WithoutCamerasTheScreenShowsStaticWithItsCaptionAndPagesNowhere()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.HeadquartersId);
        var screen = Open(f);
        Assert.Empty(screen.Dots);
        Assert.True(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        Assert.True(screen.SabText!.GameObject.ActiveInHierarchy);
        Assert.Equal(SecurityScreenArt.NoCameraCaption, screen.SabText.Text);

        // With no cameras there is nothing to wrap around, so both the direct call and the key
        // must leave the index at 0 and raise no warning.
        f.Harness.In(() => screen.NextCamera(-1));
        f.Harness.Press(Key.Right);
        f.Harness.Step();
        Assert.Equal(0, screen.CurrentCamera);
        Assert.True(SecurityScreenArt.ShowsStatic(screen.ViewPort!));
        Assert.Empty(f.Harness.Warnings);
    }

    [Fact]
    public void TheWatcherIsCountedAndLetGoAndTheCameraLockedAndFreed()
    {
        using var f = new ConsoleScreenFixture(ShipMapLoader.PlanetBaseId);
        // The system object is fetched once and kept, so the same PlayersUsing is read while the
        // screen is open and after it has closed.
        var security = f.Harness.In(() => (SecurityCameraSystemType)f.Ship.Systems![SystemTypes.Security]);
        var screen = Open(f);
        Assert.Contains(ConsoleScreenFixture.LocalId, security.PlayersUsing);
        Assert.True(f.Follower.Locked);

        f.Harness.Press(Key.Escape);
        // Escape only starts the close, so the test runs on until the screen is gone, for at most
        // one second, before it looks at the released state.
        f.Harness.RunUntil(() => f.Harness.Screen == null, 1.0, "the close");
        Assert.Empty(security.PlayersUsing);
        Assert.False(f.Follower.Locked);
        Assert.Empty(f.Harness.Warnings);
    }

    private static PlanetSurveillanceMinigame Open(ConsoleScreenFixture f)
    {
        var screen = f.Open<PlanetSurveillanceMinigame>(nameof(PlanetSurveillanceMinigame));
        // Lets the opening and the first 0.2 seconds of static pass, so that callers find the feed
        // showing rather than noise.
        f.Harness.RunFor(0.8);
        return screen;
    }

    /// <summary>
    /// Requires the index to be valid for SurvCameras, so it cannot be used on a map without
    /// cameras. It expects the plain CamName as caption and so does not suit cameras given a
    /// localised name.
    /// </summary>
    private static void AssertShowing(PlanetSurveillanceMinigame screen, int index)
    {
        Assert.Equal(index, screen.CurrentCamera);
        for (var i = 0; i < screen.Dots.Count; i++)
        {
            Assert.Same(i == index ? PlanetSurveillanceMinigame.DotEnabled : PlanetSurveillanceMinigame.DotDisabled, screen.Dots[i].Sprite);
        }

        var shown = screen.SurvCameras[index];
        var at = shown.Transform.Position;
        var camera = screen.Camera!.Transform.Position;
        // The filming camera must stand at the map camera's position plus its offset. Only X and Y
        // are compared, as depth is not part of the rule.
        Assert.Equal(new Vector2(at.X + shown.Offset.X, at.Y + shown.Offset.Y), new Vector2(camera.X, camera.Y));
        Assert.Equal(shown.CamName, screen.LocationName!.Text);
    }

    private static Vector2 Local(ConsoleScreenFixture f, Vector3 world)
    {
        var centre = f.Harness.Camera.Transform.Position;
        return new Vector2(world.X - centre.X, world.Y - centre.Y);
    }
}
