/*
 * Pins down how a Minigame lives on a running engine: the opening slide, the waiting and closing
 * states, forced closing, sounds and input setup. It also covers the demo screen under mouse,
 * keyboard and gamepad, the containers that show one stage of several, and the openings that must
 * be refused. Tests touch engine objects inside the harness's In, move time on with Step, RunFor
 * or RunUntil, and then read the screen's state and the harness's counters. Registered screens
 * open through the harness, while Open builds a bare screen directly when only the base behaviour
 * matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks;

public sealed class MinigameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own world
    /// and its counters start afresh; Dispose ends that world afterwards.
    /// </summary>
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheSlideStartsEightBelowAndSettlesOnTheFrame()
    {
        var screen = _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan)!;

        // Read before any frame has run, so this is the slide's starting point. Four frames later
        // the screen is still on its way or just there, and after eight it must sit exactly on the
        // frame.
        Assert.Equal(new Vector3(0f, -8f, Minigame.Depth), screen.Transform.LocalPosition);
        Assert.True(screen.AmOpening);
        Assert.Same(_harness.Camera.Transform, screen.Transform.Parent);
        _harness.Step(4);
        Assert.InRange(screen.Transform.LocalPosition.Y, -8f, 0f);
        _harness.Step(4);
        Assert.Equal(new Vector3(0f, 0f, Minigame.Depth), screen.Transform.LocalPosition);
        Assert.False(screen.AmOpening);
        Assert.Equal(1, _harness.Controls.MapCloses);
    }

    [Fact]
    public void EscapeDuringTheCloseDelayClosesAtOnceAndTheDelayedCloseDestroys()
    {
        var screen = Open<CountingScreen>();
        _harness.RunFor(0.5);
        // The delay is 0.75 s and Escape comes 0.6 s into it, so at most 0.15 s of the wait is
        // left when the closing slide begins.
        _harness.In(() => screen.StartCoroutine(screen.CoStartClose(0.75f)));
        Assert.Equal(Minigame.CloseState.Waiting, screen.AmClosing);
        _harness.RunFor(0.6);

        _harness.Press(Key.Escape);
        Assert.Equal(Minigame.CloseState.Closing, screen.AmClosing);
        Assert.Equal(1, screen.Closes);
        Assert.True(EngineObject.Exists(screen));

        // The delay ends before the 0.25 s slide would, and its close cuts the slide short.
        _harness.RunUntil(() => !EngineObject.Exists(screen), 0.2, "the delayed close destroying the screen");
        // Escape made the first call and the end of the delay the second; a close that arrives
        // while the screen is already closing destroys it.
        Assert.Equal(2, screen.Closes);
    }

    [Fact]
    public void TheDelayedCloseRunsTheFullCloseWhenNothingInterrupts()
    {
        var screen = Open<CountingScreen>();
        _harness.In(() => screen.StartCoroutine(screen.CoStartClose(0.5f)));
        _harness.RunFor(0.6);
        // At 0.6 s the 0.5 s delay is over and Close has run, but the slide it started is still
        // moving, so the object exists. By 0.9 s the slide has ended and removed the screen
        // without calling Close again.
        Assert.Equal(1, screen.Closes);
        Assert.True(EngineObject.Exists(screen));
        _harness.RunFor(0.3);
        Assert.False(EngineObject.Exists(screen));
        Assert.Equal(1, screen.Closes);
    }

    [Fact]
    public void ADoubleCloseWhileOpeningRemovesTheScreenInThatFrame()
    {
        var screen = Open<CountingScreen>();
        // One frame is far too short for the slide, so both closes below land while the screen is
        // still opening.
        _harness.Step();
        Assert.True(screen.AmOpening);

        _harness.In(() =>
        {
            Minigame.Instance!.Close();
            // The null check lets the second call pass if the first has already cleared the
            // current screen.
            Minigame.Instance?.Close();
        });

        Assert.False(EngineObject.Exists(screen));
        Assert.Null(_harness.Screen);
    }

    /// <summary>
    /// A screen puts its own clean-up in its Close override, so a forced close has to go through
    /// that override before it destroys the object, here within a single call and with no slide.
    /// </summary>
    [Fact]
    public void ForceCloseRunsTheScreensOwnCloseFirst()
    {
        var screen = Open<CountingScreen>();
        _harness.In(screen.ForceClose);
        Assert.Equal(1, screen.Closes);
        Assert.False(EngineObject.Exists(screen));
    }

    [Fact]
    public void WithNoTransitionAScreenShowsAndVanishesInTheFramesOfBeginAndClose()
    {
        var screen = Open<CountingScreen>(TransitionType.None);
        Assert.False(screen.AmOpening);
        // Open places the root on the frame before Begin, so without a transition Begin must leave
        // it there rather than start it eight below.
        Assert.Equal(new Vector3(0f, 0f, Minigame.Depth), screen.Transform.LocalPosition);

        _harness.In(screen.Close);
        Assert.False(EngineObject.Exists(screen));
    }

    [Fact]
    public void SuccessTwiceClosesOnce()
    {
        var screen = Open<CountingScreen>();
        _harness.In(() =>
        {
            // Both delays run out at about the same time. If each called Close the count would be
            // 2, and the second call would cut the slide short; the second request must therefore
            // come to nothing.
            screen.StartCoroutine(screen.CoStartClose(0.2f));
            screen.StartCoroutine(screen.CoStartClose(0.2f));
        });

        _harness.RunFor(1.0);
        Assert.False(EngineObject.Exists(screen));
        Assert.Equal(1, screen.Closes);
    }

    [Fact]
    public void TheDemoScreenCompletesItsStepOnAClickAndClosesAfterTheDelay()
    {
        // With two steps in the task, completing one leaves the task itself unfinished, so the
        // screen's closing is due to the step alone.
        _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan, maxStep: 2);
        _harness.RunFor(0.3);

        // The point is where the button rests once the slide is over, which is why 0.3 s pass
        // first; a click during the slide could miss it.
        _harness.Click(new Vector2(0f, -1.8f));

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(Minigame.CloseState.Waiting, _harness.Screen!.AmClosing);
        _harness.RunFor(1.1);
        Assert.Null(_harness.Screen);
        Assert.Equal(1, _harness.Controls.CursorHides);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Return)]
    public void TheDemoScreenCompletesFromTheKeyboard(Key key)
    {
        _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan, maxStep: 2);
        _harness.RunFor(0.3);

        // The second press arrives while the screen waits to close and must not complete another
        // step.
        _harness.Press(key);
        _harness.Press(key);

        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheDemoScreenCompletesFromTheGamepad()
    {
        _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan, maxStep: 2);
        _harness.RunFor(0.3);

        _harness.PressButton(GamepadButton.South);

        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheDemoScreenClosesFromTheGamepadsCancelAndFromItsCloseButton()
    {
        _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan);
        _harness.RunFor(0.3);
        _harness.PressButton(GamepadButton.East);
        // Cancelling goes straight to Closing, without the Waiting state that follows a completed
        // step.
        Assert.Equal(Minigame.CloseState.Closing, _harness.Screen!.AmClosing);
        _harness.RunFor(0.3);
        Assert.Null(_harness.Screen);

        // The gamepad was the last device used, so the control type is put back to Keyboard before
        // the mouse clicks.
        _harness.In(() => Quorvane.Ui.Input.ActiveInputManager.CurrentControlType = Quorvane.Ui.Input.ActiveInputManager.InputType.Keyboard);
        var screen = (StepButtonMinigame)_harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan)!;
        _harness.RunFor(0.3);
        // The button's position is in world space and Click takes a point relative to the camera,
        // hence the subtraction. It is read after the slide because the button moves with its
        // screen.
        var corner = screen.CloseButton!.Transform.Position - _harness.Camera.Transform.Position;
        _harness.Click(new Vector2(corner.X, corner.Y));
        Assert.Equal(Minigame.CloseState.Closing, screen.AmClosing);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void ClickingBesideTheButtonDoesNothing()
    {
        _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan);
        _harness.RunFor(0.3);
        _harness.Click(new Vector2(3f, 1f));
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    /// <summary>
    /// The second and fourth rows set the byte and the step against each other: data [0, 1] at step
    /// 0 shows stage 1, and data [0, 0] at step 1 shows stage 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void RefuelOpensTheStageInItsSecondDataByte(byte stageByte, int step, int expected)
    {
        var container = (MultistageMinigame)_harness.OpenTask("MultistageMinigame", TaskTypes.FuelEngines, [0, stageByte], step, maxStep: 2)!;

        Assert.Same(container.Stages[expected], container.Stage);
        Assert.True(container.Stage!.GameObject.ActiveSelf);
        // The stage is a Minigame as well, but beginning it must not replace the container as the
        // current screen, or Escape and closing would act on the stage alone.
        Assert.Same(container, _harness.Screen);
        Assert.Null(container.Stage.Console);
    }

    [Fact]
    public void AFinishedStageClosesTheWholeContainer()
    {
        var container = (MultistageMinigame)_harness.OpenTask("MultistageMinigame", TaskTypes.FuelEngines, [0, 0])!;
        _harness.RunFor(0.3);
        // Holding C for 5.2 s is enough to finish stage 0. The step is counted while the key is
        // still down, and the count is read again after the closing to show that closing adds no
        // second one.
        _harness.Host.Input.Hold(Key.C);
        _harness.RunFor(5.2);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.Host.Input.Release(Key.C);
        _harness.RunUntil(() => !EngineObject.Exists(container), 1.5, "the container closing");
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        // Stage and container must both have given up their controller menus, or later input would
        // still be sent to a screen that is gone.
        Assert.Equal(0, _harness.In(() => Quorvane.Ui.Input.ControllerManager.Instance.OpenMenuCount));
    }

    [Theory]
    [InlineData(0, "DivertPowerMinigame")]
    [InlineData(1, "AcceptDivertPowerGame")]
    public void TheMetagameOpensTheScreenOfTheStepAndNeverStays(int step, string expected)
    {
        _harness.OpenTask("DivertPowerMetagame", TaskTypes.DivertPower, step: step, maxStep: 2);

        Assert.Equal(expected, _harness.Screen!.GameObject.Name);
        _harness.Step();
        Assert.Empty(_harness.In(() => _harness.World.FindObjectsOfType<DivertPowerMetagame>(includeInactive: true)));
        // The chosen screen hangs on the camera itself. As a child of the metagame it would be
        // destroyed along with it.
        Assert.Same(_harness.Camera.Transform, _harness.Screen!.Transform.Parent);
    }

    /// <summary>
    /// The first row uses a task that is no NormalPlayerTask, so its data is never set. In the
    /// second, byte 4 points past the last stage; in the third, the data has no second byte, which
    /// is reported as stage -1.
    /// </summary>
    [Theory]
    [InlineData(false, new byte[] { 0, 0 }, "it needs a task with steps")]
    [InlineData(true, new byte[] { 0, 4 }, "it has no stage 4")]
    [InlineData(true, new byte[] { 0 }, "it has no stage -1")]
    public void AContainerThatCannotShowItsTaskWarnsOpensNothingAndLeavesThePlayerFree(bool stepped, byte[] data, string reason)
    {
        var opened = _harness.In(() =>
        {
            PlayerTask task = stepped ? new GameObject("Task").AddComponent<RecordingTask>() : new GameObject("Task").AddComponent<PlainTask>();
            task.TaskType = TaskTypes.FuelEngines;
            task.MinigameName = "MultistageMinigame";
            if (task is NormalPlayerTask normal)
            {
                normal.Data = data;
            }

            return MinigameOpener.OpenForTask(task, null);
        });

        Assert.Null(opened);
        Assert.Null(_harness.Screen);
        Assert.Equal([$"Minigame: cannot open \"MultistageMinigame\": {reason}"], _harness.Warnings);
        Assert.Equal(0, _harness.Halts);
        // A frame passes before the search, so that a container whose destruction was put off to
        // the end of the frame is not taken for a leftover.
        _harness.Step();
        Assert.Empty(_harness.In(() => _harness.World.FindObjectsOfType<Minigame>(includeInactive: true)));
    }

    /// <summary>
    /// The demo screen is registered, so the refusal here is about the kind of screen and not about
    /// an unknown name.
    /// </summary>
    [Fact]
    public void ADoorConsoleWhoseScreenIsNoDoorPanelWarnsAndOpensNothing()
    {
        Assert.Null(_harness.OpenDoor(MinigameRegistry.DemoName));
        Assert.Equal(["Minigame: cannot open \"DemoMinigame\": it is no door panel"], _harness.Warnings);
        Assert.Equal(0, _harness.Halts);
    }

    [Fact]
    public void SetupInputAddsOneHandlerAndPutsTheGamepadInTaskMode()
    {
        var screen = _harness.OpenTask(MinigameRegistry.DemoName, TaskTypes.SubmitScan)!;
        _harness.In(() =>
        {
            Assert.Equal(Quorvane.Ui.Input.Gamepad.ConsoleJoystickMode.Task, Quorvane.Ui.Input.Gamepad.ConsoleJoystick.Mode);
            Assert.Equal(1, Quorvane.Ui.Input.SpecialInputHandler.DisableCursorCount);
            // Opening the screen has already set up its input, so this second call must reuse the
            // handler that is there instead of adding another.
            screen.SetupInput(disableCursor: true);
            Assert.Single(screen.GetComponentsInChildren<Quorvane.Ui.Input.SpecialInputHandler>(includeInactive: true));
        });

        _harness.In(screen.ForceClose);
        _harness.Step();
        _harness.In(() =>
        {
            Assert.Equal(Quorvane.Ui.Input.Gamepad.ConsoleJoystickMode.Menu, Quorvane.Ui.Input.Gamepad.ConsoleJoystick.Mode);
            Assert.Equal(0, Quorvane.Ui.Input.SpecialInputHandler.Count);
        });
    }

    /// <summary>
    /// Unlike the refuelling container, this one goes by the task's step: step 1 shows Stages[1]
    /// although the task is given no data.
    /// </summary>
    [Fact]
    public void TheAutoContainerShowsTheStageOfTheStepAndClosesWhenTheStageHasGone()
    {
        var container = _harness.In(() =>
        {
            var root = new GameObject("Auto");
            root.Transform.SetParent(_harness.Camera.Transform, worldPositionStays: false);
            var auto = root.AddComponent<AutoMultistageMinigame>();
            for (var i = 0; i < 2; i++)
            {
                var stage = new GameObject("Stage" + i);
                stage.Transform.SetParent(root.Transform, worldPositionStays: false);
                stage.SetActive(false);
                auto.Stages.Add(stage.AddComponent<CountingScreen>());
            }

            auto.Console = new GameObject("Console").AddComponent<Quorvane.Game.Ship.Objects.Consoles.Console>();
            var task = new GameObject("Task").AddComponent<RecordingTask>();
            task.MaxStep = 2;
            task.StepCounter = 1;
            // Begin comes last because it picks the stage and hands it the console, so the stages,
            // the console and the step must be in place before it.
            auto.Begin(task);
            return auto;
        });

        Assert.Same(container.Stages[1], container.Stage);
        Assert.False(container.Stages[0].GameObject.ActiveSelf);
        Assert.Same(container.Console, container.Stage!.Console);
        Assert.Same(container, _harness.Screen);

        _harness.In(() => EngineObject.Destroy(container.Stage.GameObject));
        // Nothing tells the container that its stage is gone; it has to notice during its own
        // frames and then start an ordinary closing slide.
        _harness.Step(2);
        Assert.Equal(Minigame.CloseState.Closing, container.AmClosing);
        _harness.RunFor(0.3);
        Assert.False(EngineObject.Exists(container));
    }

    [Fact]
    public void OpenAndCloseSoundsPlayOnceEach()
    {
        var open = new Engine.Audio.AudioClip("open", new float[100], 1000);
        var close = new Engine.Audio.AudioClip("close", new float[100], 1000);
        var screen = _harness.In(() =>
        {
            var root = new GameObject("Sounding");
            root.Transform.SetParent(_harness.Camera.Transform, worldPositionStays: false);
            var s = root.AddComponent<CountingScreen>();
            s.OpenSound = open;
            s.CloseSound = close;
            // Begin plays the opening sound, so both clips are assigned before it.
            s.Begin(null);
            return s;
        });
        _harness.RunFor(0.3);
        _harness.In(screen.Close);
        _harness.RunFor(0.3);

        Assert.Equal(["open", "close"], _harness.Sounds);
    }

    /// <summary>
    /// Builds a screen under the camera without the registry or the opener, and begins it with no
    /// task. The transition is set before Begin, which acts on it at once.
    /// </summary>
    private T Open<T>(TransitionType transition = TransitionType.SlideBottom)
        where T : Minigame, new() => _harness.In(() =>
        {
            var root = new GameObject(typeof(T).Name);
            root.Transform.SetParent(_harness.Camera.Transform, worldPositionStays: false);
            root.Transform.LocalPosition = new Vector3(0f, 0f, Minigame.Depth);
            var screen = root.AddComponent<T>();
            screen.TransType = transition;
            screen.Begin(null);
            return screen;
        });

    /// <summary>
    /// Counts the calls that reach Close, including one made on a screen already closing, which
    /// tells a single close from a repeated one even after the object is destroyed.
    /// </summary>
    private sealed class CountingScreen : Minigame
    {
        public int Closes { get; private set; }

        public override void Close()
        {
            Closes++;
            base.Close();
        }
    }

    /// <summary>
    /// Derives from PlayerTask directly and not from NormalPlayerTask, so it has neither data nor a
    /// step counter; that is what makes the container refuse it. The overrides only satisfy the
    /// base class.
    /// </summary>
    private sealed class PlainTask : PlayerTask
    {
        public override int TaskStep => 0;

        public override bool IsComplete => false;

        public override void Initialize()
        {
        }

        public override bool ValidConsole(Quorvane.Game.Ship.Objects.Consoles.Console console) => false;

        public override void Complete()
        {
        }

        public override void AppendTaskText(System.Text.StringBuilder builder)
        {
        }
    }
}
