/*
 * Tests the garbage can that must be yanked off its stand, by mouse and by keyboard. Each test
 * builds its own harness, lets the can settle for 0.8 seconds, and then checks that the pull earns
 * one step.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Garbage;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Garbage;

public sealed class DuzezizGarbageGameTests
{
    /// <summary>
    /// Takes its rows from the blueprint list, so an added blueprint is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Consoles => [.. Enumerable.Range(0, DuzezizGarbageGame.GarbageBlueprints.Count)];

    [Theory]
    [MemberData(nameof(Consoles))]
    public void EveryConsolesCanRestsOnItsStandUntilTheHandleIsPulled(int console)
    {
        using var harness = new MinigameHarness();
        var screen = (DuzezizGarbageGame)harness.OpenTask(nameof(DuzezizGarbageGame), TaskTypes.EmptyGarbage, consoleId: console)!;
        harness.RunFor(0.8);

        Assert.False(screen.AmOpening);
        Assert.True(harness.In(() => screen.CanRests), "the can left its stand by itself");
        Assert.Equal(0, harness.Task!.NextStepCalls);

        // Subtracting the camera's position turns the handle's world position into the
        // view-relative point that the drag uses.
        var handle = harness.In(() =>
        {
            var at = screen.Can!.Handle!.Transform.Position;
            var cam = harness.Camera.Transform.Position;
            return new Vector2(at.X - cam.X, at.Y - cam.Y);
        });
        harness.Drag(handle + new Vector2(0f, -0.1f), handle + new Vector2(0.4f, 1.2f), frames: 10);

        Assert.Equal(1, harness.Task.NextStepCalls);
        harness.RunUntil(() => harness.Screen == null, 2.0, "the garbage screen closing");
        // Asked again after closing, since a can still in motion must not count twice.
        Assert.Equal(1, harness.Task.NextStepCalls);
    }

    [Fact]
    public void BothTriggersAndAFullPushOfTheStickYankTheCanOff()
    {
        using var harness = new MinigameHarness();
        var screen = (DuzezizGarbageGame)harness.OpenTask(nameof(DuzezizGarbageGame), TaskTypes.EmptyGarbage)!;
        harness.RunFor(0.8);

        // One trigger is not a grip.
        harness.Host.Input.Hold(Key.Z);
        harness.Host.Input.Hold(Key.W);
        harness.RunFor(0.3);
        Assert.Equal(0, harness.Task!.NextStepCalls);
        // The push ends before the second trigger goes down, so the next one starts with a full
        // grip. Z stays held throughout.
        harness.Host.Input.Release(Key.W);
        harness.Step();

        harness.Host.Input.Hold(Key.C);
        harness.Step();
        Assert.True(screen.GrabbedHands.Visible);
        harness.Host.Input.Hold(Key.W);
        harness.RunFor(0.3);

        Assert.Equal(1, harness.Task.NextStepCalls);
    }
}
