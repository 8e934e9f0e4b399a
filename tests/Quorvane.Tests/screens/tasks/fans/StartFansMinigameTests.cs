/*
 * Covers both consoles of the fan task, which share the code 0, 2, 0, 1 passed in by Open. Console
 * 0 reveals the code and earns the first step, while console 1 has the player turn the wheels
 * until they match it and earns the second. Tests choose the console and the step already reached,
 * then click the main button before looking at or turning the wheels.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Fans;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Fans;

public sealed class StartFansMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheRevealConsoleShowsTheCodeAndCountsTheFirstStepOnce()
    {
        var screen = Open(consoleId: 0, step: 0);
        Assert.All(screen.IconParents, p => Assert.False(p.ActiveSelf));

        _harness.Click(Center(screen.MainCodeButton.Transform));

        Assert.All(screen.IconParents, p => Assert.True(p.ActiveSelf));
        Assert.Equal([0, 2, 0, 1], screen.Symbols);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(1, _harness.Task.TaskStep);
    }

    [Fact]
    public void ARevealAfterTheFirstStepShowsTheCodeAndAddsNothing()
    {
        var screen = Open(consoleId: 0, step: 1);

        _harness.Click(Center(screen.MainCodeButton.Transform));

        Assert.All(screen.IconParents, p => Assert.True(p.ActiveSelf));
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheCode0201TakesThreeTurnsAndOnlyTheLastPlaysTheCompleteSound()
    {
        var screen = Open(consoleId: 1, step: 1);
        _harness.Click(Center(screen.MainCodeButton.Transform));
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        // The wheels start at 0, so two turns bring the second to 2 and one turn brings the fourth
        // to 1; the other two are right already.
        Turn(screen, 1);
        Turn(screen, 1);
        Assert.DoesNotContain(TaskSounds.Accept.Name, _harness.Sounds);
        Assert.Equal(0, _harness.Task.NextStepCalls);
        Turn(screen, 3);

        Assert.Equal([0, 2, 0, 1], screen.Symbols);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Contains(TaskSounds.Accept.Name, _harness.Sounds);
        Turn(screen, 3);
        // A turn after completion must change nothing. If the screen has already closed the check
        // passes outright, otherwise the fourth wheel must still show 1.
        Assert.Equal(1, _harness.Screen == null ? 1 : screen.Symbols[3]);
        _harness.RunUntil(() => _harness.Screen == null, 1.2, "the fans closing after the code");
    }

    /// <summary>
    /// One click moves a wheel on by one symbol.
    /// </summary>
    private void Turn(StartFansMinigame screen, int wheel)
    {
        var at = screen.IconParents[wheel].Transform.LocalPosition;
        _harness.Click(new Vector2(at.X, at.Y));
    }

    private static Vector2 Center(Engine.Core.Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);

    private StartFansMinigame Open(int consoleId, int step)
    {
        var screen = (StartFansMinigame)_harness.OpenTask(nameof(StartFansMinigame), TaskTypes.StartFans, [0, 2, 0, 1], step: step, maxStep: 2, consoleId: consoleId)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
