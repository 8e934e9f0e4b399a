/*
 * Checks the drill repair screen, where each of four buttons takes four presses before it
 * disappears and finishing all of them completes the step. Presses arrive as mouse clicks, mapped
 * actions or gamepad shoulders, and States holds the number of presses per button. A gamepad press
 * also locks input to its button for a quarter second, so the order and timing of presses matter
 * in the tests.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Drill;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Drill;

public sealed class DrillMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void FourPressesHideAButtonAndAFifthDoesNothing()
    {
        var screen = Open();
        var at = screen.Buttons[2].Transform.LocalPosition;
        var scales = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            _harness.Click(new Vector2(at.X, at.Y));
            scales.Add(screen.Buttons[2].Transform.LocalScale.X);
        }

        // Each press takes off an eighth: 1 - 4 * 0.125 = 0.5. Eighths are exact in binary, so the
        // floats can be compared directly.
        Assert.Equal([0.875f, 0.75f, 0.625f, 0.5f], scales);
        Assert.False(screen.Buttons[2].GameObject.ActiveSelf);
        _harness.Click(new Vector2(at.X, at.Y));
        Assert.Equal(4, screen.States[2]);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    /// <summary>
    /// Buttons 2 and 3 are the right and left trigger, in that order. The sum of 1 in the test
    /// rules out a press landing on a second button as well.
    /// </summary>
    [Theory]
    [InlineData(InputConsts.Action.TaskLB, 0)]
    [InlineData(InputConsts.Action.TaskRB, 1)]
    [InlineData(InputConsts.Action.TaskRT, 2)]
    [InlineData(InputConsts.Action.TaskLT, 3)]
    public void EachShoulderAndTriggerPressesItsButton(int action, int button)
    {
        var screen = Open();

        _harness.PressAction(action);

        Assert.Equal(1, screen.States[button]);
        Assert.Equal(1, screen.States.Sum());
    }

    [Fact]
    public void AfterAGamepadPressOnlyThatButtonAnswersForAQuarterSecond()
    {
        var screen = Open();
        _harness.PressButton(GamepadButton.LeftShoulder);
        _harness.Step();
        _harness.PressButton(GamepadButton.RightShoulder);
        // The right shoulder came within the quarter second and is dropped, not queued.
        Assert.Equal([1, 0, 0, 0], screen.States);

        _harness.PressButton(GamepadButton.LeftShoulder);
        _harness.Step();
        Assert.Equal([2, 0, 0, 0], screen.States);
        // 0.3 s outlasts the lock, so the other button counts again.
        _harness.RunFor(0.3);
        _harness.PressButton(GamepadButton.RightShoulder);
        Assert.Equal([2, 1, 0, 0], screen.States);
    }

    [Fact]
    public void FinishingAButtonFreesTheLockAndAllFourFinishTheStep()
    {
        var screen = Open();
        for (var i = 0; i < 4; i++)
        {
            _harness.PressButton(GamepadButton.LeftShoulder);
            _harness.Step();
        }

        // The fourth press finishes button 0 and resets the lock to -1, so the right shoulder
        // presses can follow without a wait.
        Assert.Equal(-1, screen.PrevFixedButton);
        foreach (var button in new[] { GamepadButton.RightShoulder, GamepadButton.RightShoulder, GamepadButton.RightShoulder, GamepadButton.RightShoulder })
        {
            _harness.PressButton(button);
            _harness.Step();
        }

        var third = screen.Buttons[2].Transform.LocalPosition;
        var fourth = screen.Buttons[3].Transform.LocalPosition;
        // The clicks below alternate between two buttons with no pause, which the lock would
        // refuse after gamepad presses.
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard);
        for (var i = 0; i < 4; i++)
        {
            _harness.Click(new Vector2(third.X, third.Y));
            _harness.Click(new Vector2(fourth.X, fourth.Y));
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(Engine.Drawing.Color.Green, screen.StatusText.Color);
        _harness.RunUntil(() => _harness.Screen == null, 1.2, "the drill closing");
    }

    private DrillMinigame Open()
    {
        var screen = (DrillMinigame)_harness.OpenTask(nameof(DrillMinigame), TaskTypes.RepairDrill)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
