using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Pellux;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Hud;

public sealed class HudManagerTests : IDisposable
{
    private readonly HudFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheHudIsTheWorldsHudFaderAndNotifierWhileEnabled()
    {
        Assert.Same(_f.Hud, _f.World.GetService<IHudManager>());
        Assert.Same(_f.Hud, _f.World.GetService<IFullScreenFader>());
        Assert.Same(_f.Hud, _f.World.GetService<INotificationPopper>());

        _f.Hud.GameObject.SetActive(false);
        Assert.Null(_f.World.GetService<IHudManager>());
        Assert.Null(_f.World.GetService<IFullScreenFader>());
        Assert.Null(_f.World.GetService<INotificationPopper>());
    }

    /// <summary>
    /// The repair task hides the other lines from a crewmate only. The last line ends in spaces, a
    /// tab and a line break, and the expected text shows that this trailing space is trimmed.
    /// </summary>
    [Theory]
    [InlineData(false, "comms")]
    [InlineData(true, "first\nsecond\ncomms\nlast")]
    public void ACrewmateWithTheCommsRepairSeesOnlyItsLineAnImpostorSeesAll(bool impostor, string expected)
    {
        _f.LocalRecord.IsImpostor = impostor;
        AddLine("first");
        AddLine("second");
        AddLine("comms", TaskTypes.FixComms);
        AddLine("last  \t\r\n");

        Assert.Equal(expected, Rebuild());
    }

    [Fact]
    public void AnEmptyListReadsNoneAndMissingPlayersOrRecordsAreHandled()
    {
        Assert.Equal("None", Rebuild());

        PlayerControl.LocalPlayer = null;
        Assert.Equal("", Rebuild());

        // A local player without a record leaves the text as it was.
        _f.Hud.TaskText!.Text = "kept";
        var stranger = new GameObject("Stranger").AddComponent<PlayerControl>();
        // No record was added for this id, so the player exists but has no data to build a text
        // from.
        stranger.PlayerId = 77;
        PlayerControl.LocalPlayer = stranger;
        Assert.Equal("kept", Rebuild());
    }

    [Fact]
    public void TheTextIsRebuiltOnTheFirstFramePastAQuarterSecondNotAtIt()
    {
        _f.Hud.TaskText!.Text = "old";
        // The fixture has already run a frame, so the timer may not be zero. Adding its negative
        // sets it to zero and makes the steps below exact.
        _f.Hud.UpdateTaskText(-_f.Hud.TaskDirtyTimer);
        _f.Hud.UpdateTaskText(0.25f);
        Assert.Equal("old", _f.Hud.TaskText.Text);

        // The total is now 0.251 seconds, past the limit. The rebuild also sets the timer back to
        // 0, so the next quarter second starts fresh.
        _f.Hud.UpdateTaskText(0.001f);
        Assert.Equal("None", _f.Hud.TaskText.Text);
        Assert.Equal(0f, _f.Hud.TaskDirtyTimer);
    }

    [Fact]
    public void AFadeToTheShownColourChangesNothingAndOthersEndOnTheirTarget()
    {
        var overlay = _f.Hud.FullScreen!;
        overlay.Visible = true;
        overlay.Color = Color.Black;
        // A one-second fade would take about ten frames; ending in one shows that it is skipped
        // when the overlay already has the target colour.
        var frames = Run(_f.Hud.CoFadeFullScreen(Color.Clear, Color.Black, 1f));
        Assert.Equal(1, frames);
        Assert.Equal(Color.Black, overlay.Color);

        Run(_f.Hud.CoFadeFullScreen(Color.Black, Color.Red, 0.3f));
        Assert.Equal(Color.Red, overlay.Color);
        Assert.True(overlay.Visible);
    }

