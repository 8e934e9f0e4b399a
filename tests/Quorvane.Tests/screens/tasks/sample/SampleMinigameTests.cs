/*
 * Follows the sample inspection task through its states: PrepareSample raises the panel,
 * AwaitingStart waits for the button, Processing runs the task timer, and Selection asks for the
 * red tube. A wrong pick leads back to PrepareSample, and a right one advances the step or
 * completes the task. State and anomaly are held in the task's data bytes, so Open can start a
 * test in any state by writing them. The harness's task outlives the screen, which lets Reopen
 * continue from the same data and timer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Sample;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Minigames;
using States = Quorvane.Screens.Tasks.Sample.SampleMinigame.States;

namespace Quorvane.Tests.Screens.Tasks.Sample;

public sealed class SampleMinigameTests : IDisposable
{
    private static readonly Vector2 StartButton = new(2.85f, -2.2f);

    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The task exists only once Open has run, so this must not be read before then.
    /// </summary>
    private RecordingTask Task => _harness.Task!;

    [Fact]
    public void TheFirstOpeningRaisesThePanelThenOffersOnlyTheStart()
    {
        var screen = Open(States.PrepareSample);
        // After 0.4 s the panel is still on its way from -3.5 to -0.75, so the tube click that
        // follows falls in PrepareSample and must be ignored.
        _harness.RunFor(0.4);
        Assert.InRange(PanelY(screen), -3.5f, -0.76f);
        Assert.Equal(States.PrepareSample, screen.State);
        _harness.Click(TubeButton(2));
        _harness.RunFor(0.5);

        Assert.Equal(States.AwaitingStart, screen.State);
        Assert.Equal(-0.75f, PanelY(screen), 4);
        Assert.StartsWith("Press to start", Lower(screen), StringComparison.Ordinal);
        Assert.EndsWith(" -->", Lower(screen), StringComparison.Ordinal);
        Assert.Equal(TimerState.NotStarted, Task.TimerStarted);

        _harness.Click(TubeButton(2));
        Assert.Equal(States.AwaitingStart, screen.State);
        Assert.Equal(0, Task.NextStepCalls);
    }

    [Fact]
    public void StartingFillsTheTubesLowersThePanelAndRunsTheTaskTimer()
    {
        var screen = Open(States.AwaitingStart);
        _harness.RunFor(0.3);
        _harness.Click(StartButton);

        Assert.Equal(States.Processing, screen.State);
        Assert.Equal(TimerState.Started, Task.TimerStarted);
        // The filling and the panel's descent must both be over after 3.5 s. The timer started at
        // 15 with the click, which leaves about 11.5, give or take a tenth.
        _harness.RunFor(3.5);
        Assert.Equal(-3.5f, PanelY(screen), 4);
        Assert.All(screen.Tubes, t => Assert.Equal(SampleMinigame.TubeBlue, t.Color));
        Assert.Equal(-1.25f, _harness.In(() => screen.Dropper!.LocalPosition.X), 4);
        Assert.StartsWith("ETA:", _harness.In(() => screen.UpperText!.Text), StringComparison.Ordinal);
        Assert.InRange(Task.TaskTimer, 15f - 3.6f, 15f - 3.4f);
    }

    [Fact]
    public void AReopenAfterTheAnalysisShowsProcessingForOneFixedStepThenANewAnomaly()
    {
        var screen = Open(States.AwaitingStart, anomaly: 4);
        _harness.RunFor(0.3);
        _harness.Click(StartButton);
        _harness.RunFor(1.0);
        _harness.Press(Key.Escape);
        // Sixteen seconds exceed the 15 s analysis, so the timer has to finish with no screen
        // open. The stored state stays at Processing, because moving on to Selection is left to
        // the next opening.
        _harness.RunFor(16.0);
        Assert.Null(_harness.Screen);
        Assert.Equal(TimerState.Finished, Task.TimerStarted);
        Assert.Equal((byte)States.Processing, Task.Data[0]);

        var reopened = Reopen();
        Assert.Equal(States.Processing, reopened.State);
        Assert.Equal(-3.5f, PanelY(reopened), 4);
        // One step is enough to see the finished timer, enter Selection and colour a tube. The
        // index is read back from the screen, as the 4 given at the start need not be the one
        // drawn.
        _harness.Step();

        Assert.Equal(States.Selection, reopened.State);
        Assert.Equal(SampleMinigame.TubeRed, reopened.Tubes[reopened.AnomalyId].Color);
        Assert.Single(reopened.Tubes, t => t.Color == SampleMinigame.TubeRed);
        _harness.RunFor(0.8);
        Assert.Equal(-0.75f, PanelY(reopened), 4);
    }

    [Fact]
    public void AReopenDuringTheAnalysisShowsBlueTubesThePanelDownAndTheCountdown()
    {
        var screen = Open(States.Processing, anomaly: 0, timer: 10f);
        _harness.Step();

        Assert.All(screen.Tubes, t => Assert.Equal(SampleMinigame.TubeBlue, t.Color));
        Assert.Equal(-3.5f, PanelY(screen), 4);
        Assert.Contains(Lower(screen), new[] { "Take a break", "Grab a coffee", "No need to wait", "Go do something else" });
        var eta = _harness.In(() => screen.UpperText!.Text);
        Assert.StartsWith("ETA: ", eta, StringComparison.Ordinal);
        // The number starts after the five characters of "ETA: ". One frame has passed since the
        // timer was set to 10, so it may be slightly lower.
        Assert.InRange(float.Parse(eta[5..], System.Globalization.CultureInfo.InvariantCulture), 9.8f, 10f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void AReopenInSelectionShowsTheSameRedTube(byte anomaly)
    {
        // No frame runs before the checks, so the colours and the panel height have to be right as
        // soon as the screen opens.
        var screen = Open(States.Selection, anomaly);

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(i == anomaly ? SampleMinigame.TubeRed : SampleMinigame.TubeBlue, screen.Tubes[i].Color);
        }

        Assert.Equal(-0.75f, PanelY(screen), 4);
        Assert.Equal("Select the anomaly.", Lower(screen));
    }

    [Fact]
    public void AWrongPickFlashesTwiceLeavesTheStepAndReturnsToTheStart()
    {
        var screen = Open(States.Selection, anomaly: 1);
        _harness.RunFor(0.3);
        _harness.Click(TubeButton(3));
        Assert.Equal(States.PrepareSample, screen.State);

        var colours = new List<Engine.Drawing.Color>();
        for (var i = 0; i < 30; i++)
        {
            // Button 0 is watched although button 3 was clicked, so the flash has to reach more
            // than the picked button. Sampling before the step makes the first entry the colour
            // straight after the click.
            colours.Add(_harness.In(() => screen.Buttons[0].GetComponent<Engine.Drawing.ShapeRenderer>()!.Color));
            _harness.Step();
        }

        // Red, white, red, white, 0.25 s each (and a frame): both flashes come within 0.75 s, and white follows.
        var flashes = (colours[0] == SampleMinigame.TubeRed ? 1 : 0) + colours.Zip(colours.Skip(1)).Count(p => p.First != SampleMinigame.TubeRed && p.Second == SampleMinigame.TubeRed);
        Assert.Equal(2, flashes);
        Assert.Equal(SampleMinigame.TubeRed, colours[22]);
        Assert.True(colours[^1] != SampleMinigame.TubeRed, string.Join(",", colours.Select(c => c == SampleMinigame.TubeRed ? "R" : "w")));
        Assert.Equal(2, colours.Zip(colours.Skip(1)).Count(p => p.First == SampleMinigame.TubeRed && p.Second != SampleMinigame.TubeRed));
        Assert.Equal(0, Task.NextStepCalls);
        _harness.RunFor(1.8);
        Assert.Equal(States.AwaitingStart, screen.State);
        // The anomaly survives a wrong pick, so the next round has the same answer.
        Assert.Equal(1, screen.AnomalyId);
    }

    /// <summary>
    /// What is left is `maxStep` minus the advanced step: 0 of 2 and 1 of 3 both leave one, while 1
    /// of 2 leaves none and completes the task.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "More 1", States.AwaitingStart)]
    [InlineData(1, 3, "More 1", States.AwaitingStart)]
    [InlineData(1, 2, "Complete", States.Complete)]
    public void ARightPickAdvancesAndSaysWhatIsLeft(int step, int maxStep, string said, States after)
    {
        var screen = Open(States.Selection, anomaly: 3, step: step, maxStep: maxStep);
        _harness.RunFor(0.3);
        _harness.Click(TubeButton(3));

        Assert.Equal(1, Task.NextStepCalls);
        Assert.Equal(step + 1, Task.TaskStep);
        Assert.Equal(said, Lower(screen));
        if (after == States.Complete)
        {
            Assert.Equal(States.Complete, screen.State);
            // The test still holds a reference after the screen is destroyed, so closing is
            // detected by asking the engine whether the object exists.
            _harness.RunUntil(() => !EngineObject.Exists(screen), 1.3, "the finished screen closing");
        }
        else
        {
            _harness.RunFor(1.7);
            Assert.Equal(after, screen.State);
        }
    }

    [Fact]
    public void TheStickMovesTheMarkerOneButtonAtATimeAndConfirmPicks()
    {
        var screen = Open(States.Selection, anomaly: 4);
        _harness.RunFor(0.3);
        _harness.Host.Input.Hold(Key.D);
        _harness.Step();
        // The first frame moves from the middle button, 2, to 3. The repeat has not come after 0.2
        // s but has by 0.4 s, and another second does not push the marker beyond button 4.
        Assert.Equal(3, screen.WhichButtonSelected);
        _harness.RunFor(0.2);
        Assert.Equal(3, screen.WhichButtonSelected);
        _harness.RunFor(0.2);
        Assert.Equal(4, screen.WhichButtonSelected);
        _harness.RunFor(1.0);
        Assert.Equal(4, screen.WhichButtonSelected);
        _harness.Host.Input.Release(Key.D);
        _harness.Step();
        _harness.Host.Input.Hold(Key.A);
        _harness.Step();
        Assert.Equal(3, screen.WhichButtonSelected);
        _harness.Host.Input.Release(Key.A);
        _harness.Step();
        // A fresh press moves at once without waiting for the repeat delay. It also returns the
        // marker to the anomaly, so Space makes a right pick.
        _harness.Press(Key.D);
        Assert.Equal(4, screen.WhichButtonSelected);

        _harness.Press(Key.Space);
        Assert.Equal(1, Task.NextStepCalls);
    }

    /// <summary>
    /// Tubes are 0.625 apart and centred on the screen: tube 0 is at -1.25, tube 2 at 0 and tube 4
    /// at 1.25.
    /// </summary>
    private static Vector2 TubeButton(int i) => new(-1.25f + (i * 0.625f), -2.2f);

    private SampleMinigame Open(States state, byte anomaly = 0, float timer = 0f, int step = 0, int maxStep = 2)
    {
        var screen = (SampleMinigame)_harness.OpenTask("SampleMinigame", TaskTypes.InspectSample, [(byte)state, anomaly], step, maxStep)!;
        // The timer can be set only after opening, when the task exists. Zero leaves it as it was,
        // and no frame runs here, so callers see the screen before its first step.
        if (timer > 0f)
        {
            Task.TaskTimer = timer;
            Task.TimerStarted = TimerState.Started;
        }

        return screen;
    }

    private SampleMinigame Reopen() => (SampleMinigame)_harness.In(() => MinigameOpener.OpenForTask(Task, null))!;

    /// <summary>
    /// The 0.6 offset turns the local position into the heights used in the checks: -0.15 becomes
    /// -0.75 when raised and -2.9 becomes -3.5 when lowered.
    /// </summary>
    private float PanelY(SampleMinigame screen) => _harness.In(() => screen.CenterPanel!.LocalPosition.Y - 0.6f);

    private string Lower(SampleMinigame screen) => _harness.In(() => screen.LowerText!.Text);
}
