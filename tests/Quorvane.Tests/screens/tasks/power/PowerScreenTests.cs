/*
 * Checks three power minigames: pushing one live slider to divert power, throwing the accept
 * switch by click or stick, and pulling breaker levers in the task's order. The divert and accept
 * tests build a DivertPowerTask by hand and open it through MinigameOpener, keeping it in a field
 * so its step can be read. The lever tests open through the harness and read the harness's task
 * instead. Objects are created and static input state is set inside the harness's In call, and
 * frames are run afterwards so the game can respond.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Power;
using Quorvane.Game.Ship.Variants;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks.Power;

public sealed class PowerScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    /// <summary>
    /// Set by Open and OpenAccept, and null until one of them runs. A second opening replaces it,
    /// so assertions about an earlier task must come first.
    /// </summary>
    private DivertPowerTask? _task;

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Covers both ends of each half: sliders 0 and 3 answer to the left stick, 4 and 7 to the
    /// right. Reactor has no slider, which gives -1 and the left stick's action.
    /// </summary>
    [Theory]
    [InlineData(SystemTypes.LowerEngine, 0, InputConsts.Action.TaskLVertical)]
    [InlineData(SystemTypes.Shields, 3, InputConsts.Action.TaskLVertical)]
    [InlineData(SystemTypes.Nav, 4, InputConsts.Action.TaskRVertical)]
    [InlineData(SystemTypes.Security, 7, InputConsts.Action.TaskRVertical)]
    [InlineData(SystemTypes.Reactor, -1, InputConsts.Action.TaskLVertical)]
    public void TheTargetSystemPicksTheLiveSliderAndItsStick(SystemTypes target, int slider, int action)
    {
        var game = OpenDivert(target);

        Assert.Equal(slider, game.SliderId);
        Assert.Equal(action, game.InputJoystick);
        for (var i = 0; i < 8; i++)
        {
            var color = game.Sliders[i].GetComponent<Engine.Drawing.ShapeRenderer>()!.Color;
            // Only the live slider may differ from grey. With -1 no index matches, so all eight
            // must be grey.
            Assert.Equal(i == slider, color != DivertPowerMinigame.Grey);
        }
    }

    [Fact]
    public void TheLiveSliderPushedToTheTopDivertsThePowerAndTheOthersNeverMove()
    {
        var game = OpenDivert(SystemTypes.Nav);
        var before = Heights(game);
        _harness.RunFor(0.5);

        // Every wire starts dry: all knobs rest at the bottom, so every level reads 0.
        Assert.All(game.GaugeValues, v => Assert.Equal(0f, v));
        Assert.All(game.Wires, w => Assert.Equal(0f, w.Color.A));

        var knob = game.Sliders[4].Transform.Position;
        // A push of 1.94 units stops just short of the top and must not count.
        _harness.Drag(new Vector2(knob.X, knob.Y), new Vector2(knob.X, knob.Y + 1.94f), frames: 8);
        _harness.Step(2);
        Assert.Equal(0, _task!.TaskStep);

        // The knob's position is read again because the first drag may have changed it, and the
        // next one must start on the knob.
        knob = game.Sliders[4].Transform.Position;
        _harness.Drag(new Vector2(knob.X, knob.Y), new Vector2(knob.X, knob.Y + 2f), frames: 8);
        _harness.Step(2);
        Assert.Equal(1, _task.TaskStep);
        // Success clears the live slider, so nothing is left to drag while the screen waits to
        // close.
        Assert.Equal(-1, game.SliderId);
        Assert.Equal(Minigame.CloseState.Waiting, game.AmClosing);

        var after = Heights(game);
        for (var i = 0; i < 8; i++)
        {
            if (i != 4)
            {
                // Exact equality is meant here: the other knobs must not shift even slightly.
                Assert.Equal(before[i], after[i]);
                Assert.Equal(0f, game.Wires[i].Color.A);
            }
        }

        Assert.Equal(1f, game.Wires[4].Color.A);
        Assert.True(game.GaugeValues[4] > 1f);
    }

    [Fact]
    public void TheStickSucceedsOnlyWhenLetGoNearTheTopAndATargetOutsideTheEightTakesNoInput()
    {
        var game = OpenDivert(SystemTypes.Comms);
        _harness.Host.Input.Hold(Key.I);
        _harness.RunFor(1.2);
        // The key has been held long enough to bring the slider up, yet the step waits for the
        // release.
        Assert.Equal(0, _task!.TaskStep);
        _harness.Host.Input.Release(Key.I);
        _harness.Step(2);
        Assert.Equal(1, _task.TaskStep);

        // A separate harness keeps the second game's input and time apart from the first. Opening
        // it overwrites the task field, which is why the Comms assertions are finished by now.
        using var other = new MinigameHarness();
        var dead = Open(other, SystemTypes.Reactor);
        var heights = Heights(dead);
        // Pushes both sticks up, so the result does not depend on which one the game listens to.
        other.Host.Input.Hold(Key.W);
        other.Host.Input.Hold(Key.I);
        other.RunFor(1.5);
        Assert.Equal(heights, Heights(dead));
        Assert.Equal(-1, dead.SliderId);
    }

    [Fact]
    public void TheAcceptSwitchThrowsOnceOnAClick()
    {
        var game = OpenAccept();
        _harness.Click(Vector2.Zero);
        // The second click must do nothing. The task starts this stage at step 1, so a switch that
        // counted twice would show 3 instead of 2.
        _harness.Click(Vector2.Zero);
        _harness.RunFor(0.4);

        Assert.True(game.Done);
        Assert.Equal(2, _task!.TaskStep);
        Assert.Equal(90f, game.Switch!.Transform.LocalRotation);
        Assert.All(game.RightWires, w => Assert.True(w.Visible));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FortyFiveDegreesOfUnbrokenStickTurningEitherWayThrowsTheSwitch(float direction)
    {
        var game = OpenAccept();

        // Turns 40 degrees in all, five short of the throw.
        foreach (var degrees in new[] { 0f, 20f, 40f })
        {
            StickAt(direction * degrees);
        }

        // A pause starts the count again.
        Stick(0f, 0f);
        Assert.Equal(0f, game.RotateAngle);
        // The first sample after the pause only sets the starting angle, so 40 to 80 adds 40
        // degrees. Had the earlier 40 been kept, the total of 80 would have thrown the switch.
        foreach (var degrees in new[] { 40f, 60f, 80f })
        {
            StickAt(direction * degrees);
        }

        Assert.False(game.Done);
        // 90 - 40 = 50 degrees without a break, which passes 45.
        StickAt(direction * 90f);
        Assert.True(game.Done);
        _harness.RunFor(0.4);
        Assert.Equal(2, _task!.TaskStep);
    }

    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 2, true)]
    public void OnlyTheBreakerNextInTheOrderCounts(int console, int step, bool counts)
    {
        // The index is the step and the value is the breaker due at that step. Step 0 wants
        // breaker 2, so breaker 0 fails there, while step 2 wants breaker 1.
        var data = new byte[] { 2, 0, 1, 3, 4, 5, 6 };
        var game = OpenLever(data, step, console);

        PullDown(game);

        // The screen closes after a wrong breaker too, so closing says nothing about success; the
        // step count does.
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the breaker screen closing");
        Assert.Equal(counts ? 1 : 0, _harness.Task!.NextStepCalls);
        Assert.Equal(step + (counts ? 1 : 0), _harness.Task.TaskStep);
    }

    [Fact]
    public void ABreakerMissingFromTheOrderRefusesToOpenWithOneWarning()
    {
        // Breaker 9 appears nowhere in the order. Opening must return null and leave no screen,
        // with one warning and no halt.
        var opened = _harness.OpenTask("ElecLeverGame", TaskTypes.ResetBreakers, [2, 0, 1, 3, 4, 5, 6], maxStep: 7, consoleId: 9);

        Assert.Null(opened);
        Assert.Null(_harness.Screen);
        Assert.Equal(["Minigame: cannot open \"ElecLeverGame\": breaker 9 is not in the task's order"], _harness.Warnings);
        Assert.Equal(0, _harness.Halts);
    }

    [Theory]
    [InlineData(0.71f, false)]
    [InlineData(0.69f, true)]
    public void ALeverLetGoAboveSeventyPercentSpringsBackAndBelowIsJudged(float fraction, bool thrown)
    {
        var data = new byte[] { 0, 1, 2, 3, 4, 5, 6 };
        var game = OpenLever(data, 0, 0);

        // The pointer drives the upper half of the travel: fraction = 0.5 + half the pointer's place.
        var pointerY = ElecLeverGame.HandleRange.Lerp((fraction - 0.5f) * 2f);
        _harness.Drag(new Vector2(0f, ElecLeverGame.HandleRange.Max), new Vector2(0f, pointerY), frames: 8);
        _harness.Step(2);

        Assert.Equal(thrown, game.Finished);
        if (!thrown)
        {
            // A lever let go too early returns to the top, where the fraction is 1, and the step
            // is not counted.
            Assert.Equal(1f, game.Fraction, 3);
            Assert.Equal(0, _harness.Task!.NextStepCalls);
        }
    }

    [Fact]
    public void OneStickAloneStopsTheLeverAtNinetyPercentAndBothThrowIt()
    {
        var data = new byte[] { 0, 1, 2, 3, 4, 5, 6 };
        var game = OpenLever(data, 0, 0);

        _harness.Host.Input.Hold(Key.S);
        _harness.RunFor(1.0);
        Assert.Equal(0.9f, game.Fraction, 3);
        Assert.False(game.Finished);

        // S is still held, so from here both sticks pull and the lever can pass 0.9.
        _harness.Host.Input.Hold(Key.K);
        _harness.RunFor(1.0);
        Assert.True(game.Finished);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }

    private DivertPowerMinigame OpenDivert(SystemTypes target) => Open(_harness, target);

    /// <summary>
    /// Takes the harness as a parameter so that a test can run a second game beside the shared one.
    /// The task is new and at step 0, which opens the slider stage.
    /// </summary>
    private DivertPowerMinigame Open(MinigameHarness harness, SystemTypes target)
    {
        var game = harness.In(() =>
        {
            _task = new GameObject("Divert").AddComponent<DivertPowerTask>();
            _task.TaskType = TaskTypes.DivertPower;
            _task.MinigameName = "DivertPowerMetagame";
            _task.TargetSystem = target;
            _task.MaxStep = 2;
            // An empty array is enough, since the target is set directly on the task.
            _task.Data = [];
            return (DivertPowerMinigame)MinigameOpener.OpenForTask(_task, new GameObject("Console").AddComponent<TaskConsole>())!;
        });
        harness.RunFor(0.3);
        return game;
    }

    private AcceptDivertPowerGame OpenAccept()
    {
        var game = _harness.In(() =>
        {
            _task = new GameObject("Divert").AddComponent<DivertPowerTask>();
            _task.TaskType = TaskTypes.DivertPower;
            _task.MinigameName = "DivertPowerMetagame";
            _task.TargetSystem = SystemTypes.Nav;
            _task.MaxStep = 3;
            _task.Data = [];
            // Moves the task to step 1 before opening. The minigame name is the same as for the
            // slider stage, so the step decides that the accept screen opens.
            _task.NextStep();
            return (AcceptDivertPowerGame)MinigameOpener.OpenForTask(_task, new GameObject("Console").AddComponent<TaskConsole>())!;
        });
        _harness.RunFor(0.3);
        return game;
    }

    /// <summary>
    /// The console number is the breaker being pulled, and step is how many breakers count as
    /// already done.
    /// </summary>
    private ElecLeverGame OpenLever(byte[] data, int step, int console)
    {
        var game = (ElecLeverGame)_harness.OpenTask("ElecLeverGame", TaskTypes.ResetBreakers, data, step, maxStep: 7, consoleId: console)!;
        _harness.RunFor(0.3);
        return game;
    }

    private void PullDown(ElecLeverGame game) =>
        _harness.Drag(new Vector2(0f, ElecLeverGame.HandleRange.Max), new Vector2(0f, ElecLeverGame.HandleRange.Min), frames: 8);

    /// <summary>
    /// Copies the heights into a new array, so a snapshot taken before a move can be compared with
    /// one taken after.
    /// </summary>
    private static float[] Heights(DivertPowerMinigame game) => [.. game.Sliders.Select(s => s.Transform.LocalPosition.Y)];

    /// <summary>
    /// Places the stick at full tilt on a circle: 0 degrees is (1, 0), 90 is (0, 1) and -90 is (0,
    /// -1).
    /// </summary>
    private void StickAt(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        Stick(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Runs one frame for each call, so the game sees every angle as a separate sample. The control
    /// type and gamepad are set each time, so a test can call this without any setup.
    /// </summary>
    private void Stick(float x, float y)
    {
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, x);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, y);
        _harness.Step();
    }
}
