/*
 * Checks what the emergency button screen shows and does: its status text, its number, its lid,
 * its sound and the calls the host accepts. The constructor gives the local player a record and
 * puts the ship in a state where a call is allowed, and each test changes that state from there.
 * Open brings the screen up, changes to the ship or player go through _harness.In, and a Step or
 * RunFor gives the screen frames to take them in before anything is asserted. Accepted reads the
 * host's count, so a press is judged by its effect and not just by its looks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Emergency;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Emergency;

public sealed class EmergencyScreenTests : IDisposable
{
    /// <summary>
    /// This is the button's resting height, so a click here fits once the slide and bounce are
    /// over, which Open waits for by default.
    /// </summary>
    private static readonly Vector2 Button = new(0f, EmergencyMinigame.ButtonRestY);

    private readonly MinigameHarness _harness = new();

    public EmergencyScreenTests() => _harness.In(() =>
    {
        // A living record for the local player, so that a press gets as far as the host's checks.
        var records = new GameObject("GameData").AddComponent<GameData>();
        _harness.Player.PlayerId = 3;
        var record = records.AddPlayer(_harness.Player);
        // The name carries a tag on purpose: the count text matches Expected only if the screen
        // shows the name literally. Keep it equal to the name in Expected.
        record.PlayerName = "Ada<b>";

        // An unfinished task, so that the host's report check does not end the match on the spot.
        record.Tasks = [new GameData.TaskInfo(0, 0)];
        // Timer 30 with one call left opens the lid, and the tests that set no state of their own
        // rely on that.
        _harness.Ship.Timer = 30f;
        _harness.Player.RemainingEmergencies = 1;
    });

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Part seconds round up: a cooldown of 19.3 reads 20s. With no calls left the status is still
    /// the count, but the lid stays shut. A crisis outranks a remaining call and blanks the number.
    /// </summary>
    public static TheoryData<float, float, int, bool, StringNames, string, bool> Cases => new()
    {
        // timer, cooldown, calls left, crisis, status, number, lid open
        { 14.2f, 0f, 1, false, StringNames.EmergencyNotReady, "1s", false },
        { 100f, 19.3f, 1, false, StringNames.EmergencyNotReady, "20s", false },
        { 30f, 0f, 0, false, StringNames.EmergencyCount, "0", false },
        { 30f, 0f, 2, false, StringNames.EmergencyCount, "2", true },
        { 30f, 0f, 1, true, StringNames.EmergencyDuringCrisis, "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScreenSaysWhyTheButtonWaitsOrHowManyCallsAreLeft(float timer, float cooldown, int calls, bool crisis, StringNames status, string number, bool open)
    {
        _harness.In(() =>
        {
            _harness.Ship.Timer = timer;
            _harness.Ship.EmergencyCooldown = cooldown;
            _harness.Player.RemainingEmergencies = calls;
            if (crisis)
            {
                AddCrisis();
            }
        });
        var screen = Open();

        Assert.Equal(Expected(status), _harness.In(() => screen.StatusText!.Text));
        Assert.Equal(number, _harness.In(() => screen.NumberText!.Text));
        Assert.Equal(open, screen.OpenLid!.ActiveSelf);
        Assert.Equal(!open, screen.ClosedLid!.ActiveSelf);

        // Rows with a shut lid are clicked too, and there the press must bring neither an accepted
        // call nor the button sound.
        _harness.Click(Button);
        Assert.Equal(open ? 1 : 0, Accepted());
        Assert.Equal(open, _harness.Sounds.Contains(screen.ButtonSound!.Name));
    }

    [Fact]
    public void AfterAMeetingTheCooldownCountsDownAndTheLidOpensWhenItEnds()
    {
        _harness.In(() => _harness.Ship.EmergencyCooldown = 20f);
        var screen = Open();
        var seen = new List<string>();
        // Halves are exact in a float, so left lands on 0 itself and the loop makes 41 passes.
        // Values 20 and 19.5 both read 20s, 0.5 reads 1s, and 0 ends the wait.
        for (var left = 20f; left > -0.5f; left -= 0.5f)
        {
            _harness.In(() => _harness.Ship.EmergencyCooldown = Math.Max(0f, left));
            _harness.Step();
            var text = _harness.In(() => screen.NumberText!.Text);
            // Keeps a text when it differs from the last one, so a number that flickered back
            // would show up as an extra entry.
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
            }
        }

        // The closing "1" has no "s" because it is the number of calls left, not a second of
        // cooldown.
        Assert.Equal([.. Enumerable.Range(1, 20).Reverse().Select(s => s + "s"), "1"], seen);
        Assert.True(screen.OpenLid!.ActiveSelf);
        Assert.True(screen.ButtonActive);
    }

    [Fact]
    public void ASabotageWhileOpenSwitchesToTheCrisisTextAndItsRepairBringsTheCallsBack()
    {
        var screen = Open();
        Assert.True(screen.OpenLid!.ActiveSelf);

        var crisis = _harness.In(AddCrisis);
        _harness.Step();
        Assert.Equal(Expected(StringNames.EmergencyDuringCrisis), _harness.In(() => screen.StatusText!.Text));
        Assert.True(screen.ClosedLid!.ActiveSelf);

        // Taking the task out of the player's list is the repair here, and the next Step lets the
        // screen notice it.
        _harness.In(() => _harness.Player.MyTasks.Remove(crisis));
        _harness.Step();
        Assert.Equal(Expected(StringNames.EmergencyCount), _harness.In(() => screen.StatusText!.Text));
        Assert.True(screen.OpenLid.ActiveSelf);
    }

    public static TheoryData<string> Inputs => ["mouse", "keyboard", "gamepad"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void APressAsksForOneMeetingAndASecondPressDoesNothing(string input)
    {
        var screen = Open();
        Press(input);
        Press(input);

        Assert.Equal(1, Accepted());
        Assert.Equal(Expected(StringNames.EmergencyRequested), _harness.In(() => screen.StatusText!.Text));
        // Assert.Single with a condition demands exactly one match, so a sound from the second
        // press would fail it.
        Assert.Single(_harness.Sounds, s => s == screen.ButtonSound!.Name);
        Assert.False(screen.ButtonActive);
        Assert.Contains(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration), v => v.Intensity == Vector2.One && v.Duration == 0.2f);
        Assert.NotNull(_harness.Screen);
    }

    [Fact]
    public void ACallThatBringsNoMeetingShowsTheButtonAgainOnceTheWaitIsOver()
    {
        var screen = Open();
        _harness.In(() => _harness.Player.RemainingEmergencies = 2);
        _harness.RunFor(0.2);
        Press("mouse");
        Assert.Equal(1, Accepted());

        // The two waits straddle the timeout: half a second before it the request still shows, and
        // half a second after it the count is back.
        _harness.RunFor(EmergencyMinigame.RequestTimeout - 0.5);
        Assert.Equal(Expected(StringNames.EmergencyRequested), _harness.In(() => screen.StatusText!.Text));
        Assert.False(screen.ButtonActive);

        _harness.RunFor(1.0);
        Assert.Equal(Expected(StringNames.EmergencyCount), _harness.In(() => screen.StatusText!.Text));
        // The expected value comes from the calls really left, so the check holds whether or not
        // the accepted call used one up.
        Assert.Equal(_harness.In(() => _harness.Player.RemainingEmergencies > 0), screen.ButtonActive);
    }

    [Fact]
    public void TheScreenSlidesUpThenBouncesTheButtonIntoPlaceAndAForcedCloseRemovesIt()
    {
        // Opened without settling, because the bounce happens in the very frames that Open would
        // otherwise skip.
        var screen = Open(settle: false);
        var heights = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            _harness.Step();
            heights.Add(_harness.In(() => screen.MeetingButton!.LocalPosition.Y));
        }

        Assert.Equal(new Vector3(0f, 0f, Minigame.Depth), _harness.In(() => screen.Transform.LocalPosition));
        Assert.True(heights.Max() > EmergencyMinigame.ButtonRestY + 0.05f, "the button never bounced");
        Assert.Equal(EmergencyMinigame.ButtonRestY, heights[^1]);
        Assert.Equal(EmergencyMinigame.ButtonRestY, EmergencyMinigame.BounceY(0f));
        // Halfway through, the bounce stands 1 / 6.5, about 0.154, above rest, which is well clear
        // of the 0.05 asked for above.
        Assert.Equal(EmergencyMinigame.ButtonRestY + (1f / 6.5f), EmergencyMinigame.BounceY(0.5f), 5);

        _harness.In(screen.ForceClose);
        _harness.Step();
        Assert.Null(_harness.Screen);
        Assert.False(EngineObject.Exists(screen));
    }

    /// <summary>
    /// Looks the text up by id, so a change of wording does not break the tests. The count text is
    /// the one that takes the player's name.
    /// </summary>
    private static string Expected(StringNames id) => id switch
    {
        StringNames.EmergencyCount => TranslationController.Instance.GetString(id, Engine.Drawing.Text.RichText.Literal("Ada<b>")),
        _ => TranslationController.Instance.GetString(id),
    };

    /// <summary>
    /// Returns the task so that a test can remove it again to end the crisis. Both callers run it
    /// inside _harness.In.
    /// </summary>
    private PlayerTask AddCrisis()
    {
        var task = new GameObject("Reactor").AddComponent<CrisisTask>();
        _harness.Player.MyTasks.Add(task);
        return task;
    }

    private EmergencyMinigame Open(bool settle = true)
    {
        var screen = (EmergencyMinigame)_harness.OpenSystem(nameof(EmergencyMinigame))!;
        if (settle)
        {
            _harness.RunFor(0.5);
        }

        return screen;
    }

    private int Accepted() => _harness.In(() => _harness.Player.ReportsAccepted);

    /// <summary>
    /// The key and the gamepad button need a Step afterwards to be seen, while Click is used
    /// without one. Any name other than the first two ends up as a gamepad press, so a misspelt
    /// input would not fail.
    /// </summary>
    private void Press(string input)
    {
        switch (input)
        {
            case "mouse":
                _harness.Click(Button);
                break;
            case "keyboard":
                _harness.PressAction(InputConsts.Action.MenuConfirm);
                _harness.Step();
                break;
            default:
                _harness.PressButton(GamepadButton.South);
                _harness.Step();
                break;
        }
    }

    /// <summary>
    /// Needs no members: an object of this type in MyTasks is enough to switch the screen to its
    /// crisis text.
    /// </summary>
    private sealed class CrisisTask : NormalPlayerTask, IEmergencyTask
    {
    }
}