    /// <summary>
    /// The limit itself counts as visible: 0.05 keeps the overlay on, 0.04 turns it off. The colour
    /// reaches its exact target either way.
    /// </summary>
    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.05f, true)]
    [InlineData(0f, false)]
    public void AFadeBelowAlphaPointZeroFiveEndsDisabled(float alpha, bool visible)
    {
        var target = new Color(0f, 0f, 0f, alpha);
        Run(_f.Hud.CoFadeFullScreen(Color.Black, target, 0.2f));
        Assert.Equal(target, _f.Hud.FullScreen!.Color);
        Assert.Equal(visible, _f.Hud.FullScreen.Visible);
    }

    [Fact]
    public void AFadeClosesAnOpenChatBesideIt()
    {
        var chat = (Quorvane.Chat.ChatController)_f.Hud.Chat!;
        chat.Content!.SetActive(true);
        Run(_f.Hud.CoFadeFullScreen(Color.Black, Color.Clear, 0.2f));
        // The fade doesn't wait for the chat, so a few more frames are run before the chat is
        // checked.
        _f.Host.RunFrames(3);
        Assert.False(chat.IsOpen);
    }

    [Fact]
    public void TwoReactorStartsRunOneFlashWhoseAlarmSoundsOnceASecond()
    {
        _f.MakeShip().SabotageSound = ShipSounds.SabotageAlarm;
        _f.Hud.StartReactorFlash();
        var first = _f.Hud.ReactorFlash;
        _f.Hud.StartReactorFlash();
        // The second start must keep the running routine; two of them would double the alarm.
        Assert.Same(first, _f.Hud.ReactorFlash);

        _f.Host.RunFrames(1);
        Assert.True(_f.Hud.FullScreen!.Visible);
        Assert.Equal(HudManager.FlashColor, _f.Hud.FullScreen.Color);

        // With the frame above this makes 26 frames, or 2.6 seconds: the alarm sounds at the start
        // and after about one and two seconds, three times in all.
        _f.Host.RunFrames(25);
        Assert.Equal(3, AlarmPlays());
        Assert.True(_f.Hud.FullScreen.Visible);

        _f.Hud.StopReactorFlash();
        Assert.Null(_f.Hud.ReactorFlash);
        Assert.False(_f.Hud.FullScreen.Visible);
        // Two more seconds would bring further alarms if the routine were still alive.
        _f.Host.RunFrames(20);
        Assert.Equal(3, AlarmPlays());
    }

    [Fact]
    public void StopsWithNothingRunningLeaveTheOverlayAlone()
    {
        var overlay = _f.Hud.FullScreen!;
        // The black overlay stands for a fade owned by something else, which a stop without a
        // flash must not clear.
        overlay.Visible = true;
        overlay.Color = Color.Black;
        _f.MakeShip();
        _f.Hud.StopReactorFlash();
        _f.Hud.StopOxyFlash();
        Assert.True(overlay.Visible);
        Assert.Equal(Color.Black, overlay.Color);

        _f.Hud.StartOxyFlash();
        Assert.True(((IHudManager)_f.Hud).OxyFlash);
        _f.Hud.StopOxyFlash();
        Assert.False(((IHudManager)_f.Hud).OxyFlash);
    }

    [Fact]
    public void TheBannerSlidesInHoldsAndSlidesOut()
    {
        var banner = _f.Hud.TaskCompleteOverlay!;
        _f.Hud.ShowTaskComplete();
        _f.Host.RunFrames(1);
        Assert.True(banner.ActiveSelf);
        // Six frames, 0.6 seconds, bring the banner to its resting height of 0; after 21 frames it
        // has slid out and is off again.
        _f.Host.RunFrames(5);
        Assert.Equal(0f, banner.Transform.LocalPosition.Y, 3);
        _f.Host.RunFrames(15);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void TheMatchStartBlocksTheMapThenSetsTimersAndClearsTheScreen()
    {
        PlayerControl.GameOptions.KillCooldown = 30f;
        _f.LocalRecord.IsImpostor = true;
        var map = UseStandInMap();
        var ship = _f.MakeShip();
        _f.Host.RunFrames(1);
        var sabotage = new StandInSabotage();
        ship.Systems![SystemTypes.Sabotage] = sabotage;

        var intro = _f.Hud.StartCoroutine(_f.Hud.CoShowIntro([_f.Local]));
        _f.Host.RunFrames(1);
        Assert.True(_f.Hud.IsIntroDisplayed);
        Assert.Equal(HudManager.IntroFullScreenZ, _f.Hud.FullScreen!.Transform.LocalPosition.Z);

        // Three ways to the map are tried during the intro: the direct call, ShowMap and the Tab
        // key. All must be refused, and the same direct call works once the intro is over.
        _f.Hud.OpenMap();
        _f.Hud.ShowMap(m => m.ShowNormalMap());
        _f.Host.Input.Press(Engine.Input.Key.Tab);
        _f.Host.RunFrames(1);
        Assert.Empty(map);

        _f.Host.RunUntil(() => !_f.Hud.IsIntroDisplayed, 100, "the match start to end");
        // The cooldown option is 30, but the opening kill timer is held to 10 seconds. Sabotage is
        // blocked for the same time.
        Assert.Equal(10f, _f.Local.KillTimer);
        Assert.Equal(10f, sabotage.Blocked);
        Assert.Equal(HudManager.FullScreenZ, _f.Hud.FullScreen.Transform.LocalPosition.Z);
        Assert.False(_f.Hud.FullScreen.Visible);
        Assert.Equal(Color.Clear, _f.Hud.FullScreen.Color);
        _ = intro;

        _f.Hud.OpenMap();
        Assert.Equal(["normal"], map);
    }

    [Fact]
    public void TheMatchStartsKillTimerIsTheCooldownWhenThatIsShorter()
    {
        PlayerControl.GameOptions.KillCooldown = 5f;
        _f.MakeShip();
        _f.Hud.StartCoroutine(_f.Hud.CoShowIntro([_f.Local]));
        // The flag alone could be false before the intro has begun, so the wait also asks for a
        // timer that has been set. A cooldown of 5 is below the limit of 10 and is used as it is.
        _f.Host.RunUntil(() => !_f.Hud.IsIntroDisplayed && _f.Local.KillTimer > 0f, 100, "the match start to end");
        Assert.Equal(5f, _f.Local.KillTimer);
    }

    [Fact]
    public void ShowingTheHudForADeadImpostorShowsUseAndReportButNotKill()
    {
        _f.LocalRecord.IsImpostor = true;
        _f.LocalRecord.IsDead = true;
        _f.Hud.SetHudActive(false);
        Assert.False(_f.Hud.UseButton!.GameObject.ActiveSelf);
        Assert.False(_f.Hud.RoomTracker!.GameObject.ActiveSelf);

        _f.Hud.SetHudActive(true);
        Assert.True(_f.Hud.UseButton.GameObject.ActiveSelf);
        Assert.True(_f.Hud.ReportButton!.GameObject.ActiveSelf);
        Assert.False(_f.Hud.KillButton!.GameObject.ActiveSelf);
        Assert.True(_f.Hud.TaskText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(_f.Hud.RoomTracker.GameObject.ActiveSelf);

        _f.LocalRecord.IsDead = false;
        _f.Hud.SetHudActive(true);
        Assert.True(_f.Hud.KillButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The distance from the corner runs evenly from 0.65 at size 0.5 to 1.1 at size 1.5, so size 1
    /// gives 0.65 + 0.5 * 0.45 = 0.875. Sizes outside that range keep the end values, while the
    /// scale still follows the size given.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.875f)]
    [InlineData(0.5f, 0.65f)]
    [InlineData(0.2f, 0.65f)]
    [InlineData(1.5f, 1.1f)]
    [InlineData(3f, 1.1f)]
    public void TheStickScalesWithItsSizeAndMovesOutFromTheCorner(float size, float distance)
    {
        _f.Hud.Joysticks.Add(new Template("stick", static () =>
        {
            var stick = new GameObject("Stick");
            stick.AddComponent<AspectPosition>().Alignment = AspectPosition.EdgeAlignments.LeftBottom;
            stick.AddComponent<StandInStick>();
            return stick;
        }));
        _f.Hud.SetTouchType(ControlTypes.VirtualJoystick);
        _f.Hud.SetJoystickSize(size);

        var stick = (StandInStick)_f.Hud.Joystick!;
        Assert.Equal(new System.Numerics.Vector3(size, size, 1f), stick.Transform.LocalScale);
        var anchor = stick.GetComponent<AspectPosition>()!;
        Assert.Equal(distance, anchor.DistanceFromEdge.X, 4);
        Assert.Equal(distance, anchor.DistanceFromEdge.Y, 4);
        Assert.Equal(-10f, anchor.DistanceFromEdge.Z);
    }

    [Fact]
    public void ANewTouchTypeReplacesTheControlAndOutOfRangeTypesTakeTheLast()
    {
        SaveManager.JoystickSize = 1f;
        _f.Hud.Joysticks.Add(new Template("stick", static () => new GameObject("Stick").AddComponent<StandInStick>().GameObject));
        _f.Hud.Joysticks.Add(new Template("keys", static () => new GameObject("Keys").AddComponent<StandInKeys>().GameObject));
        _f.Hud.SetTouchType(ControlTypes.VirtualJoystick);
        var first = (Component)_f.Hud.Joystick!;

        _f.Hud.SetTouchType(ControlTypes.Controller);
        Assert.IsType<StandInKeys>(_f.Hud.Joystick);
        // Destroyed objects go at the end of a frame, so the old control is checked only after one
        // has run.
        _f.Host.RunFrames(1);
        Assert.False(Behaviour.Exists(first));

        // A size for a control that is no on-screen stick changes nothing.
        _f.Hud.SetJoystickSize(2f);
        Assert.Equal(System.Numerics.Vector3.One, ((Component)_f.Hud.Joystick!).Transform.LocalScale);
    }

    [Fact]
    public void ASecondReportWhileAMeetingExistsMakesNoSecondMeeting()
    {
        var made = 0;
        // The template counts how often it is built, which shows directly whether a second meeting
        // was made.
        _f.Hud.MeetingBlueprint = new Template("meeting", () =>
        {
            made++;
            return new GameObject("Meeting");
        });
        _f.MakeShip();
        _f.Hud.OpenMeetingRoom(_f.Local);
        _f.Hud.OpenMeetingRoom(_f.Local);
        Assert.Equal(1, made);
        _f.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Opening meeting room: ");

        EngineObject.Destroy(_f.Hud.Meeting!);
        // The destroyed meeting needs a frame to go; after that a new report may open another one.
        _f.Host.RunFrames(1);
        _f.Hud.OpenMeetingRoom(_f.Local);
        Assert.Equal(2, made);
    }

    [Fact]
    public void ThePopUpShowsTheTextInTheDialogue()
    {
        _f.Hud.ShowPopUp("Game over");
        Assert.True(_f.Hud.Dialogue!.GameObject.ActiveSelf);
        Assert.Equal("Game over", _f.Hud.Dialogue.Target!.Text);
    }

    private List<string> UseStandInMap()
    {
        var calls = new List<string>();
        _f.MapBlueprint = StandInMap.Template(calls);
        return calls;
    }

    /// <summary>
    /// Counts over the whole run so far, so a test compares totals and not the plays since its last
    /// check.
    /// </summary>
    private int AlarmPlays() => _f.Host.Audio.Requests.Count(r => r.ClipName == ShipSounds.SabotageAlarm.Name && r.Action == "Play");

    /// <summary>
    /// The default type only has to differ from the comms repair, which is the one that hides other
    /// lines.
    /// </summary>
    private void AddLine(string text, TaskTypes type = TaskTypes.SubmitScan)
    {
        var line = new GameObject("Line").AddComponent<TextLine>();
        line.Text = text;
        line.TaskType = type;
        _f.Local.MyTasks.Add(line);
    }

    private string Rebuild()
    {
        // One second is well past the quarter-second limit, so this single call is enough to force
        // a rebuild.
        _f.Hud.UpdateTaskText(1f);
        return _f.Hud.TaskText!.Text;
    }

    /// <summary>
    /// Starts the routine on the HUD and returns the number of frames until it has ended. The limit
    /// of 200 frames, 20 seconds here, turns a routine that never ends into a failed test instead
    /// of a hang.
    /// </summary>
    private int Run(IEnumerator routine)
    {
        var done = false;
        _f.Hud.StartCoroutine(Wrap(routine, () => done = true));
        var frames = 0;
        while (!done)
        {
            _f.Host.RunFrames(1);
            frames++;
            Assert.True(frames < 200, "The routine never ended.");
        }

        return frames;
    }

    /// <summary>
    /// Waits for the inner routine and then reports, since the loop in Run has no other sign of its
    /// end.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    /// <summary>
    /// Keeps only the last block time it was given. It is never dirty and its other methods do
    /// nothing, so the ship can hold it as a system without side effects.
    /// </summary>
    private sealed class StandInSabotage : ISystemType, ISabotageBlock
    {
        public float Blocked { get; private set; }

        public bool IsDirty => false;

        public void ForceSabTime(float seconds) => Blocked = seconds;

        public void Detoriorate(float deltaTime)
        {
        }

        public void RepairDamage(PlayerControl? player, byte amount)
        {
        }

        public void UpdateSystem(PlayerControl? player, MessageReader reader)
        {
        }

        public void Serialize(MessageWriter writer, bool initialState)
        {
        }

        public void Deserialize(MessageReader reader, bool initialState)
        {
        }
    }
}
