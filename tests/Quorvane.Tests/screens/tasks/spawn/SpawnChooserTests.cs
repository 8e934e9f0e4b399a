/*
 * Tests the chooser that asks where a player will spawn: which places it offers, how one is picked
 * and what happens to the player meanwhile. While it is open the player is hidden and parked; a
 * click, number key, gamepad confirm, countdown or any way of closing ends with the player visible
 * at an offered place. Chosen holds the result and GotButton tells that it is settled, after which
 * further picks are ignored. The constructor sets up the player and a following camera, most tests
 * go through Open, and Where and ToScreen read positions inside the harness's world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Spawn;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Spawn;

public sealed class SpawnChooserTests : IDisposable
{
    // Two places share x = 0, so their order falls to y, the higher first.
    private static readonly SpawnLocation[] Places =
    [
        SpawnLocation.Make(StringNames.MainHall, new Vector2(0f, -4f)),
        SpawnLocation.Make(StringNames.Brig, new Vector2(-22f, 2f)),
        SpawnLocation.Make(StringNames.Engine, new Vector2(-8f, 1.5f)),
        SpawnLocation.Make(StringNames.Kitchen, new Vector2(16f, 16f)),
        SpawnLocation.Make(StringNames.CargoBay, new Vector2(0f, -15f)),
        SpawnLocation.Make(StringNames.Records, new Vector2(28f, -16f)),
    ];

    private readonly MinigameHarness _harness = new();
    /// <summary>
    /// Follows the player, so a test can check that the camera arrives together with it.
    /// </summary>
    private readonly FollowerCamera _follower;

    public SpawnChooserTests()
    {
        // The player starts at (3, 3), which is none of the Places, so standing on one later
        // proves that it was moved.
        _follower = _harness.In(() =>
        {
            _harness.Player.SnapTo(new Vector2(3f, 3f));
            var follower = _harness.Camera.GameObject.AddComponent<FollowerCamera>();
            follower.SetTarget(_harness.Player);
            return follower;
        });
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheOfferChangesBetweenMatchesAndAlwaysReadsLeftToRightThenTopDown()
    {
        var offers = new HashSet<string>();
        for (var seed = 1; seed <= 8; seed++)
        {
            // Every seed gets its own harness, disposed at the end of its round, so the random
            // offer depends on the seed alone.
            using var harness = new MinigameHarness(seed);
            var chooser = harness.In(() => SpawnInMinigame.Open(Places))!;
            var offered = chooser.Offered.Select(o => o.Location).ToList();

            Assert.Equal(SpawnInMinigame.ButtonCount, offered.Count);
            // Expects left to right by X and, where X is equal, the higher Y first; the buttons
            // follow this order.
            Assert.Equal(offered.OrderBy(p => p.X).ThenByDescending(p => p.Y), offered);
            Assert.Equal(offered.Distinct().Count(), offered.Count);
            // Joins the locations into one string so that the set compares whole offers by value.
            offers.Add(string.Join(";", offered));
        }

        Assert.True(offers.Count > 1, "every seed offered the same places");
    }

    [Fact]
    public void AnOfferWithATieOnXShowsTheHigherPlaceFirst()
    {
        // Passed out of order on purpose. X = -22 comes first, then the tie at X = 0 puts Y = -4
        // before Y = -15.
        var chooser = Open([Places[4], Places[0], Places[1]]);

        Assert.Equal([Places[1], Places[0], Places[4]], chooser.Offered);
        Assert.Equal(_harness.In(() => TranslationController.Instance.GetString(StringNames.Brig)), NameOn(chooser, 0));
    }

    [Fact]
    public void ThePlayerIsHiddenAndParkedUntilItClicksAPlaceWhereTheCameraIsAtOnce()
    {
        var chooser = Open(Places);
        _harness.RunFor(0.5);
        Assert.False(_harness.Player.Visible);
        // Checked before the click, so the arrival below is known to start from the park point.
        Assert.Equal(SpawnInMinigame.ParkPoint, Where());

        var button = chooser.LocationButtons[1];
        var place = chooser.Offered[1];

        // Held still so the click lands where it was aimed; the snap below does not depend on it.
        _harness.In(() => _follower.Locked = true);
        _harness.Click(ToScreen(button));

        Assert.True(chooser.GotButton);
        Assert.Same(place, chooser.Chosen);
        Assert.True(_harness.Player.Visible);
        Assert.Equal(place.Location, Where());
        // No frames are run between the click and this check, so the camera has to jump as part of
        // the choice and not glide there.
        Assert.Equal(place.Location, _harness.In(() => new Vector2(_follower.Transform.Position.X, _follower.Transform.Position.Y)));
        Assert.NotEqual(Minigame.CloseState.None, chooser.AmClosing);

        // A second click while it closes changes nothing.
        _harness.In(() => chooser.SpawnAt(chooser.Offered[0]));
        Assert.Same(place, chooser.Chosen);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the chooser closing");
    }

    [Fact]
    public void TheCountdownShowsTenThenCountsDownAndTakesARandomPlaceAtZero()
    {
        var chooser = Open(Places);
        Assert.Equal(Tr(StringNames.TimeRemaining, 10), chooser.Text!.Text);
        // The label rounds the time left up: 9.1 s left after 0.9 s still reads 10, and 8.8 s left
        // after 1.2 s reads 9.
        _harness.RunFor(0.9);
        Assert.Equal(Tr(StringNames.TimeRemaining, 10), chooser.Text.Text);
        _harness.RunFor(0.3);
        Assert.Equal(Tr(StringNames.TimeRemaining, 9), chooser.Text.Text);
        // Brings the total to 9.7 s, just short of the end; the wait below then allows until 10.3
        // s.
        _harness.RunFor(8.5);
        Assert.False(chooser.GotButton);

        _harness.RunUntil(() => chooser.GotButton, 0.6, "the countdown running out");

        // The place is random, so the test asks only that it was among those offered and that the
        // player stands there.
        Assert.Contains(chooser.Chosen!, chooser.Offered);
        Assert.Equal(chooser.Chosen!.Location, Where());
    }

    /// <summary>
    /// Each row leaves the chooser without picking a place. The player is hidden and parked by
    /// then, so any exit that skipped the choice would leave it stranded.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("force")]
    [InlineData("close")]
    [InlineData("twice")]
    public void EveryWayOutLandsThePlayerAtAnOfferedPlace(string way)
    {
        var chooser = Open(Places);
        _harness.Step(3);
        switch (way)
        {
            case "escape":
                _harness.Press(Key.Escape);
                Assert.Null(_harness.Screen);
                // Escape destroys the screen's object at once, yet the chooser reference can still
                // be read below for Chosen and GotButton.
                Assert.False(_harness.In(() => EngineObject.Exists(chooser)));
                break;
            case "force":
                _harness.In(chooser.ForceClose);
                break;
            case "twice":
                // How a kill and the match end close the open screen.
                _harness.In(() =>
                {
                    chooser.Close();
                    chooser.Close();
                });
                break;
            default:
                // Covers the "close" row, a single ordinary Close.
                _harness.In(chooser.Close);
                break;
        }

        Assert.True(chooser.GotButton);
        Assert.Contains(chooser.Chosen!, chooser.Offered);
        Assert.Equal(chooser.Chosen!.Location, Where());
        Assert.True(_harness.Player.Visible);
        // One more frame lets anything left over from closing run before the warnings are checked.
        _harness.Step();
        Assert.Empty(_harness.Warnings);
    }

    [Fact]
    public void ANumberKeyPicksItsButtonAndTheWaitEndsInTheFirstClosingFrame()
    {
        var chooser = Open(Places);
        // The wait runs as a coroutine on the player, not on the chooser, and advances as the
        // harness steps frames.
        var wait = _harness.In(() => _harness.Player.StartCoroutine(chooser.WaitForFinish()));
        _harness.Step(3);
        Assert.False(wait.IsDone);

        _harness.Press(Key.Digit3);

        // Keys count from 1 and places from 0, so Digit3 takes index 2.
        Assert.Same(chooser.Offered[2], chooser.Chosen);
        _harness.Step();
        // Done one frame after the pick, so whoever waits is not held up until the closing is
        // over.
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void TheGamepadStartsOnTheFirstPlaceAndConfirmTakesIt()
    {
        var chooser = Open(Places);
        _harness.RunFor(0.4);

        // No stick is moved first, so confirm shows which place is selected at the start.
        _harness.PressButton(GamepadButton.South);
        _harness.Step();

        Assert.Same(chooser.Offered[0], chooser.Chosen);
        Assert.Equal(chooser.Offered[0].Location, Where());
    }

    [Fact]
    public void TheStickMovesTheSelectionWhichPlaysThePlacesRolloverAndLeavingShowsItsPictureAgain()
    {
        var chooser = Open(Places);
        _harness.RunFor(0.4);
        var players = chooser.LocationButtons.Select(b => _harness.In(() => b.GetComponent<Engine.Drawing.Animation.SpriteAnimationPlayer>()!)).ToArray();
        _harness.TakeUp(ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);

        // Pushes right for three frames and then lets go, which must move the selection by exactly
        // one place.
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 1f);
        _harness.Step(3);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        _harness.Step(3);

        Assert.True(_harness.In(() => players[1].IsPlayingClip(chooser.Offered[1].Rollover!)));
        // The place that lost the selection has to stop its clip and go back to its still image,
        // or it would stay on a rollover frame.
        Assert.False(_harness.In(() => players[0].IsPlaying));
        Assert.Same(chooser.Offered[0].Image, _harness.In(() => chooser.LocationButtons[0].GetComponent<Engine.Drawing.SpriteRenderer>()!.Sprite));
        Assert.Contains("SpawnRollover", _harness.Sounds);

        _harness.PressButton(GamepadButton.South);
        _harness.Step();
        Assert.Same(chooser.Offered[1], chooser.Chosen);
    }

    [Fact]
    public void TheAirshipOffersItsMapsPlacesByTheirNames()
    {
        var ship = _harness.In(() => (DuzezizStatus)ShipBuilder.Build(ShipMapLoader.AirshipId, 9).GetComponent<ShipStatus>()!);
        var map = ShipMapLoader.Load(ShipMapLoader.AirshipId);

        // The map holds names as text and the ship as StringNames, so the latter are turned into
        // strings. Comparing sequences also fixes the order.
        Assert.Equal(map.SpawnLocations.Select(l => l.Name), ship.SpawnLocations.Select(l => l.Name.ToString()));
        Assert.Equal(map.SpawnLocations.Select(l => ShipBuilder.ToVector(l.Location)), ship.SpawnLocations.Select(l => l.Location));
    }

    [Fact]
    public void WithoutPlacesNothingOpens()
    {
        // An empty list gives null and leaves no screen open, so callers of Open have to handle
        // null.
        Assert.Null(_harness.In(() => SpawnInMinigame.Open([])));
        Assert.Null(_harness.Screen);
    }

    private static string Tr(StringNames id, params object[] parts) => TranslationController.Instance.GetString(id, parts);

    private static string NameOn(SpawnInMinigame chooser, int button) =>
        chooser.LocationButtons[button].GetComponentInChildren<Engine.Drawing.TextRenderer>()!.Text;

    /// <summary>
    /// Also checks on every use that the chooser became the current screen and sits at its set
    /// depth. The places must not be empty, as there would be no chooser to return.
    /// </summary>
    private SpawnInMinigame Open(SpawnLocation[] places)
    {
        var chooser = _harness.In(() => SpawnInMinigame.Open(places))!;
        Assert.Same(chooser, _harness.Screen);
        Assert.Equal(SpawnInMinigame.ChooserDepth, _harness.In(() => chooser.Transform.LocalPosition.Z));
        return chooser;
    }

    private Vector2 Where() => _harness.In(() => new Vector2(_harness.Player.Transform.Position.X, _harness.Player.Transform.Position.Y));

    /// <summary>
    /// Clicks are measured from the camera, which follows the player here, so its position is taken
    /// off: a button at (5, 4) under a camera at (3, 3) is clicked at (2, 1).
    /// </summary>
    private Vector2 ToScreen(Component part) => _harness.In(() =>
    {
        var p = part.Transform.Position;
        var c = _harness.Camera.Transform.Position;
        return new Vector2(p.X - c.X, p.Y - c.Y);
    });
}
