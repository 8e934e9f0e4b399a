/*
 * Exercises the garbage chute: which objects fill it, how they are shaded, and how the lever opens
 * and closes the floor. Open starts a chosen task type and step, and Pull works the lever with the
 * mouse for a given time. Blocker stands for the floor, enabled when shut, and ObjectsLeft counts
 * what has not yet fallen out. The job is judged when the lever is let go, so the tests release it
 * before they expect Finished or a step.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Garbage;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Garbage;

public sealed class EmptyGarbageMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    private readonly RecordingShipAnimations _animations = new();

    /// <summary>
    /// The recorder is registered before a screen opens, so the animations a test causes land in
    /// its Sent list.
    /// </summary>
    public EmptyGarbageMinigameTests() => _harness.In(() => _harness.World.SetService<IShipAnimations>(_animations));

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The last number says how many special objects must lead the list, in their defined order;
    /// the rest must come from the named pile.
    /// </summary>
    [Theory]
    [InlineData(TaskTypes.EmptyChute, 0, "Garbage", 0)]
    [InlineData(TaskTypes.EmptyGarbage, 0, "Leaves", 0)]
    [InlineData(TaskTypes.EmptyGarbage, 1, "Mixed", 2)]
    public void TheFirstStepHoldsOneKindAndLaterStepsAddTheSpecialObjectsFirst(TaskTypes type, int step, string pile, int specials)
    {
        var screen = Open(type, step);

        var names = screen.Objects.Select(o => o!.Name).ToArray();
        Assert.Equal(15, names.Length);
        Assert.Equal(GarbageKind.Specials.Take(specials).Select(k => k.Name), names.Take(specials));
        var allowed = pile switch
        {
            "Garbage" => GarbageKind.Garbage,
            "Leaves" => GarbageKind.Leaves,
            _ => [.. GarbageKind.Garbage, .. GarbageKind.Leaves],
        };
        Assert.All(names.Skip(specials), n => Assert.Contains(n, allowed.Select(k => k.Name)));
        if (pile == "Mixed")
        {
            Assert.Contains(names, n => GarbageKind.Leaves.Any(k => k.Name == n));
            Assert.Contains(names, n => GarbageKind.Garbage.Any(k => k.Name == n));
        }
    }

    [Fact]
    public void TheLifeSupportChuteMixesGarbageAndLeavesOnItsFirstStepWithoutSpecials()
    {
        var first = Open(TaskTypes.EmptyGarbage, 0);
        // The first opening serves to create the task and console. The contents are chosen on
        // opening, so the screen is closed and opened again after StartAt changes.
        _harness.In(first.ForceClose);
        var task = _harness.Task!;
        task.StartAt = SystemTypes.LifeSupp;

        var screen = _harness.In(() => (EmptyGarbageMinigame)MinigameOpener.OpenForTask(task, _harness.Console)!);

        var names = screen.Objects.Select(o => o!.Name).ToArray();
        Assert.Contains(names, n => GarbageKind.Leaves.Any(k => k.Name == n));
        Assert.Contains(names, n => GarbageKind.Garbage.Any(k => k.Name == n));
        Assert.DoesNotContain(names, n => GarbageKind.Specials.Any(k => k.Name == n));
    }

    [Fact]
    public void ObjectsFurtherBackAreDarker()
    {
        var screen = Open(TaskTypes.EmptyChute, 0);

        foreach (var o in screen.Objects)
        {
            var z = o!.Transform.LocalPosition.Z;
            // Brightness falls with depth: z of -0.5 gives 1, 0 gives 0.65 and 0.5 gives 0.3.
            var shade = 1f - ((z + 0.5f) * 0.7f);
            Assert.Equal(shade, o.GetComponent<ShapeRenderer>()!.Color.R, 3);
        }
    }

    [Fact]
    public void AHalfPullDoesNotOpenTheFloorAndTheLeverSpringsBack()
    {
        var screen = Open(TaskTypes.EmptyChute, 0);
        var handle = HandleAt(screen);

        // The lever rests at 0.65 and its travel ends at -0.65, so letting go at 0 is about half a
        // pull.
        _harness.Drag(handle, new Vector2(handle.X, 0f), frames: 8);

        Assert.True(screen.Blocker.Enabled);
        _harness.RunFor(0.5);
        Assert.Equal(0.65f, screen.Handle.LocalPosition.Y, 3);
        Assert.Equal(15, screen.ObjectsLeft);
    }

    [Fact]
    public void ReleasingEarlyClosesTheFloorAndASecondPullFinishesTheJob()
    {
        // With a single step the job completes the whole task, and that is when the ship animation
        // is sent. The gamepad test has two steps and expects none.
        var screen = Open(TaskTypes.EmptyChute, 0, maxStep: 1);

        Pull(screen, holdSeconds: 0.2);
        Assert.True(screen.Blocker.Enabled);
        Assert.False(screen.Finished);
        _harness.RunFor(1.5);
        var left = screen.ObjectsLeft;
        // The short opening must drop at least one object and keep at least one, or the second
        // pull would prove nothing.
        Assert.InRange(left, 1, 14);
        // Another second without a change shows that the shut floor really holds the rest.
        _harness.RunFor(1.0);
        Assert.Equal(left, screen.ObjectsLeft);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        Pull(screen, holdSeconds: 3.0);

        Assert.Equal(0, screen.ObjectsLeft);
        Assert.True(screen.Finished);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the chute closing after the step");
        Assert.Equal([ShipAnimation.EmptyChute], _animations.Sent);
    }

    [Fact]
    public void TheShakeRumblesAndEndsWhereItBegan()
    {
        var screen = Open(TaskTypes.EmptyChute, 0);
        var before = screen.Transform.LocalPosition;

        Pull(screen, holdSeconds: 0.5);
        Assert.True(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration.Count) > 0, "the shake starts no rumble");
        _harness.RunFor(3.0);

        // Compared exactly, so a shake that left even a tiny offset behind would fail.
        Assert.Equal(before, screen.Transform.LocalPosition);
    }

    [Fact]
    public void TheStickPastHalfOpensTheFloorAndLettingGoClosesItAndChecks()
    {
        var screen = Open(TaskTypes.EmptyChute, 0);
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);

        _harness.Host.Input.SetAxis(0, GamepadAxis.RightY, -0.4f);
        _harness.Step(3);
        Assert.True(screen.Blocker.Enabled);
        // The stick at -0.4 leaves 1 - 0.4 = 0.6 of the 1.3 travel, measured up from -0.65, which
        // puts the lever at 0.13.
        Assert.Equal(0.6f * 1.3f - 0.65f, screen.Handle.LocalPosition.Y, 3);

        _harness.Host.Input.SetAxis(0, GamepadAxis.RightY, -0.9f);
        _harness.Step();
        Assert.False(screen.Blocker.Enabled);
        _harness.RunFor(3.2);
        // However long the floor has been open, nothing is finished while the stick is still held.
        Assert.False(screen.Finished);

        // Slightly off zero on purpose: a stick that does not return exactly to its centre must
        // still count as let go.
        _harness.Host.Input.SetAxis(0, GamepadAxis.RightY, -0.005f);
        _harness.Step();

        Assert.True(screen.Blocker.Enabled);
        Assert.True(screen.Finished);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the chute closing after the step");
        Assert.Empty(_animations.Sent);
    }

    private static Vector2 HandleAt(EmptyGarbageMinigame screen)
    {
        var at = screen.Handle.Position;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>
    /// Drags to -1, below the end of the travel, so the lever is sure to reach the bottom. The hold
    /// time starts once the floor is open, and the last Step lets the release be judged before
    /// returning.
    /// </summary>
    private void Pull(EmptyGarbageMinigame screen, double holdSeconds)
    {
        var from = HandleAt(screen);
        var bottom = new Vector2(from.X, -1f);
        _harness.Host.Input.MoveTo(_harness.PixelAt(from));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        for (var i = 1; i <= 6; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(from, bottom, i / 6f)));
            _harness.Step();
        }

        _harness.RunUntil(() => !screen.Blocker.Enabled, 0.5, "the floor opening at the bottom of the pull");
        _harness.RunFor(holdSeconds);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }

    private EmptyGarbageMinigame Open(TaskTypes type, int step, int maxStep = 2)
    {
        var screen = (EmptyGarbageMinigame)_harness.OpenTask(nameof(EmptyGarbageMinigame), type, step: step, maxStep: maxStep)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
