/*
 * Plays three timed task screens, a diagnostic, a wifi reboot and a shower wash, and checks that
 * their progress survives closing and reopening. A test opens a screen with OpenTask, feeds it
 * clicks, keys or stick pushes, runs the harness forward, then reads both the screen and the
 * recording task behind it. The task outlives its screen, so its timer or data byte is what a
 * screen opened through Reopen picks up again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Waiting;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Waiting;

public sealed class WaitingScreenTests : IDisposable
{
    private static readonly Vector2 DiagnosticStart = new(-0.6f, -2.2f);

    /// <summary>
    /// xUnit builds a new instance of the class per test, so no task, timer or input state leaks
    /// from one test into the next.
    /// </summary>
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Usable only once OpenTask has run: the harness property is nullable, and the ! only silences
    /// the compiler.
    /// </summary>
    private RecordingTask Task => _harness.Task!;

    [Fact]
    public void ADiagnosticRunsOnTheTaskTimerAndAReopenShowsThePercentLeft()
    {
        var screen = (DiagnosticGame)_harness.OpenTask("DiagnosticGame", TaskTypes.RunDiagnostics)!;
        _harness.RunFor(0.3);
        Assert.False(screen.Gauge!.GameObject.ActiveSelf);
        _harness.Click(DiagnosticStart);
        Assert.Equal(TimerState.Started, Task.TimerStarted);
        // Zero decimals absorbs the few frames the click itself took: 89.97 still rounds to 90.
        Assert.Equal(90f, Task.TaskTimer, 0);
        _harness.Press(Key.Escape);
        // The time passes with Escape already pressed, so the countdown has to run on the task and
        // not on the screen.
        _harness.RunFor(45.0);

        var again = Reopen<DiagnosticGame>();
        _harness.Step();
        // 45 of 90 seconds leave 50 %, and the frames spent on clicking and reopening may take off
        // a little more, hence 48 to 50. The sign is trimmed because int.Parse would reject it.
        Assert.InRange(int.Parse(_harness.In(() => again.Text!.Text).TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 48, 50);
        Assert.All(again.Targets, t => Assert.False(t.GameObject.ActiveSelf));

        // An early tap on any bar does nothing.
        _harness.In(() => again.PickAnomaly(0));
        Assert.Equal(0, Task.NextStepCalls);
    }

    [Fact]
    public void AFinishedDiagnosticWantsTheRedBarOnlyAndAWrongBarDoesNothing()
    {
        var screen = (DiagnosticGame)_harness.OpenTask("DiagnosticGame", TaskTypes.RunDiagnostics)!;
        // Set directly to skip the 90 second wait; the screen then finds a finished timer in its
        // first frames.
        Task.TimerStarted = TimerState.Finished;
        _harness.RunFor(0.3);

        Assert.InRange(screen.TargetNum, 0, DiagnosticGame.BarCount - 1);
        Assert.Single(screen.Targets, t => t.GetComponent<Engine.Drawing.ShapeRenderer>()!.Color == new Engine.Drawing.Color(1f, 0f, 0f, 1f));
        // The neighbouring bar, wrapped by the modulo so that a red last bar gives bar 0 and not
        // an index past the end.
        var wrong = (screen.TargetNum + 1) % DiagnosticGame.BarCount;
        // Bar centres lie 0.9 apart from x = -2.85, so bar 2 is clicked at -1.05.
        _harness.Click(new Vector2(-2.85f + (wrong * 0.9f), 0.1f));
        Assert.Equal(0, Task.NextStepCalls);
        _harness.Click(new Vector2(-2.85f + (screen.TargetNum * 0.9f), 0.1f));
        Assert.Equal(1, Task.NextStepCalls);
        _harness.RunUntil(() => !EngineObject.Exists(screen), 1.5, "the screen closing");
    }

    [Fact]
    public void TheWifiCountdownRunsAwayAndTheGamepadCannotSwitchOnEarly()
    {
        var screen = (WifiGame)_harness.OpenTask("WifiGame", TaskTypes.RebootWifi)!;
        _harness.RunFor(0.3);
        Assert.Equal("Reboot required", Status(screen));
        Assert.False(screen.WifiOff);

        PushRightStick(-1f, 0.5);
        Assert.True(screen.WifiOff);
        Assert.Equal(TimerState.Started, Task.TimerStarted);
        Assert.Equal(60f, Task.TaskTimer, 0);

        // A full second of upward push during the wait must leave the slider at 0, not merely
        // below the switching point.
        PushRightStick(1f, 1.0);
        Assert.True(screen.WifiOff);
        Assert.Equal(0f, screen.SliderValue);
        Assert.StartsWith("Please return in ", Status(screen), StringComparison.Ordinal);

        // A drag can switch it on early: the reboot is wanted again, and the countdown keeps going.
        var timer = Task.TaskTimer;
        _harness.In(() => Quorvane.Ui.Input.ActiveInputManager.CurrentControlType = Quorvane.Ui.Input.ActiveInputManager.InputType.Keyboard);
        _harness.Drag(new Vector2(2.7f, -1.2f), new Vector2(2.7f, 1.3f));
        Assert.False(screen.WifiOff);
        Assert.Equal("Reboot required", Status(screen));
        Assert.Equal(TimerState.Started, Task.TimerStarted);
        // Smaller than before the drag, so switching on early neither stopped the countdown nor
        // put it back to 60.
        Assert.True(Task.TaskTimer < timer);
    }

    [Fact]
    public void AfterTheWaitSwitchingOnRunsTheLightsForThreeSecondsAndFinishes()
    {
        var screen = (WifiGame)_harness.OpenTask("WifiGame", TaskTypes.RebootWifi)!;
        // Shortens the wait to 0.8 seconds, so that it runs out within the one second run after
        // the reopen.
        Task.TaskTimer = 0.8f;
        Task.TimerStarted = TimerState.Started;
        _harness.Press(Key.Escape);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the first visit closing");
        var reopened = Reopen<WifiGame>();
        Assert.True(reopened.WifiOff);
        _harness.RunFor(1.0);
        Assert.Equal(TimerState.Finished, Task.TimerStarted);
        Assert.Equal("Please power on", Status(reopened));

        PushRightStick(1f, 0.5);
        Assert.False(reopened.WifiOff);
        Assert.Equal("Please wait", Status(reopened));
        // The lights start only once the push has moved the slider, so 0.5 + 2.5 seconds from the
        // start of the push fall just short of three seconds of lights; the further 0.7 carries
        // them past it.
        _harness.RunFor(2.5);
        Assert.Equal(0, Task.NextStepCalls);
        _harness.RunFor(0.7);
        Assert.Equal(1, Task.NextStepCalls);
        Assert.Equal("Reboot complete", Status(reopened));
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the screen closing");
        Assert.False(EngineObject.Exists(screen));
    }

    [Fact]
    public void AFirstWashAtTwentyStartsEightyPercentInAndLeavingResumes()
    {
        // The byte counts percent washed while the label shows percent left, so 20 reads as 80%.
        // The screen writes its progress into this same array, which lets the test watch data[0]
        // directly.
        var data = new byte[] { 20 };
        var screen = (ShowerMinigame)_harness.OpenTask("ShowerMinigame", TaskTypes.Decontaminate, data)!;
        Assert.Equal(2.4f, screen.Timer, 4);
        Assert.Equal("80%", _harness.In(() => screen.PercentText!.Text));

        _harness.RunUntil(() => data[0] >= 55, 6.0, "the wash reaching 55 %");
        _harness.Press(Key.Escape);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the shower closing");
        var left = data[0];
        // Up to two percent of slack, since the wash may advance a little before the screen has
        // gone.
        Assert.InRange(left, 55, 57);

        var again = Reopen<ShowerMinigame>();
        Assert.Equal($"{100 - left}%", _harness.In(() => again.PercentText!.Text));
        _harness.RunUntil(() => Task.NextStepCalls > 0, 6.0, "the wash finishing");
        Assert.Equal("0%", _harness.In(() => again.PercentText!.Text));
        // Runs on after the finish to show that the step is counted once and the screen closes by
        // itself.
        _harness.RunFor(1.0);
        Assert.Equal(1, Task.NextStepCalls);
        Assert.Null(_harness.Screen);
    }

    /// <summary>
    /// Opens a screen for the task already in the harness, with no console. The cast fails the test
    /// if the opener returns another kind of screen.
    /// </summary>
    private T Reopen<T>()
        where T : Minigame =>
        (T)_harness.In(() => MinigameOpener.OpenForTask(Task, null))!;

    private string Status(WifiGame screen) => _harness.In(() => screen.StatusText!.Text);

    /// <summary>
    /// Presses a pad button before tilting the stick, holds the value for the given time, then
    /// centres it and runs one more frame so that later checks don't see a stick still tilted.
    /// </summary>
    private void PushRightStick(float value, double seconds)
    {
        _harness.PressButton(GamepadButton.North);
        _harness.Host.Input.SetAxis(0, GamepadAxis.RightY, value);
        _harness.RunFor(seconds);
        _harness.Host.Input.SetAxis(0, GamepadAxis.RightY, 0f);
        _harness.Step();
    }
}
